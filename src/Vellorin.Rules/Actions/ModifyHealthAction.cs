using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

/// <summary>Adds the modifier to the health modifier of each target, in order.</summary>
public sealed class ModifyHealthAction : Action
{
    public string casterSummonId;
    public List<string> targetSummonIds;
    public int modifier;

    public ModifyHealthAction(string casterSummonId, List<string> targetSummonIds, int modifier)
    {
        this.casterSummonId = casterSummonId;
        this.targetSummonIds = targetSummonIds;
        this.modifier = modifier;
    }

    /// <summary>Each target's health modifier after the change, in target order.</summary>
    public List<int> NewHealthModifiers { get; set; } = [];

    public override void Execute(BoardState boardState)
    {
        NewHealthModifiers = new List<int>(targetSummonIds.Count);
        foreach (string id in targetSummonIds)
        {
            UnitLogic unit = boardState.GetUnit(id);
            unit.IncreaseHealth(modifier);
            NewHealthModifiers.Add(unit.HealthModifier);
        }
    }
}
