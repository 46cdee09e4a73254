namespace Vellorin.Rules.Actions;

/// <summary>The fight in a column ended. Display only: changes nothing on the board.</summary>
public sealed class EndBattleInColumnAction : Action
{
    public int columnIndex;

    public EndBattleInColumnAction(int columnIndex)
    {
        this.columnIndex = columnIndex;
    }
}
