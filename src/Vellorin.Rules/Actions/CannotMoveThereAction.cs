namespace Vellorin.Rules.Actions;

/// <summary>A unit tried to act on a unit or tile where it cannot. Display only: changes nothing on the board.</summary>
public sealed class CannotMoveThereAction : Action
{
    public string startSummonId;
    public string targetSummonId;

    public CannotMoveThereAction(string startSummonId, string targetSummonId)
    {
        this.startSummonId = startSummonId;
        this.targetSummonId = targetSummonId;
    }
}
