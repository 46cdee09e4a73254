/*
 * Sets up what the tutorial needs to run without a window and gives tests gestures that are built
 * on Step, which advances the clock and runs frames. Tests start the tutorial, then mix waits,
 * gestures and confirmations, and read the state through Controller and Ui. The catalog scope, the
 * random source, the data folder path and the summon hooks are shared outside the rig, so only one
 * rig may live at a time and it must be disposed.
 */
using System.Numerics;
using Vellorin.Engine.Backends.Headless;
using Vellorin.Engine.L10n;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Client;
using Vellorin.Game.Data;
using Vellorin.Game.Frontend;
using Vellorin.Game.Modes.Tutorial;
using Vellorin.Game.Profile;
using Vellorin.Game.Tests.Client;
using Vellorin.Game.Tests.Profile;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Tutorial;

/// <summary>
/// The shipped tutorial on the real match screen, headless, with a profile in a temp folder and the home
/// screen to leave to; a scripted pointer plays it as a person would (presses, drags, releases).
/// </summary>
internal sealed class TutorialRig : IDisposable
{
    /// <summary>
    /// Loaded on first use and then shared by later rigs, so a test that changed this data would
    /// change it for the tests after it. Loading also fills the localization tables that the
    /// expected texts are resolved from.
    /// </summary>
    public static readonly Lazy<(GameCatalog Catalog, TutorialData Data)> Shipped = new(() =>
    {
        var catalog = GameDataLoader.Load(DataFolder.ReadFiles(DataFolder.DefaultPath));
        Localization.LoadDirectory(Path.Combine(DataFolder.DefaultPath, "locales"));
        return (catalog, TutorialDataLoader.LoadFromFolder(DataFolder.DefaultPath, catalog));
    });

    private readonly SeamScope catalogScope;
    private readonly SeamScope randomScope;
    private readonly TempFolder folder = new();

    /// <summary>
    /// The scopes come first, because building the scenes relies on the catalog and the random
    /// source. The fixed seed makes a run repeatable.
    /// </summary>
    public TutorialRig(int seed = 5)
    {
        var (catalog, data) = Shipped.Value;
        Catalog = catalog;
        Data = data;
        catalogScope = catalog.Use();
        randomScope = RandomSource.Use(RandomSource.CreateSeeded(seed));
        MatchScreenFixture.ClearHooks();
        // Must be set before the profile manager is created, so that the profile is kept in the
        // temp folder.
        PersistentDataFolder.Path = folder.Path;
        Backend = new HeadlessBackend();
        Host = new EngineHost(Backend) { RethrowComponentExceptions = true };
        Host.MakeCurrent();
        Manager = new SceneObject("PlayerDataManager", Host).AddComponent<PlayerDataManager>();
        // Registers a builder, not a built scene, so loading the tutorial a second time makes a
        // new match.
        Host.Scenes.Register(SceneNames.Tutorial, scene => TutorialScene.Build(LocalMatchScreenOf(scene), data, catalog.Board));
        Host.Scenes.Register(SceneNames.HomeScreen, HomeScreen.Build);
        Step();
    }

    private static Modes.LocalMatchScreen LocalMatchScreenOf(Scene scene) => Modes.LocalMatchScreen.Build(scene, Shipped.Value.Catalog.Board);

    public GameCatalog Catalog { get; }
    public TutorialData Data { get; }
    public HeadlessBackend Backend { get; }
    public EngineHost Host { get; }
    public PlayerDataManager Manager { get; }
    public HeadlessInput Input => Backend.ScriptedInput;
    public string SavePath => folder.File(PlayerDataManager.DefaultFileName);

    /// <summary>
    /// Searched anew on each read, so it follows a restart; a controller kept in a variable would
    /// not. Throws while another scene, such as the home screen, is active.
    /// </summary>
    public TutorialGameController Controller => FindController() ?? throw new InvalidOperationException("No tutorial is running.");

    private TutorialGameController? FindController()
    {
        foreach (var obj in Host.Scenes.ActiveScene!.GetRootObjects())
        {
            if (obj.GetComponentInChildren<TutorialGameController>() is { } c) return c;
        }
        return null;
    }

    public TutorialUi Ui => Controller.ui!;

    public void StartTutorial()
    {
        Host.Scenes.Load(SceneNames.Tutorial);
        Step(2);
    }

    /// <summary>
    /// A frame is 1/30 of a second of game time, so the 6000 frames RunUntil allows are 200
    /// seconds.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Backend.Advance(1.0 / 30);
            Host.RunFrame();
        }
    }

    /// <summary>
    /// The condition is checked before the first frame, so one that already holds costs no time.
    /// The failure text is built in either case and reads Controller, so a tutorial must be
    /// running.
    /// </summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 6000, string? what = null)
    {
        for (int frame = 0; frame < maxFrames && !condition(); frame++) Step();
        Assert.True(condition(), (what ?? "The condition") + " did not hold within " + maxFrames + " frames (step " + Controller.Step + ", turn " + Controller.TurnId + ").");
    }

    /// <summary>
    /// Half the size is added to the rectangle's corner: x 100 with width 40 gives 120.
    /// </summary>
    public static Vector2 Centre(Component widget)
    {
        var r = widget.GetComponent<RectTransform>()!.Rect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    public Vector2 Tile(BoardPosition p) => Controller.TileScreenPoint(p);

    /// <summary>
    /// Moving, pressing and releasing get a frame each, so the game sees them as separate events.
    /// </summary>
    public void Click(Vector2 at)
    {
        Input.MovePointer(at);
        Step();
        Input.PointerDown();
        Step();
        Input.PointerUp();
        Step();
    }

    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Input.MovePointer(from);
        Step();
        Input.PointerDown();
        Step();
        // Starts at 1 and ends exactly on the target: with 10 steps the pointer goes to 10%, 20%
        // and so on to 100%. Without the cast to float, integer division would leave it at the
        // start until the last step.
        for (int i = 1; i <= steps; i++)
        {
            Input.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        Input.PointerUp();
        Step(2);
    }

    public bool ImportantMessageWaiting => Ui.importantMessageBox is { IsWaitingForConfirm: true };

    /// <summary>Waits for the important message, checks its text and confirms it with its button.</summary>
    public void Confirm(LocalizedText expected)
    {
        RunUntil(() => ImportantMessageWaiting, what: "The message " + expected);
        Assert.Equal(expected.Resolve(), Ui.importantMessageBox!.Message);
        Click(Centre(Ui.importantMessageBox.confirmButton!));
        // Without this wait a following Confirm could find the same box still open.
        RunUntil(() => Ui.importantMessageBox is { IsShown: false }, what: "The message closing");
    }

    public void ConfirmAny()
    {
        RunUntil(() => ImportantMessageWaiting);
        Click(Centre(Ui.importantMessageBox!.confirmButton!));
        RunUntil(() => Ui.importantMessageBox is { IsShown: false });
    }

    /// <summary>Answers the open question with its confirm button (Enter).</summary>
    public void ConfirmDialog()
    {
        Assert.True(Host.Ui.IsModalOpen, "no question is open");
        Input.Tap(Engine.Backends.Key.Enter);
        Step(3);
        Assert.False(Host.Ui.IsModalOpen, "the question stayed open");
    }

    /// <summary>
    /// Empty pickers are skipped before the test is called, so it may use Unit freely. Throws when
    /// no card matches.
    /// </summary>
    public UnitPicker Card(Func<UnitPicker, bool> which) => Ui.recruitment!.recruitsTab!.unitPickers.First(p => p.Unit is not null && which(p));

    /// <summary>Drags a card to a tile and reports whether it was summoned.</summary>
    public bool Summon(UnitPicker card, BoardPosition tile)
    {
        // Success is read from the recruits left, so a refused drop, which spends none, returns
        // false.
        int before = Controller.AllyRecruitsLeft;
        Drag(Centre(card), Tile(tile));
        return Controller.AllyRecruitsLeft < before;
    }

    /// <summary>
    /// The host goes first, while the scopes its components rely on are still in place. The scopes
    /// then close in the reverse order of their opening, and the folder is removed only after the
    /// data path no longer points into it.
    /// </summary>
    public void Dispose()
    {
        Host.Dispose();
        MatchScreenFixture.ClearHooks();
        UnitPicker.refusedPick = null;
        PersistentDataFolder.UseDefault();
        randomScope.Dispose();
        catalogScope.Dispose();
        folder.Dispose();
    }
}
