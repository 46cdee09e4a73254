using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

/// <summary>The result of a battle: its actions after compression and the board as it was when it began.</summary>
public sealed class BattleOutcome
{
    public List<Action> battleActions;
    public BoardState boardStateBeforeBattle;

    public BattleOutcome(List<Action> battleActions, BoardState boardStateBeforeBattle)
    {
        this.battleActions = battleActions;
        this.boardStateBeforeBattle = boardStateBeforeBattle;
    }
}
