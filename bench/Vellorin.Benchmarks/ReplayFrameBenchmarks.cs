/*
 * Measures the engine frames of a recorded match played back without a window. Setup puts the
 * catalog in use, loads the recording and registers a scene whose callback builds the match and
 * its player. Frame advances the backend clock and runs the host, loading the scene again once the
 * player has finished, so any number of calls can be measured.
 */
using BenchmarkDotNet.Attributes;
using Vellorin.Engine.Backends.Headless;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Presentation;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Replay;

namespace Vellorin.Benchmarks;

/// <summary>
/// The presentation's share of a frame while a recorded match plays: figures, effects, routines and the
/// interface layout, without drawing (the window run's --benchmark measures whole frames).
/// </summary>
[MemoryDiagnoser]
public class ReplayFrameBenchmarks
{
    private EngineHost host = null!;
    private HeadlessBackend backend = null!;
    private ReplayFile file = null!;
    private ReplayPlayer player = null!;
    /// <summary>
    /// Keeps the catalog in use from Setup to Cleanup; the scene is rebuilt during the run, so it
    /// can't be released earlier.
    /// </summary>
    private SeamScope? catalogScope;

    private static string RepoRoot()
    {
        // Climbs from the output folder to the one holding the solution, because the recording is
        // read from the tests folder of the source tree.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vellorin.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("No folder holding Vellorin.sln above " + AppContext.BaseDirectory);
    }

    [GlobalSetup]
    public void Setup()
    {
        string root = RepoRoot();
        string data = Path.Combine(root, "data");
        var files = Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories)
            .Select(p => new DataFile(Path.GetRelativePath(data, p).Replace('\\', '/'), File.ReadAllText(p)));
        var catalog = GameDataLoader.Load(files);
        catalogScope = catalog.Use();
        file = ReplayFile.Load(Path.Combine(root, "tests", "Vellorin.Game.Tests", "fixtures", "recorded-match.json"));
        backend = new HeadlessBackend();
        host = new EngineHost(backend);
        Start(catalog);
    }

    private void Start(GameCatalog catalog)
    {
        // The callback replaces the player field on each load. Frame reads that field first thing,
        // so the callback must have run before the first Frame.
        host.Scenes.Register("Replay", scene =>
        {
            var parts = MatchScene.Build(scene.Host, file.Columns, file.Rows, catalog.Units.allUnitData);
            parts.Board.Anims.StaticData.speed = AnimationSpeed.Fast;
            player = new SceneObject("Replay", scene.Host).AddComponent(new ReplayPlayer { file = file, parts = parts });
        });
        host.Scenes.Load("Replay");
    }

    /// <summary>One frame of the match at 60 frames per second; the match starts again when it ends.</summary>
    [Benchmark]
    public void Frame()
    {
        // A call that lands here also pays for rebuilding the scene, so it costs more than an
        // ordinary frame.
        if (player.Finished) host.Scenes.Load("Replay");
        backend.Advance(1.0 / 60);
        host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host goes first, so its scene is torn down while the catalog is still in use.
        host.Dispose();
        catalogScope?.Dispose();
    }
}
