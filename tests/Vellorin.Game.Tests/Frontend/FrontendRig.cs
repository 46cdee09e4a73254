using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Settings;
using Vellorin.Engine.Ui;
using Vellorin.Game.Frontend;
using Vellorin.Game.Profile;
using Vellorin.Game.Tests.Profile;
using Vellorin.Game.Tests.Solo;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Frontend;

/// <summary>
/// The whole front end on a headless host, with the shipped data, the process-wide services and a save file
/// of its own; <see cref="Restart"/> starts a new run on the same files.
/// </summary>
internal sealed class FrontendRig : IDisposable
{
    private readonly TempFolder folder;
    private readonly bool ownsFolder;

    public FrontendRig(TempFolder? sharedFolder = null, Action<SceneManager>? extraScenes = null)
    {
        ownsFolder = sharedFolder is null;
        folder = sharedFolder ?? new TempFolder();
        PersistentDataFolder.Path = folder.Path;
        PlayerPrefs.StoragePath = folder.File("prefs.json");
        Solo = new SoloRig(seed: 5);
        FrontendScenes.Register(Host.Scenes, Solo.Catalog.Board);
        extraScenes?.Invoke(Host.Scenes);
        GameServices.Start(Host);
        SceneLoader.Instance!.Load(SceneNames.HomeScreen);
        WaitForScene(SceneNames.HomeScreen);
        // These journeys are about the screens, not the first-start tutorial offer (its own tests cover it).
        if (SceneObject.FindObjectOfType<TutorialOffer>() is { IsShown: true } offer) offer.Decline();
        Step(2);
    }

    public SoloRig Solo { get; }
    public EngineHost Host => Solo.Host;
    public TempFolder Folder => folder;

    public string? Scene => Host.Scenes.ActiveScene?.Name;

    public void Step(int frames = 1) => Solo.Step(frames);

    public void WaitForScene(string name) =>
        Solo.RunUntil(() => Host.Scenes.ActiveScene?.Name == name && SceneLoader.Instance is { IsLoading: false }, 600);

    public void Tap(Key key)
    {
        Solo.Backend.ScriptedInput.Tap(key);
        Step(2);
    }

    /// <summary>A click in the middle of the widget, as the pointer does it: move, press, release.</summary>
    public void Click(Component widget)
    {
        RectF r = widget.GetComponent<RectTransform>()!.Rect;
        var input = Solo.Backend.ScriptedInput;
        input.MovePointer(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        Step();
        input.PointerDown();
        Step();
        input.PointerUp();
        Step(2);
    }

    /// <summary>Moves the focus with Tab until it rests on the widget; fails when it never does.</summary>
    public void TabTo(Selectable widget)
    {
        for (int i = 0; i < 40 && Host.Ui.Focused != widget; i++) Tap(Key.Tab);
        Assert.Same(widget, Host.Ui.Focused);
    }

    public T Find<T>() where T : class => SceneObject.FindWithTag("UI")!.GetComponentInChildren<T>(includeInactive: true)!;

    public Button Button(string name) => SceneObject.Find(name)?.GetComponent<Button>() ?? throw new Xunit.Sdk.XunitException("No button " + name + " on " + Scene + ".");

    public HeroData Hero(int index) => Solo.Hero(index);

    public void Dispose()
    {
        Solo.Dispose();
        Engine.Ui.Button.ClickSound = null;
        PersistentDataFolder.UseDefault();
        PlayerPrefs.StoragePath = folder.File("unused.json");
        MatchSetup.Current = new StaticData();
        if (ownsFolder) folder.Dispose();
    }
}
