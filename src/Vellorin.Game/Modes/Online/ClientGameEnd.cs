using System.Collections;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Network;
using Vellorin.Game.Profile;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Online;

/// <summary>The end of the match: the winner's banner, the profile counts, the rematch when both want it.</summary>
public sealed class ClientGameEnd : ClientComponent
{
    public bool IsRematch { get; private set; }

    public bool otherPlayerWantsToReplay;

    /// <summary>The winner's player id once the end phase has shown the banner; null before.</summary>
    public string? Winner { get; private set; }

    /// <summary>Raised when the end phase has shown the banner (winner id, surrender).</summary>
    public event System.Action<string, bool>? GameEnded;

    private bool ended;

    /// <summary>The result once announced: the end phase may still be queued behind the last battle's show.</summary>
    private string? announcedWinner;

    /// <summary>Set when a side left for good after the result was announced: true when it was the other player.</summary>
    private bool? leftAfterResult;

    public void OnGameOver(string winningPlayerId)
    {
        if (announcedWinner is not null) return;
        announcedWinner = winningPlayerId;
        Online.Phases.Enqueue(EndPhase(winningPlayerId, surrender: false, allowReplay: true));
    }

    public void OnImmediateGameOver(string winningPlayerId, bool allowReplay)
    {
        if (announcedWinner is not null)
        {
            // The match was already decided (often by the battle still playing here, when the other player quit on
            // seeing its end): a leave after it changes no result, it only takes the rematch away.
            if (!allowReplay) MarkLeftAfterResult(winningPlayerId == Online.Identity.allyId);
            return;
        }
        announcedWinner = winningPlayerId;
        Online.Phases.CancelAll();
        Online.Panel.StopRecruitment();
        Online.Phases.Enqueue(EndPhase(winningPlayerId, surrender: true, allowReplay));
    }

    private void MarkLeftAfterResult(bool otherPlayerLeft)
    {
        leftAfterResult = otherPlayerLeft;
        if (Winner is not null) ShowLeaver(Online.Banner);
    }

    private void ShowLeaver(EndOfGameBanner? banner)
    {
        if (leftAfterResult == true) banner?.ShowEnemyDisconnected();
        else if (leftAfterResult == false) banner?.ShowAllyDisconnected();
    }

    private IEnumerator EndPhase(string winningPlayerId, bool surrender, bool allowReplay)
    {
        if (ended) yield break;
        ended = true;
        yield return Wait.Seconds(0.5f);
        Online.Screen.StopGameMusic();
        Sibling<PvpGameController>().SetGameRunning(false);
        PlayerData? profile = PlayerDataManager.Instance?.PlayerData;
        EndOfGameBanner? banner = Online.Banner;
        bool victory = winningPlayerId == Online.Identity.allyId;
        if (!victory)
        {
            yield return Online.Screen.PlayHeroDeath(Factions.Ally);
            if (profile is not null) profile.gamesLost++;
            Online.Screen.PlayDefeatMusic();
            banner?.ShowDefeat(surrender);
            if (!allowReplay) banner?.ShowAllyDisconnected();
            if (Online.Identity.allyHero is { } hero) Services.GameAnalytics.OnLoseGame(hero, Sibling<ClientTurnStart>().TurnId);
        }
        else
        {
            yield return Online.Screen.PlayHeroDeath(Factions.Enemy);
            if (profile is not null) profile.gamesWon++;
            Online.Screen.PlayVictoryMusic();
            banner?.ShowVictory(surrender);
            if (!allowReplay) banner?.ShowEnemyDisconnected();
            if (Online.Identity.allyHero is { } hero) Services.GameAnalytics.OnWinGame(hero, Sibling<ClientTurnStart>().TurnId);
        }
        if (!Online.Network.IsConnected()) banner?.ShowAllyDisconnected();
        ShowLeaver(banner);
        if (profile is not null) profile.numberOfGamesPlayed++;
        PlayerDataManager.Save();
        Services.GameAnalytics.OnGameOver(Online.Identity.enemyUsername);
        ReportResult(winningPlayerId);
        Winner = winningPlayerId;
        GameEnded?.Invoke(winningPlayerId, surrender);
    }

    /// <summary>One line anyone can compare between the two devices: the winner and a hash of the final board.</summary>
    private void ReportResult(string winningPlayerId)
    {
        string line = "Match over. Winner: " + winningPlayerId + ". Final board hash: " + BoardHash.Of(Online.Logic.BoardState, Online.Identity) + ".";
        Log.Info(line);
        if (OnlineAutoPlay.IsOn)
        {
            Console.Out.WriteLine(line);
            Console.Out.Flush();
        }
    }

    public void OnOtherPlayerWantsToReplay(string playerId)
    {
        if (playerId != Online.Identity.enemyId || otherPlayerWantsToReplay) return;
        otherPlayerWantsToReplay = true;
        Online.Banner?.ShowEnemyWantsToReplay();
    }

    public void OnRematch()
    {
        if (IsRematch) return;
        IsRematch = true;
        Services.GameAnalytics.OnRematch();
        Log.Info("Rematch: a new match starts in the same room.");
        Online.Banner?.ShowGameStarting();
        StartRoutine(ReloadAfter(2f));
    }

    private IEnumerator ReloadAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        Online.Navigation?.Reload();
    }
}
