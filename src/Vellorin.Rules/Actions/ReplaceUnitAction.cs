/*
 * Swaps a unit on the board for a newly built one. Its kind, level, modifiers, tile and id are
 * fixed in the constructor, while move ability and the fusion and withdraw permissions carry over
 * from the old unit when Execute runs.
 */
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

/// <summary>A new unit takes the place of an old one, which leaves for good (not to the graveyard).</summary>
public sealed class ReplaceUnitAction : Action
{
    /// <summary>
    /// Execute uses only its unitId.
    /// </summary>
    public UnitData unitData;
    public string oldSummonId;
    public Factions faction;
    public BoardPosition position;
    public int level;
    public int healthModifier;
    public int attackModifier;
    public int summonTurnId;
    public string newSummonId;

    public ReplaceUnitAction(UnitData unitData, string oldSummonId, Factions faction, BoardPosition position, int level, int healthModifier, int attackModifier, int summonTurnId, string newSummonId)
    {
        this.unitData = unitData;
        this.oldSummonId = oldSummonId;
        this.faction = faction;
        this.position = position;
        this.level = level;
        this.healthModifier = healthModifier;
        this.attackModifier = attackModifier;
        this.summonTurnId = summonTurnId;
        this.newSummonId = newSummonId;
    }

    /// <summary>
    /// The same object that Execute hands to SetUnit; null until then, and a new one on each
    /// execution.
    /// </summary>
    public UnitLogic? SummonedUnit { get; set; }

    public override void Execute(BoardState boardState)
    {
        UnitLogic old = boardState.GetUnit(oldSummonId);
        var unit = new UnitLogic(unitData.unitId, newSummonId, summonTurnId, faction, position, level, attackModifier, healthModifier)
        {
            MoveAbility = old.MoveAbility,
            CanFusion = old.CanFusion,
            CanWithdraw = old.CanWithdraw,
        };
        SummonedUnit = unit;
        // Removed before the new unit is set, so the tile is free when both stand on the same one.
        boardState.RemoveUnitPermanently(oldSummonId);
        boardState.SetUnit(unit);
    }
}
