/*
 * Damages one unit and records its health; taking a dead unit off the board is a separate step,
 * BoardLogic.RemoveDeadUnits.
 */
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

public sealed class DamageUnitAction : Action
{
    /// <summary>
    /// Not read by Execute, which finds the unit by summonId alone.
    /// </summary>
    public Factions faction;
    public string summonId;
    public int damage;

    public DamageUnitAction(Factions faction, string summonId, int damage)
    {
        this.faction = faction;
        this.summonId = summonId;
        this.damage = damage;
    }

    /// <summary>The unit's base health after the damage (modifiers not included).</summary>
    public int NewUnitHealth { get; set; }

    public override void Execute(BoardState boardState)
    {
        UnitLogic unit = boardState.GetUnit(summonId);
        unit.TakeDamage(damage);
        NewUnitHealth = unit.Health;
    }
}
