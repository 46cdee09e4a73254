using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Presentation.Replay;

/// <summary>The "ReplayViewer" scene: a recorded match played through the match presentation.</summary>
public static class ReplayViewerScene
{
    public const string Name = "ReplayViewer";

    public sealed record Options(string? ReplayPath, bool Benchmark, TextWriter Output, bool WithSound = true, string? Capture = null);

    /// <summary>A replay chosen on the replays screen, played instead of the command line's.</summary>
    public static string? PathOverride { get; set; }

    /// <summary>Where the next build of the scene enters the replay, and whether it starts paused (seeking).</summary>
    public static ReplayPosition NextStart { get; set; }

    public static bool StartPaused { get; set; }

    public static void Register(SceneManager scenes, Options options) => scenes.Register(Name, scene => Build(scene.Host, options));

    public static ReplayPlayer Build(EngineHost host, Options options)
    {
        ReplayFile file;
        string? error = null;
        string? path = PathOverride ?? options.ReplayPath;
        try
        {
            file = path is null ? new ReplayFile() : ReplayFile.Load(path);
            file.CheckCatalog(Data.CatalogVersion.Current);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            error = "Can't play the replay " + path + ": " + e.Message;
            options.Output.WriteLine(error);
            file = new ReplayFile();
        }
        var units = UnitsData.HasInstance ? UnitsData.Instance.allUnitData : [];
        var parts = MatchScene.Build(host, file.Columns, file.Rows, units, withSound: options.WithSound && !options.Benchmark);
        var playerObj = new SceneObject("Replay", host);
        var player = playerObj.AddComponent(new ReplayPlayer { file = file, parts = parts, startAt = NextStart });
        if (StartPaused) parts.Board.Anims.Pause();
        void Enter(ReplayPosition at, bool paused)
        {
            NextStart = at;
            StartPaused = paused;
            host.Scenes.Load(Name);
        }
        var controls = ReplayViewerControls.Build(parts.Ui.Transform, player, () => Enter(default, false), Enter);
        if (error is not null || path is null)
        {
            var note = UiBuilder.Label(parts.Ui.Transform, error ?? Engine.L10n.Localization.GetString("Replays", "NoReplay"), 24, TextAlignment.Center, "Note");
            note.GetComponent<RectTransform>()!.Place(new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(1000, 60));
            note.GetComponent<Text>()!.Color = new ColorRgba(255, 220, 200);
        }
        if (options.Benchmark && file.Steps.Count > 0)
        {
            // The timing run hurries to the biggest battle of the match, then times it frame by frame at the
            // regular speed with no frame cap, and reports when that battle has been shown.
            int target = Enumerable.Range(0, file.Steps.Count).Where(i => file.Steps[i].Phase.StartsWith("Battle", StringComparison.Ordinal))
                .DefaultIfEmpty(0).MaxBy(i => file.Steps[i].Actions.Count);
            // Hurrying goes through the time scale as well as the animation speed: some waits (particle
            // effects, hero focus, the day/night fade) follow game time only and would otherwise run in real time.
            var anims = parts.Board.Anims;
            anims.speedFactors.regular = CaptureMoment.FastForwardFactor;
            host.Time.TimeScale = CaptureMoment.FastForwardFactor;
            bool timing = false, done = false;
            player.StepStarting += i =>
            {
                if (i != target) return;
                anims.speedFactors.regular = 1f;
                host.Time.TimeScale = 1f;
                timing = true;
            };
            player.StepPlayed += i => { if (i == target) done = true; };
            host.Backend.SetTargetFps(0);
            options.Output.WriteLine("Benchmark: timing " + file.Steps[target].Phase + " (" + file.Steps[target].Actions.Count + " actions).");
            // VELLORIN_FRAME_LOG names a file for the timed frames against the battle's timeline (step, action
            // and its kind), to line up with the renderer's per-pass profile when hunting slow frames.
            var logPath = Environment.GetEnvironmentVariable("VELLORIN_FRAME_LOG");
            string current = "";
            anims.ActionStarting += a => current = a.GetType().Name;
            playerObj.AddComponent(new FrameTimer
            {
                finished = () => done || player.Finished, recording = () => timing && !done, warmUpFrames = 10, output = options.Output,
                frameLog = string.IsNullOrEmpty(logPath) ? null : new StreamWriter(logPath),
                describe = () => player.Position.Step + "," + player.Position.Action + "," + current,
            });
        }
        if (options.Capture is not null && CaptureMoment.TryParse(options.Capture, out var type, out var occurrence, out var delay))
            playerObj.AddComponent(new CaptureMoment { actionType = type, occurrence = occurrence, delaySeconds = delay, anims = parts.Board.Anims });
        _ = controls;
        return player;
    }
}
