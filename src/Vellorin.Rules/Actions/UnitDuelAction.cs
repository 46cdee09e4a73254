namespace Vellorin.Rules.Actions;

/// <summary>One exchange of blows between two units. Display only: changes nothing on the board.</summary>
public sealed class UnitDuelAction : Action
{
    public string attackerSummonId;
    public string targetSummonId;

    public UnitDuelAction(string attackerSummonId, string targetSummonId)
    {
        this.attackerSummonId = attackerSummonId;
        this.targetSummonId = targetSummonId;
    }
}
