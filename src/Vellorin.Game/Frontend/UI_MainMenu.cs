using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Frontend;

/// <summary>
/// The in-match menu: resume, surrender, quit to the home screen. While it is open the match stands still
/// (the match's clock is stopped, so animations and pauses wait).
/// </summary>
public sealed class UI_MainMenu : Component
{
    public SceneObject? exitArea;
    public SceneObject? mainMenuWindow;
    public System.Action? onSurrender;
    /// <summary>Run when the player leaves a match in progress for the home screen (the mode counts it as given up).</summary>
    public System.Action? onQuitMatch;
    /// <summary>Esc toggles the menu; off when the match screen's own keys ask for it.</summary>
    public bool listenToCancel = true;
    public Engine.Ui.Button? resumeButton;
    /// <summary>The match waits while the menu is open; off online, where the other player's match goes on.</summary>
    public bool pausesTime = true;
    /// <summary>When set, leaving for the home screen runs this instead of loading it at once (online: surrender and leave).</summary>
    public System.Action? onQuitToHome;
    /// <summary>The settings window opened from the menu; it closes with the menu.</summary>
    public Settings.SettingsWindow? settingsWindow;

    private float timeScaleBefore = 1f;
    private System.Action? cancel;

    public bool IsOpen => mainMenuWindow is { ActiveSelf: true } || settingsWindow is { IsOpen: true };

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        exitArea?.SetActive(false);
        mainMenuWindow?.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (!listenToCancel) return;
        cancel = Toggle;
        Host.Input.CancelPressed += cancel;
    }

    protected override void OnDisable()
    {
        if (cancel is not null) Host.Input.CancelPressed -= cancel;
    }

    protected override void OnDestroy()
    {
        if (IsOpen) Host.Time.TimeScale = timeScaleBefore;
        // The match screen's Esc asks for this menu; a menu gone with its scene must not be asked.
        if (Client.MatchKeyboardShortcuts.requestMatchMenu is { } request && request.Target == this) Client.MatchKeyboardShortcuts.requestMatchMenu = null;
    }

    public void Toggle()
    {
        if (IsOpen) Close(); else Open();
    }

    /// <summary>True once the match is over (its banner shown): the menu no longer opens.</summary>
    public Func<bool>? isOver;

    public void Open()
    {
        // Never over the end-of-match banner: Esc there belongs to the banner.
        if (IsOpen || isOver?.Invoke() == true) return;
        timeScaleBefore = Host.Time.TimeScale;
        if (pausesTime) Host.Time.TimeScale = 0f;
        exitArea?.SetActive(true);
        mainMenuWindow?.SetActive(true);
        Settings.SoundEffectsController.Instance?.PlayMenuUnwrapSound();
        if (resumeButton is not null) Host.Ui.SetFocus(resumeButton);
    }

    public void Close()
    {
        if (!IsOpen) return;
        settingsWindow?.Close();
        Settings.SoundEffectsController.Instance?.PlayMenuWrapSound();
        exitArea?.SetActive(false);
        mainMenuWindow?.SetActive(false);
        Host.Time.TimeScale = timeScaleBefore;
        Host.Ui.SetFocus(null);
    }

    /// <summary>Opens the settings in place of the menu's buttons; closing them brings the buttons back.</summary>
    public void OpenSettings()
    {
        if (settingsWindow is null) return;
        mainMenuWindow?.SetActive(false);
        settingsWindow.Open();
    }

    /// <summary>Asks first: one stray click must not end the match.</summary>
    public void Surrender() =>
        ModalDialog.Show(Text("SurrenderTitle"), Text("SurrenderText"), ConfirmSurrender, RefocusMenu, Text("SurrenderConfirm"), Text("KeepPlaying"));

    public void ConfirmSurrender()
    {
        Close();
        onSurrender?.Invoke();
    }

    /// <summary>Asks first: leaving counts as a lost match.</summary>
    public void QuitToHome() =>
        ModalDialog.Show(Text("LeaveTitle"), Text("LeaveText"), ConfirmQuitToHome, RefocusMenu, Text("LeaveConfirm"), Text("KeepPlaying"));

    public void ConfirmQuitToHome()
    {
        Close();
        onQuitMatch?.Invoke();
        if (onQuitToHome is not null)
        {
            onQuitToHome();
            return;
        }
        if (SceneLoader.Instance is { } loader) loader.Load(SceneNames.HomeScreen);
        else Host.Scenes.Load(SceneNames.HomeScreen);
    }

    private void RefocusMenu()
    {
        if (IsOpen && resumeButton is not null) Host.Ui.SetFocus(resumeButton);
    }

    private static string Text(string key) => Engine.L10n.Localization.GetString("Match", key);
}
