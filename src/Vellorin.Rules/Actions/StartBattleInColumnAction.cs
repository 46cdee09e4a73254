namespace Vellorin.Rules.Actions;

/// <summary>The fight in a column begins. Display only: changes nothing on the board.</summary>
public sealed class StartBattleInColumnAction : Action
{
    public int columnIndex;

    public StartBattleInColumnAction(int columnIndex)
    {
        this.columnIndex = columnIndex;
    }
}
