/*
 * Shows the result of an online match and runs the rematch request from it. ShowVictory and
 * ShowDefeat fill the texts and switch the banner on; Replay sets emit and starts a repeated
 * notification, which Update drives and stops once emit is false. ShowGameStarting and the
 * disconnection notices clear emit, so they end the repetition without touching the notification
 * themselves.
 */
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Client;
using Vellorin.Game.Frontend.Matchmaking;
using Vellorin.Game.Network;

namespace Vellorin.Game.Modes.Online;

/// <summary>
/// The online end banner: victory or defeat (with their surrender variants), the rematch button that asks
/// the host again and again until both players want it, and the notice when a side has left.
/// </summary>
public sealed class EndOfGameBanner : Component
{
    public SceneObject? banner;
    public Text? title;
    public Text? description;
    public Text? disconnectionText;
    public Button? replayButton;
    public GrowShrinkPulse? replayPulse;
    public string enemyUsername = string.Empty;
    public NetworkParams networkParams = new();
    /// <summary>Sends one rematch wish.</summary>
    public System.Action? sendReplay;

    /// <summary>The rematch wish is being repeated.</summary>
    public bool emit;

    /// <summary>
    /// Null until the first press of Replay, then kept and restarted on later presses.
    /// </summary>
    private RepeatedClientNotification? replayNotification;

    public bool IsShown => banner is { ActiveSelf: true };

    public bool IsReplayEnabled => replayButton is { Interactable: true };

    public string Description => description?.Value ?? string.Empty;

    public string DisconnectionText => disconnectionText?.Value ?? string.Empty;

    private static string T(string key, params object?[] args) => PvpMatchData.Text(key, args);

    protected override void Update()
    {
        // Checked before the notification is driven, so a wish withdrawn since the last frame is
        // stopped before it can be sent again.
        if (!emit) replayNotification?.Stop();
        replayNotification?.Update(Time.TimeSinceStart);
    }

    public void ShowVictory(bool surrender) => ShowResult(T("VictoryTitle"), T(surrender ? "VictoryBySurrender" : "VictoryDescription"), new Engine.Backends.ColorRgba(240, 200, 80));

    public void ShowDefeat(bool surrender) => ShowResult(T("DefeatTitle"), T(surrender ? "DefeatBySurrender" : "DefeatDescription"), new Engine.Backends.ColorRgba(220, 90, 80));

    private void ShowResult(string titleText, string descriptionText, Engine.Backends.ColorRgba color)
    {
        // A new result starts from a clean banner: the button is on, the pulse is off and an
        // earlier disconnection notice is erased. A notice meant to stay beside the result has to
        // be shown after this.
        EnableReplay();
        replayPulse?.StopPulse();
        if (disconnectionText is not null) disconnectionText.Value = string.Empty;
        if (title is not null)
        {
            title.Value = titleText;
            title.Color = color;
        }
        if (description is not null) description.Value = descriptionText;
        banner?.SetActive(true);
        if (replayButton is not null) Host.Ui.SetFocus(replayButton);
    }

    public void EnableReplay()
    {
        if (replayButton is not null) replayButton.Interactable = true;
    }

    public void ShowEnemyDisconnected() => ShowDisconnection(T("EnemyDisconnected", enemyUsername));

    public void ShowAllyDisconnected() => ShowDisconnection(T("AllyDisconnected"));

    /// <summary>Nobody to play again with: the button is off and the wish is no longer sent.</summary>
    private void ShowDisconnection(string text)
    {
        if (replayButton is not null) replayButton.Interactable = false;
        // The next Update sees this and stops the notification.
        emit = false;
        replayPulse?.StopPulse();
        if (disconnectionText is not null) disconnectionText.Value = text;
    }

    /// <summary>The rematch button.</summary>
    public void Replay()
    {
        // One press is enough, because the wish repeats by itself. The button stays off until
        // EnableReplay, called for a new result or when a player enters the room.
        if (replayButton is not null) replayButton.Interactable = false;
        replayPulse?.StopPulse();
        emit = true;
        // The interval is read once, when the notification is created, while sendReplay is looked
        // up at each send, so a callback assigned later is still used.
        replayNotification ??= new RepeatedClientNotification(networkParams.intervalBetweenClientNotifications, () => sendReplay?.Invoke());
        replayNotification.Start(Time.TimeSinceStart, sendAtOnce: true, () => emit);
        if (description is not null) description.Value = T("WaitingForEnemy", enemyUsername);
    }

    public void ShowEnemyWantsToReplay()
    {
        // Only the text and the pulse change; a wish already being sent from this side goes on.
        if (description is not null) description.Value = T("EnemyWantsToReplay", enemyUsername);
        replayPulse?.StartPulse();
    }

    public void ShowGameStarting()
    {
        emit = false;
        if (description is not null) description.Value = T("GameStarting", enemyUsername);
        replayPulse?.StopPulse();
    }
}
