/*
 * Runs the game headless at two levels: a board scene stepped frame by frame on an EngineHost, and
 * whole runs through GameHost.Run judged by exit code and error text. The codes covered are 0 for
 * a finished run, 1 for a missing replay and 2 for an unknown scene. The constructor redirects the
 * static profile and settings paths before each test, and Dispose moves them off again before
 * deleting the folder.
 */
using Vellorin.Engine.Backends;
using Vellorin.Engine.Backends.Headless;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Tests;

/// <summary>Runs of the whole game write settings and a profile: into a folder of the test's own.</summary>
[Collection(Solo.SoloTestsCollection.Name)]
public sealed class GameHostTests : IDisposable
{
    private readonly Profile.TempFolder folder = new();

    public GameHostTests()
    {
        Game.Profile.PersistentDataFolder.Path = folder.Path;
        Engine.Settings.PlayerPrefs.StoragePath = folder.File("prefs.json");
    }

    public void Dispose()
    {
        Game.Profile.PersistentDataFolder.UseDefault();
        Engine.Settings.PlayerPrefs.StoragePath = folder.File("unused.json");
        folder.Dispose();
    }

    [Fact]
    public void The_board_scene_shows_five_by_six_tiles_and_quits_on_escape()
    {
        var backend = new HeadlessBackend();
        using var host = new EngineHost(backend) { RethrowComponentExceptions = true };
        BoardScene.Register(host.Scenes, 5, 6);
        host.Scenes.Load(BoardScene.Name);
        // The clock is moved by hand, a sixtieth of a second, before the frame is run.
        backend.Advance(1.0 / 60);
        Assert.True(host.RunFrame());
        var board = SceneObject.FindWithTag("Board")!;
        // The board object also holds the heroes' tiles and the range marker: count the tiles themselves.
        Assert.Equal(30, board.GetComponentsInChildren<Vellorin.Game.Presentation.Visuals.TileVisuals>(includeInactive: true).Count);
        Assert.NotNull(SceneObject.FindWithTag("Sun"));
        // A lower bound of one mesh call per tile, 5 x 6 = 30; other objects in the scene may draw
        // too.
        Assert.True(backend.CountingRenderer.MeshCalls >= 30);

        // The tap is only seen by the next frame, whose false result is the signal to quit.
        backend.ScriptedInput.Tap(Key.Escape);
        Assert.False(host.RunFrame());
    }

    [Fact]
    public void A_headless_run_of_a_few_frames_ends_with_code_0_and_an_unknown_scene_with_2()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // The frame limit ends the run by itself, as no input is scripted here.
        Assert.Equal(0, GameHost.Run(new CommandLineOptions { Headless = true, Frames = 5, Seed = 3 }, output, errors));
        Assert.Equal(2, GameHost.Run(new CommandLineOptions { Headless = true, Frames = 5, Scene = "Nowhere" }, output, errors));
        Assert.Contains("Unknown scene 'Nowhere'", errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_replay_file_that_is_not_there_fails_the_run()
    {
        var errors = new StringWriter();
        // The fresh GUID makes it practically impossible for the file to exist.
        string missing = Path.Combine(Path.GetTempPath(), "vellorin-no-such-replay-" + Guid.NewGuid().ToString("N") + ".json");
        Assert.Equal(1, GameHost.Run(new CommandLineOptions { Headless = true, Frames = 5, Scene = "ReplayViewer", Replay = missing }, new StringWriter(), errors));
        Assert.Contains("does not exist", errors.ToString(), StringComparison.Ordinal);
    }
}
