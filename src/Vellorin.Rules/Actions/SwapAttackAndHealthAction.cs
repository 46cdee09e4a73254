using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

/// <summary>Sets both modifiers of the unit; a unit no longer on the board is only warned about.</summary>
public sealed class SwapAttackAndHealthAction : Action
{
    public string summonId;
    public int newAttackModifier;
    public int newHealthModifier;

    public SwapAttackAndHealthAction(string summonId, int newAttackModifier, int newHealthModifier)
    {
        this.summonId = summonId;
        this.newAttackModifier = newAttackModifier;
        this.newHealthModifier = newHealthModifier;
    }

    public override void Execute(BoardState boardState)
    {
        if (!boardState.unitsBySummonId.TryGetValue(summonId, out UnitLogic? unit))
        {
            RulesLog.Warning("Can't swap unit health. Unit not found.");
            return;
        }
        unit.AttackModifier = newAttackModifier;
        unit.HealthModifier = newHealthModifier;
    }
}
