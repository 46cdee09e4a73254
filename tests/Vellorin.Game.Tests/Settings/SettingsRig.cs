using System.Numerics;
using Vellorin.Engine.Backends.Headless;
using Vellorin.Engine.L10n;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Settings;
using Vellorin.Engine.Ui;
using Vellorin.Game.Data;
using Vellorin.Game.Frontend;
using Vellorin.Game.Profile;
using Vellorin.Game.Settings;
using Vellorin.Game.Tests.Profile;

namespace Vellorin.Game.Tests.Settings;

/// <summary>
/// A headless game started the way the program starts it (services, stored settings applied), on a settings
/// file of its own. <see cref="Restart"/> throws the process state away and starts again on the same file.
/// </summary>
internal sealed class SettingsRig : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly string? renderer;
    private readonly double frameSeconds;

    /// <summary>A rig whose backend claims <paramref name="renderer"/> and whose frames last <paramref name="frameSeconds"/>.</summary>
    public SettingsRig(string? renderer = null, double frameSeconds = 1.0 / 60)
    {
        this.renderer = renderer;
        this.frameSeconds = frameSeconds;
        Localization.LoadDirectory(Path.Combine(DataFolder.DefaultPath, "locales"));
        PersistentDataFolder.Path = folder.Path;
        PlayerPrefs.StoragePath = folder.File("prefs.json");
        ResetStatics();
        Start();
    }

    public HeadlessBackend Backend { get; private set; } = null!;
    public EngineHost Host { get; private set; } = null!;

    private void Start()
    {
        Backend = new HeadlessBackend { AutoAdvanceSeconds = frameSeconds, RendererName = renderer };
        Host = new EngineHost(Backend) { RethrowComponentExceptions = true };
        Host.MakeCurrent();
        Host.Scenes.Register(SceneNames.Settings, SettingsScreen.Build);
        Host.Scenes.Register(SceneNames.HomeScreen, HomeScreen.Build);
        Host.Scenes.Register(SceneNames.LoadingScene, LoadingScreen.Build);
        GameServices.Start(Host);
    }

    /// <summary>A new process on the same settings file: memory dropped, the file read again, everything applied.</summary>
    public void Restart()
    {
        Host.Dispose();
        PlayerPrefs.StoragePath = folder.File("prefs.json");
        Localization.SelectLocale(Localization.DefaultLocaleCode);
        ResetStatics();
        Start();
    }

    public void Load(string scene)
    {
        SceneLoader.Instance!.Load(scene);
        for (int i = 0; i < 600 && (SceneLoader.Instance.IsLoading || Host.Scenes.ActiveScene?.Name != scene); i++) Step();
        Step(2);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.RunFrame();
    }

    public SettingsPanel Panel => Host.FindAllComponents<SettingsPanel>().Single(p => !p.IsDestroyed);

    public Text Label(string objectName) => SceneObject.Find(objectName)!.GetComponent<Text>()!;

    /// <summary>Clicks where a widget is drawn, in window pixels.</summary>
    public void Click(SceneObject widget)
    {
        Host.Ui.Layout();
        var rect = widget.GetComponent<RectTransform>()!.Rect;
        // Where the renderer draws the canvas: the interface's own size fitted into the window.
        var letterbox = Engine.Backends.Letterbox.Compute(Backend.ScreenSize, Host.Ui.LogicalSize);
        var screen = letterbox.LogicalToScreen(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2));
        Backend.ScriptedInput.MovePointer(screen);
        Step();
        Backend.ScriptedInput.PointerDown();
        Step();
        Backend.ScriptedInput.PointerUp();
        Step();
    }

    private static void ResetStatics()
    {
        GameQuality.ResetSetUp();
        GameQuality.QualityOverride = null;
        CameraShake.Strength = 1f;
        Material.PulseStrength = 1f;
        GameColorManager.ColorBlindSafe = false;
        Button.ClickSound = null;
    }

    public void Dispose()
    {
        Host.Dispose();
        Localization.SelectLocale(Localization.DefaultLocaleCode);
        ResetStatics();
        PersistentDataFolder.UseDefault();
        PlayerPrefs.StoragePath = folder.File("unused.json");
        folder.Dispose();
    }
}
