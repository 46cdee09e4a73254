using Vellorin.Engine.Backends;
using Vellorin.Engine.Backends.Headless;
using Vellorin.Engine.Backends.Raylib;
using Vellorin.Engine.L10n;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
#if DEBUG
using Vellorin.EngineSample;
#endif
using Vellorin.Engine.Settings;
using Vellorin.Game.Data;
using Vellorin.Game.Frontend;
using Vellorin.Game.Modes.Solo;
using Vellorin.Rules.Model;

namespace Vellorin.Game;

/// <summary>Starts the game from its options: data, random source, backend, scenes; runs the frames; saves the screenshot.</summary>
internal static class GameHost
{
    public static int Run(CommandLineOptions options, TextWriter output, TextWriter errors)
    {
        if (options.Help)
        {
            output.WriteLine(CommandLineOptions.Usage);
            return 0;
        }
        // Game data: a broken data folder stops the game before any window opens.
        if (!DataFolder.TryLoadCatalog(DataFolder.DefaultPath, errors, out GameCatalog? catalog)) return 2;
        try
        {
            Modes.Tutorial.TutorialScene.Data = Modes.Tutorial.TutorialDataLoader.LoadFromFolder(DataFolder.DefaultPath, catalog);
        }
        catch (GameDataException e)
        {
            errors.WriteLine("Broken game data: " + e.Message);
            return 2;
        }
        var localesDir = Path.Combine(DataFolder.DefaultPath, "locales");
        try
        {
            if (Directory.Exists(localesDir)) Localization.LoadDirectory(localesDir);
        }
        catch (InvalidDataException ex)
        {
            errors.WriteLine(ex.Message);
            return 2;
        }

        if (options.Seed is int seed)
        {
            RandomSource.SetSeed(seed);
            Log.Info($"Random source seeded with {seed}.");
        }

        if (options.Record is not null)
        {
            var recorded = Presentation.Replay.MatchRecorder.Record(catalog, options.Seed ?? 7);
            recorded.Save(options.Record);
            output.WriteLine($"Recorded {recorded.Steps.Count} steps ({recorded.ActionCount} actions) into {options.Record}.");
            return 0;
        }

        // A replay that is not there is a failed run, not an empty viewer.
        if (options.Replay is not null && !File.Exists(options.Replay))
        {
            errors.WriteLine($"Can't play the replay {options.Replay}: the file does not exist.");
            return 1;
        }

        // The profile first: the window's quality comes from its stored settings.
        if (options.Profile is not null)
        {
            string folder = Path.GetFullPath(options.Profile);
            Directory.CreateDirectory(folder);
            PlayerPrefs.StoragePath = Path.Combine(folder, "prefs.json");
            Profile.PersistentDataFolder.Path = folder;
        }

        IBackend backend;
        try
        {
            backend = options.Headless
                ? new HeadlessBackend { AutoAdvanceSeconds = 1.0 / 60 }
                : new RaylibBackend(new RaylibBackendOptions { Width = options.WindowSize?.Width ?? 1280, Height = options.WindowSize?.Height ?? 720, KeepLastFrame = options.Screenshot is not null, Msaa = false, SmoothEdges = options.HighQuality ?? StoredHighQuality() });
        }
        catch (InvalidOperationException ex) when (ex.Message == RaylibBackend.NoDisplayMessage)
        {
            errors.WriteLine(ex.Message);
            return 1;
        }
        using var host = new EngineHost(backend);
        BoardScene.Register(host.Scenes, catalog.Board.numberOfColumns, catalog.Board.numberOfRows);
        FrontendScenes.Register(host.Scenes, catalog.Board);
        RegisterDebugScenes(host.Scenes);
        Presentation.Replay.ReplayViewerScene.Register(host.Scenes, new Presentation.Replay.ReplayViewerScene.Options(options.Replay, options.Benchmark, output, WithSound: !options.Headless, options.Capture));
        if (!host.Scenes.IsRegistered(options.Scene))
        {
            errors.WriteLine($"Unknown scene '{options.Scene}'. Scenes: {string.Join(", ", host.Scenes.RegisteredScenes.Order(StringComparer.Ordinal))}.");
            return 2;
        }
        if (options.Server is not null) Network.NetworkServiceHost.ServerAddressOverride = Network.RoomServerAddress.Parse(options.Server);
        if (options.Online is not null && Modes.Online.OnlineAutoPlay.Parse(options.Online) is var (way, code))
        {
            Modes.Online.OnlineAutoPlay.Mode = way;
            Modes.Online.OnlineAutoPlay.Code = code;
            // A run with a frame count ends by it (screenshots keep the end banner up).
            Modes.Online.OnlineAutoPlay.QuitAfterMatch = options.Frames is null;
        }
        SoloPlayScene.AutoPlay = options.AutoPlay && options.Online is null;
        Settings.GameQuality.QualityOverride = options.HighQuality is bool high ? (high ? 1 : 0) : null;
        // Settings defaults, stored language, profile and scene loader: before the first scene.
        GameServices.Start(host);
        if (options.Scene == CommandLineOptions.DefaultScene) SceneLoader.Instance!.Load(options.Scene);
        else host.Scenes.Load(options.Scene);
        host.Run(options.Frames ?? -1);
        PlayerPrefs.Save();

        if (options.Screenshot is not null)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(options.Screenshot));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!backend.SaveScreenshot(options.Screenshot))
            {
                errors.WriteLine($"Could not save the screenshot to {options.Screenshot}.");
                return 1;
            }
            Log.Info($"Screenshot saved to {Path.GetFullPath(options.Screenshot)}.");
        }
        return 0;
    }

    // Anti-aliasing is the costly part of the high quality level on machines without a GPU; the window needs
    // a level before it opens, so the stored choice is read here. The automatic choice starts low and the
    // settings component raises it once it knows the renderer.
    private static bool StoredHighQuality() => Settings.UserSettings.Quality == Settings.QualityChoice.High;

    [System.Diagnostics.Conditional("DEBUG")]
    private static void RegisterDebugScenes(SceneManager scenes)
    {
#if DEBUG
        scenes.Register(SampleWorld.SceneName, scene =>
        {
            SampleWorld.Build(scene);
            WidgetSample.Build(scene.Host);
            new SceneObject("Quit On Esc", scene.Host).AddComponent<QuitOnCancel>();
        });
#endif
        Client.Preview.MatchScreenPreview.Register(scenes);
        Modes.Expedition.Editor.StageEditorScene.Register(scenes);
        Modes.Expedition.ExpeditionPreview.Register(scenes);
    }
}
