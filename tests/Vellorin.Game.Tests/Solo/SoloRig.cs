/*
 * Builds a headless engine host around a game catalog and a seeded random source, and drives it
 * frame by frame for the solo tests. The constructor puts the catalog and the random source in
 * force before the host exists, and they stay so until Dispose. Start builds a match and wires an
 * automated player to it; the run methods then advance the clock by a sixtieth of a second and run
 * one frame, over and over, until a condition or the end of the match.
 */
using Vellorin.Engine.Backends.Headless;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Data;
using Vellorin.Game.Modes.Solo;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Solo;

/// <summary>A headless host with the shipped data and a seeded random source, running one solo match at a time.</summary>
internal sealed class SoloRig : IDisposable
{
    /// <summary>
    /// Loaded once, on first use, and shared by the rigs that are given no catalog. A test that
    /// edits data must pass its own copy from LoadShippedCatalog, or its edits would reach later
    /// tests.
    /// </summary>
    private static readonly Lazy<GameCatalog> ShippedCatalog = new(LoadShippedCatalog);

    /// <summary>A fresh copy of the shipped data, for a test that edits it.</summary>
    public static GameCatalog LoadShippedCatalog()
    {
        var errors = new StringWriter();
        if (!DataFolder.TryLoadCatalog(DataFolder.DefaultPath, errors, out GameCatalog? catalog)) throw new InvalidOperationException(errors.ToString());
        return catalog;
    }

    private readonly Rules.Model.SeamScope catalogScope;
    private readonly Rules.Model.SeamScope randomScope;

    public SoloRig(int seed, GameCatalog? catalog = null)
    {
        Catalog = catalog ?? ShippedCatalog.Value;
        catalogScope = Catalog.Use();
        randomScope = RandomSource.Use(RandomSource.CreateSeeded(seed));
        Backend = new HeadlessBackend();
        // Component exceptions are rethrown so that an error inside a frame fails the test that
        // ran it.
        Host = new EngineHost(Backend) { RethrowComponentExceptions = true };
    }

    public GameCatalog Catalog { get; }
    public HeadlessBackend Backend { get; }
    public EngineHost Host { get; }

    public HeroData Hero(int index) => Catalog.Heroes.allHeroData[index];

    public (SoloMatch Match, SoloAutoPlayer Player) Start(SoloAutoPlayer.Policy policy, SoloDifficulty difficulty, int allyHero = 0, int enemyHero = 1)
    {
        SoloMatch match = SoloMatch.Build(Host, Catalog.Board, Hero(allyHero), Hero(enemyHero), "Tester", difficulty, instant: true);
        var player = new SceneObject("Player", Host).AddComponent<SoloAutoPlayer>();
        player.policy = policy;
        player.panel = match.Panel;
        player.phases = match.Phases;
        player.board = match.Logic;
        return (match, player);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Backend.Advance(1.0 / 60);
            Host.RunFrame();
        }
    }

    /// <summary>Runs frames until the condition holds; fails past the frame limit.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 2000)
    {
        // The default 2000 frames are about 33 seconds of game time. The condition is asked again
        // after the loop, so one met by the very last frame still passes; it must therefore be
        // free of side effects.
        for (int frame = 0; frame < maxFrames && !condition(); frame++) Step();
        Assert.True(condition(), "The condition did not hold within " + maxFrames + " frames.");
    }

    /// <summary>Runs frames until the match is over; fails past the frame limit.</summary>
    public int RunToEnd(SoloMatch match, int maxFrames = 20000)
    {
        for (int frame = 0; frame < maxFrames; frame++)
        {
            // Checked before the frame runs, so the result is the number of frames played, and 0
            // for a match that is already over.
            if (match.Controller.IsOver) return frame;
            Backend.Advance(1.0 / 60);
            Host.RunFrame();
        }
        throw new Xunit.Sdk.XunitException($"The match did not end within {maxFrames} frames (turn {match.Controller.turnId}).");
    }

    public void Dispose()
    {
        // Undone in reverse order of the constructor: the host goes first, while its catalog and
        // random source are still in force.
        Host.Dispose();
        randomScope.Dispose();
        catalogScope.Dispose();
    }
}
