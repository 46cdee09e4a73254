/*
 * Puts one unit on the board from values fixed when the action is made. Execute builds the unit,
 * publishes it through SummonedUnit and then registers it with the board.
 */
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

public sealed class SummonUnitAction : Action
{
    public UnitData unitData;
    public Factions faction;
    public BoardPosition position;
    public bool ownerCanWithdraw;
    public bool ownerCanFusion;
    public string summonId;
    public int level;
    public int attackModifier;
    public int healthModifier;
    public int turnId;
    /// <summary>Tells the display that the unit appeared during a battle; no effect on the board.</summary>
    public bool isDuringCombat;

    public SummonUnitAction(UnitData unitData, string summonId, int turnId, Factions faction, BoardPosition position, bool ownerCanWithdraw, bool ownerCanFusion, int level, int attackModifier, int healthModifier, bool isDuringCombat)
    {
        this.unitData = unitData;
        this.summonId = summonId;
        this.turnId = turnId;
        this.faction = faction;
        this.position = position;
        this.ownerCanWithdraw = ownerCanWithdraw;
        this.ownerCanFusion = ownerCanFusion;
        this.level = level;
        this.attackModifier = attackModifier;
        this.healthModifier = healthModifier;
        this.isDuringCombat = isDuringCombat;
    }

    /// <summary>
    /// Null until Execute has run; a later run, as when a battle is replayed on another board,
    /// overwrites it with that run's unit.
    /// </summary>
    public UnitLogic? SummonedUnit { get; set; }

    public override void Execute(BoardState boardState)
    {
        // A new object on each run, so boards that execute the same action do not get one shared
        // unit. Only the id is read from unitData here.
        var unit = new UnitLogic(unitData.unitId, summonId, turnId, faction, position, level, attackModifier, healthModifier)
        {
            CanWithdraw = ownerCanWithdraw,
            CanFusion = ownerCanFusion,
        };
        SummonedUnit = unit;
        boardState.SetUnit(unit);
    }
}
