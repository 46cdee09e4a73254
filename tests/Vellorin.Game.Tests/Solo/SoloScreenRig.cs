/*
 * Brings up the solo match scene headless and hands it to a test once the player can recruit. The
 * constructor first points the process-wide storage paths at a temporary folder, then builds a
 * SoloRig, sets the match setup, registers and loads the scene, and runs frames until the
 * recruitment panel opens. Tests then act through the key helpers or the exposed controller, menu
 * and panel. Dispose resets the static state, which would otherwise carry over into the next test.
 */
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Settings;
using Vellorin.Game.Client;
using Vellorin.Game.Frontend;
using Vellorin.Game.Modes;
using Vellorin.Game.Modes.Solo;
using Vellorin.Game.Profile;
using Vellorin.Game.Tests.Profile;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Solo;

/// <summary>The real solo match scene run headless up to the player's first recruitment, with its own profile folder.</summary>
internal sealed class SoloScreenRig : IDisposable
{
    private readonly TempFolder folder = new();

    /// <param name="storedSettings">Run once the rig's own settings file is in place, before the match starts.</param>
    public SoloScreenRig(int seed = 9, Action? storedSettings = null)
    {
        PersistentDataFolder.Path = folder.Path;
        PlayerPrefs.StoragePath = folder.File("prefs.json");
        // Runs after the storage path is set, so the values land in this rig's file, and before
        // the scene is built, so the match finds them there.
        storedSettings?.Invoke();
        Rig = new SoloRig(seed);
        Engine.L10n.Localization.LoadDirectory(System.IO.Path.Combine(Vellorin.Game.Data.DataFolder.DefaultPath, "locales"));
        MatchSetup.Current = new StaticData { allyHero = Rig.Hero(0), enemyHero = Rig.Hero(1), allyUsername = "Tester" };
        Rig.Host.MakeCurrent();
        new SceneObject("Player Data Manager", Rig.Host).AddComponent<PlayerDataManager>();
        Rig.Host.Scenes.Register(SceneNames.SoloPlay, scene => SoloPlayScene.Build(scene, Rig.Catalog.Board));
        // An empty scene is enough for a test that leaves the match: it only needs a scene of this
        // name to become active.
        Rig.Host.Scenes.Register(SceneNames.HomeScreen, _ => { });
        Rig.Host.Scenes.Load(SceneNames.SoloPlay);
        // The lookups below need the scene's objects to exist, so one frame runs first.
        Rig.Step();
        Controller = SceneObject.FindWithTag("GameController")!.GetComponent<SoloGameController>()!;
        Overlay = SceneObject.Find("Match Overlay")!;
        Ui = TutorialUi.Find()!;
        Rig.RunUntil(() => Panel.IsRecruiting, 3000);
        Rig.Step(30);
    }

    public SoloRig Rig { get; }
    public EngineHost Host => Rig.Host;
    public SoloGameController Controller { get; }
    public SceneObject Overlay { get; }
    public TutorialUi Ui { get; }
    public IRecruitmentPanel Panel => Controller.ui!;
    public BoardState State => Controller.board!.BoardState;
    public MatchScreen Screen => Overlay.GetComponent<MatchScreen>()!;
    public UI_MainMenu Menu => Overlay.GetComponent<UI_MainMenu>()!;
    /// <summary>
    /// Collected anew on each read. Pickers without a unit are left out, so an index counts filled
    /// cards, not picker slots.
    /// </summary>
    public List<UnitPicker> Cards => [.. Ui.recruitment!.recruitsTab!.unitPickers.Where(p => p.Unit is not null)];

    public void Tap(Key key)
    {
        Rig.Backend.ScriptedInput.Tap(key);
        Rig.Step(2);
    }

    public void Keys(params Key[] keys)
    {
        foreach (var k in keys) Tap(k);
    }

    public void Dispose()
    {
        Rig.Dispose();
        PersistentDataFolder.UseDefault();
        PlayerPrefs.StoragePath = folder.File("unused.json");
        MatchSetup.Current = new StaticData();
        folder.Dispose();
    }
}
