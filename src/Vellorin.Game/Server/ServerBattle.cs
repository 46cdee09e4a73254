using Vellorin.Game.Network;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Battle;

namespace Vellorin.Game.Server;

/// <summary>Runs the battle of each turn on the host; one battle engine serves the whole match.</summary>
public sealed class ServerBattle : ServerComponent
{
    public Battler battler = new();

    /// <summary>On the host, once both sides are done recruiting.</summary>
    public void RunBattle()
    {
        if (!IsHost()) return;
        ServerBoard board = Sibling<ServerBoard>();
        ServerTurnStart turn = Sibling<ServerTurnStart>();
        ActionStack stack = board.Logic.NewActionStack();
        BattleOutcome outcome = battler.Run(stack);
        board.SavedBoardState = outcome.boardStateBeforeBattle;
        SendToAll(GameEventCodes.ServerBattle, outcome.battleActions);
        SendToAll(GameEventCodes.ServerBattleEnd);
        Match.GameRecord.AddTurnData(turn.AllyHand, turn.EnemyHand, board.SavedBoardState, stack, turn.AttackingFaction, turn.TurnId);
    }

    /// <summary>Every device, on the recruitment end: the host runs the battle.</summary>
    public void ContinueWithBattle()
    {
        RunBattle();
        Sibling<ServerHostHandover>().After("the battle", RunBattle);
    }

    /// <summary>Every device, on the battle: the host ends it right after.</summary>
    public void OnBattle() => Sibling<ServerHostHandover>().After("the battle end", () => SendToAll(GameEventCodes.ServerBattleEnd));
}
