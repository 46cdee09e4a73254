using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

/// <summary>Adds the modifier to the attack modifier of each target, in order.</summary>
public sealed class ModifyAttackAction : Action
{
    public string casterSummonId;
    public List<string> targetSummonIds;
    public int modifier;

    public ModifyAttackAction(string casterSummonId, List<string> targetSummonIds, int modifier)
    {
        this.casterSummonId = casterSummonId;
        this.targetSummonIds = targetSummonIds;
        this.modifier = modifier;
    }

    /// <summary>Each target's attack modifier after the change, in target order.</summary>
    public List<int> NewAttackModifiers { get; set; } = [];

    public override void Execute(BoardState boardState)
    {
        NewAttackModifiers = new List<int>(targetSummonIds.Count);
        foreach (string id in targetSummonIds)
        {
            UnitLogic unit = boardState.GetUnit(id);
            unit.IncreaseAttack(modifier);
            NewAttackModifiers.Add(unit.AttackModifier);
        }
    }
}
