/*
 * Decides on the host what follows a surrender or a rematch request; on other devices both
 * handlers return at once. A surrender announces the other player as winner, then stores the
 * result in the game record. A rematch request sets one flag per side, and ServerReplay goes out
 * when both are set, while a timed routine clears a flag again.
 */
using System.Collections;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Network;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Server;

/// <summary>Surrender and rematch on the host. A replay wish is forgotten unless it is repeated in time.</summary>
public sealed class ServerGameEnd : ServerComponent
{
    public bool doesAllyPlayerWantToReplay;
    public bool doesEnemyPlayerWantToReplay;
    public NetworkParams networkParams = new();
    private RoutineHandle? forgetRoutine;

    public void OnSurrender(string surrenderedPlayerId, bool allowReplay)
    {
        if (!IsHost()) return;
        // A battle that felled a hero decided the match: a surrender or leave after it must not overturn the result.
        if (Sibling<ServerBoard>().Logic.HasDeadHero())
        {
            Log.Info("Ignored the surrender of " + surrenderedPlayerId + ": the match is already decided.");
            return;
        }
        // An id other than the ally's counts as the enemy's, so the ally wins then.
        string winner = surrenderedPlayerId == StaticData.allyId ? StaticData.enemyId : StaticData.allyId;
        // The handler passes allowReplay as false when the player surrendered and left.
        SendToAll(GameEventCodes.ServerImmediateGameOver, winner, allowReplay);
        Match.GameRecord.SetWinner(winner);
        Match.GameRecord.Save();
    }

    public void OnPlayerReplay(string playerId)
    {
        if (!IsHost()) return;
        Log.Info(playerId + " wants to replay");
        Factions faction = StaticData.GetPlayerFaction(playerId);
        if (WantsToReplay(faction)) return;
        SetWantsToReplay(faction, true);
        StopRoutine(forgetRoutine);
        forgetRoutine = StartRoutine(ForgetReplayWish(faction));
        // Tested after the flag is set, so the second player's request is the one that triggers
        // the rematch.
        if (doesAllyPlayerWantToReplay && doesEnemyPlayerWantToReplay) SendToAll(GameEventCodes.ServerReplay);
    }

    /// <summary>After a reconnection, on every device.</summary>
    public void ResetPlayersWantToReplay()
    {
        doesAllyPlayerWantToReplay = false;
        doesEnemyPlayerWantToReplay = false;
    }

    private bool WantsToReplay(Factions faction) => faction == Factions.Ally ? doesAllyPlayerWantToReplay : doesEnemyPlayerWantToReplay;

    private void SetWantsToReplay(Factions faction, bool value)
    {
        if (faction == Factions.Ally) doesAllyPlayerWantToReplay = value;
        else doesEnemyPlayerWantToReplay = value;
    }

    private IEnumerator ForgetReplayWish(Factions faction)
    {
        // Twice the notification interval: with an interval of 3, the wish is cleared after 6
        // seconds.
        yield return Wait.Seconds(2 * networkParams.intervalBetweenClientNotifications);
        SetWantsToReplay(faction, false);
        forgetRoutine = null;
    }
}
