using System.Diagnostics;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Frontend;

/// <summary>One method per destination, bound to the buttons of a screen.</summary>
public sealed class SceneNavigation : Component
{
    /// <summary>The players' chat group: a setting rather than code, so a new group needs no new build.</summary>
    public const string InviteUrlVariable = "VELLORIN_INVITE_URL";

    /// <summary>Opens an address in the system browser; tests replace it to see what would open.</summary>
    public static Action<string> OpenUrl { get; set; } = OpenInBrowser;

    public SceneLoader? sceneLoader;

    protected override bool WantsUpdate => false;

    protected override void Start() => sceneLoader ??= SceneLoader.Instance;

    private void Load(string scene)
    {
        var loader = sceneLoader ?? SceneLoader.Instance;
        if (loader is null)
        {
            // Without the loader (a scene started on its own) the change is direct.
            Log.Warning("No scene loader; loading " + scene + " directly.");
            Host.Scenes.Load(scene);
            return;
        }
        loader.Load(scene);
    }

    private void LoadVellorinMode(string scene)
    {
        MatchSetup.Current.gameMode = GameMode.Vellorin;
        Load(scene);
    }

    public void HomeScreen() => Load(SceneNames.HomeScreen);

    public void QuickGame() => LoadVellorinMode(SceneNames.Matchmaking);

    public void CreateCustom() => LoadVellorinMode(SceneNames.CreateGame);

    public void JoinCustom() => LoadVellorinMode(SceneNames.JoinGame);

    public void SoloGame() => LoadVellorinMode(SceneNames.MatchmakingSolo);

    public void Tutorial() => Load(SceneNames.Tutorial);

    public void PuzzleLevelSelection() => Load(SceneNames.PuzzleLevelSelection);

    public void Expedition() => Load(SceneNames.ExpeditionGame);

    public void ExpeditionFight() => Load(SceneNames.ExpeditionFight);

    public void Shop() => Load(SceneNames.ShopScreen);

    public void Stats() => Load(SceneNames.Stats);

    public void Settings() => Load(SceneNames.Settings);

    public void UnitsInfo() => Load(SceneNames.UnitsDetails);

    /// <summary>The loader's last scene again; the current scene when it was started without the loader.</summary>
    public void Reload()
    {
        var loader = sceneLoader ?? SceneLoader.Instance;
        if (loader is { sceneToLoad.Length: > 0 }) loader.Reload();
        else if (Host.Scenes.ActiveScene is { } active) Load(active.Name);
    }

    public void Quit() => Host.Quit();

    public void InviteURL()
    {
        string url = InviteUrl;
        if (url.Length == 0) Log.Warning("No invite link is set (" + InviteUrlVariable + ").");
        else OpenUrl(url);
    }

    /// <summary>The configured web address of the chat group; empty when none (or no web address) is set.</summary>
    public static string InviteUrl
    {
        get
        {
            string? configured = Environment.GetEnvironmentVariable(InviteUrlVariable)?.Trim();
            return IsWebAddress(configured) ? configured! : string.Empty;
        }
    }

    /// <summary>Only http and https go to the browser: the address comes from outside the program.</summary>
    public static bool IsWebAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    private static void OpenInBrowser(string address)
    {
        if (!IsWebAddress(address))
        {
            Log.Warning("Not opening " + address + ": only web addresses are opened.");
            return;
        }
        try
        {
            // The address is one argument of the opener, never part of a shell command line.
            var start = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(address) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false, ArgumentList = { address } };
            using var _ = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning("Can't open " + address + " in the browser: " + e.Message);
        }
    }

    /// <summary>Quits after the player confirms (the home screen's Quit button and Esc): a stray key must not close the game.</summary>
    public void ConfirmQuit()
    {
        if (ModalDialog.CurrentlyOpenModal is not null) return;
        ModalDialog.Show(Engine.L10n.Localization.GetString("Match", "QuitTitle"), Engine.L10n.Localization.GetString("Match", "QuitText"), Quit,
            confirmLabel: Engine.L10n.Localization.GetString("Match", "QuitConfirm"));
    }
}
