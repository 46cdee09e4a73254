/*
 * Runs the real expedition map without a window for tests, with a scripted player in every fight.
 * The constructor installs the shipped catalogs and a seeded random source, then registers the
 * fight scene; Start builds the map for a stage, and Step and RunUntil move time forward. When the
 * map loads a fight, the registered builder attaches an auto player with the next queued policy.
 * Catalogs, random source and fighters are static state, so a rig should be disposed before the
 * next one is created.
 */
using Vellorin.Engine.Backends.Headless;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Data;
using Vellorin.Game.Modes.Expedition;
using Vellorin.Game.Modes.Expedition.Fight;
using Vellorin.Game.Modes.Solo;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Expedition;

/// <summary>
/// A headless host with the shipped data running the real map scene; every fight scene it loads is the
/// headless fight with a scripted player whose policy the test chooses fight by fight.
/// </summary>
internal sealed class ExpeditionRig : IDisposable
{
    /// <summary>
    /// Loaded once and shared by all rigs. Lazy also keeps an exception from this factory, so after
    /// a failed load every later rig fails with the same error.
    /// </summary>
    private static readonly Lazy<(GameCatalog Rules, ExpeditionCatalog Expedition)> Shipped = new(() =>
    {
        var errors = new StringWriter();
        if (!DataFolder.TryLoadCatalog(DataFolder.DefaultPath, errors, out GameCatalog? rules)) throw new InvalidOperationException(errors.ToString());
        // Loading the rules fills this instance as a side effect, so it can be read only after the
        // call above.
        ExpeditionCatalog expedition = ExpeditionCatalog.Instance ?? throw new InvalidOperationException("The expedition data was not loaded.");
        Engine.L10n.Localization.LoadDirectory(Path.Combine(DataFolder.DefaultPath, "locales"));
        return (rules, expedition);
    });

    private readonly SeamScope catalogScope;
    private readonly SeamScope randomScope;

    public ExpeditionRig(int seed)
    {
        (Rules, Catalog) = Shipped.Value;
        catalogScope = Rules.Use();
        ExpeditionCatalog.SetInstance(Catalog);
        randomScope = RandomSource.Use(RandomSource.CreateSeeded(seed));
        Backend = new HeadlessBackend();
        Host = new EngineHost(Backend) { RethrowComponentExceptions = true };
        // The builder runs at each fight load, and the policy is dequeued then. With one Passive
        // entry queued, the first fight is passive and the second greedy.
        Host.Scenes.Register(ExpeditionFightPhase.FightSceneName, scene =>
        {
            Fight = ExpeditionFightScene.BuildHeadless(scene, Rules.Board);
            var player = Fight.SceneObject.AddComponent<SoloAutoPlayer>();
            player.policy = NextPolicy();
            player.panel = Fight.ui;
            player.phases = Fight.phaseQueue;
            player.board = Fight.board;
        });
    }

    public GameCatalog Rules { get; }
    public ExpeditionCatalog Catalog { get; }
    public HeadlessBackend Backend { get; }
    public EngineHost Host { get; }
    /// <summary>
    /// Null until the first fight loads; afterwards it holds the latest fight, even once that is
    /// over.
    /// </summary>
    public ExpeditionFightController? Fight { get; private set; }

    /// <summary>The scripted player's policy for the coming fights, in order; greedy once the list is used up.</summary>
    public Queue<SoloAutoPlayer.Policy> Policies { get; } = new();

    private SoloAutoPlayer.Policy NextPolicy() => Policies.Count > 0 ? Policies.Dequeue() : SoloAutoPlayer.Policy.Greedy;

    public ExpeditionGameScene.Parts Start(ExpeditionStageData stage)
    {
        ExpeditionGameScene.Parts? parts = null;
        Host.Scenes.Register("ExpeditionTest", scene => parts = ExpeditionGameScene.Build(scene, stage, withSound: false));
        Host.Scenes.Load("ExpeditionTest");
        Step();
        return parts!;
    }

    public void Step(int frames = 1)
    {
        // Time moves before the frame runs, so each frame sees a sixtieth of a second; 60 steps
        // make one second of game time.
        for (int i = 0; i < frames; i++)
        {
            Backend.Advance(1.0 / 60);
            Host.RunFrame();
        }
    }

    public void RunUntil(Func<bool> condition, int maxFrames = 200_000)
    {
        // The condition is tested before each step, so one that already holds costs no frame.
        for (int frame = 0; frame < maxFrames && !condition(); frame++) Step();
        Assert.True(condition(), "The condition did not hold within " + maxFrames + " frames.");
    }

    public void Dispose()
    {
        // The host goes first, while the catalog and random source its components use are still
        // installed; the scopes then close in reverse order of opening.
        Host.Dispose();
        ExpeditionFightPhase.SetFighters(null!, null!);
        randomScope.Dispose();
        catalogScope.Dispose();
    }
}
