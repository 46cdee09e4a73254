using System.Collections;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Network;
using Vellorin.Game.Profile;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Online;

/// <summary>The match as a whole on this device: running or not, surrender, leaving, and the connection kept for a rematch.</summary>
public sealed class PvpGameController : ClientComponent
{
    public const float LeaveTime = 1.0f;

    public bool IsGameRunning { get; private set; }

    private ClientGameEnd? gameEnd;

    protected override void Start()
    {
        // Held from the start: the match object may be gone before this component when the scene unloads.
        gameEnd = Sibling<ClientGameEnd>();
        IsGameRunning = true;
    }

    public void SetGameRunning(bool active) => IsGameRunning = active;

    /// <summary>The menu's surrender: the host ends the match; without a connection it ends here as a defeat.</summary>
    public void AllySurrender()
    {
        CountSurrender();
        if (Online.Network.IsConnected())
        {
            Online.Send(GameEventCodes.ClientPlayerSurrendered, Online.Identity.allyId);
            return;
        }
        Online.ConnectionBanner?.Hide();
        Sibling<ClientGameEnd>().OnImmediateGameOver(Online.Identity.enemyId, allowReplay: true);
    }

    public void SurrenderAndGoToHomeScreen() => SurrenderAndLeave(quit: false);

    public void SurrenderAndQuitGame() => SurrenderAndLeave(quit: true);

    private void SurrenderAndLeave(bool quit)
    {
        if (IsGameRunning)
        {
            CountSurrender();
            if (Online.Network.IsConnected()) Online.Send(GameEventCodes.ClientPlayerSurrenderedAndLeft, Online.Identity.allyId);
        }
        StartRoutine(LeaveAfter(quit));
    }

    private IEnumerator LeaveAfter(bool quit)
    {
        yield return Wait.Seconds(LeaveTime);
        LeaveGame();
        if (quit) Host.Quit();
        else Online.Navigation?.HomeScreen();
    }

    public void LeaveGame()
    {
        IsGameRunning = false;
        Online.Network.Disconnect();
    }

    protected override void OnDestroy()
    {
        // A rematch keeps the connection and the room.
        if (gameEnd is { IsRematch: true }) return;
        IsGameRunning = false;
        Online.Network.Disconnect();
    }

    private static void CountSurrender()
    {
        Services.GameAnalytics.OnSurrender();
        if (PlayerDataManager.Instance?.PlayerData is not PlayerData profile) return;
        profile.surrenders++;
        PlayerDataManager.Save();
    }
}
