using System.Globalization;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Backends.Headless;
using Vellorin.Engine.Backends.Raylib;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Samples;
using Vellorin.Game.Data;
using Vellorin.Rules.Model;

namespace Vellorin.Game;

internal static class Program
{
    private static int Main(string[] args)
    {
        string? screenshot = null;
        int frames = -1;
        string scene = SampleWorld.SceneName;
        bool headless = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--screenshot" when i + 1 < args.Length: screenshot = args[++i]; break;
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0:
                    frames = n;
                    i++;
                    break;
                case "--scene" when i + 1 < args.Length: scene = args[++i]; break;
                case "--headless": headless = true; break;
                case "--help":
                    Console.WriteLine("Vellorin [--scene NAME] [--screenshot FILE --frames N] [--headless]");
                    return 0;
                default:
                    Console.Error.WriteLine("Unknown option: " + args[i] + " (see --help)");
                    return 2;
            }
        }
        if (screenshot != null && frames < 0) frames = 3;

        // The game does not start on broken data.
        if (!DataFolder.TryLoadCatalog(DataFolder.DefaultPath, Console.Error, out GameCatalog? _)) return 2;

        IBackend backend = headless ? new HeadlessBackend { AutoAdvanceSeconds = 1.0 / 60 } : new RaylibBackend(new RaylibBackendOptions { KeepLastFrame = screenshot != null });
        using var host = new EngineHost(backend);
        SampleWorld.Register(host.Scenes);
        if (!host.Scenes.IsRegistered(scene))
        {
            Console.Error.WriteLine("Unknown scene: " + scene + ". Scenes: " + string.Join(", ", host.Scenes.RegisteredScenes));
            return 2;
        }
        new SceneObject("Quit On Escape", host).AddComponent<QuitOnEscape>();
        host.Scenes.Load(scene);
        host.Run(frames);
        if (screenshot != null)
        {
            if (!backend.SaveScreenshot(screenshot))
            {
                Log.Error("Could not save the screenshot to " + screenshot + ".");
                return 1;
            }
            Log.Info("Screenshot saved to " + Path.GetFullPath(screenshot) + ".");
        }
        return 0;
    }
}
