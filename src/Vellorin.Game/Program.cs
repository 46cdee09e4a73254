using System.Numerics;
using Raylib_cs;
using Vellorin.Game.Data;
using Vellorin.Rules.Model;

namespace Vellorin.Game;

internal static class Program
{
    // First window: draws the default board until the engine layer takes over.
    private static int Main(string[] args)
    {
        string? screenshot = null;
        int frames = -1;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--screenshot" && i + 1 < args.Length) screenshot = args[++i];
            else if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
        }
        if (screenshot != null && frames < 0) frames = 3;

        if (!DataFolder.TryLoadCatalog(DataFolder.DefaultPath, Console.Error, out GameCatalog? catalog)) return 2;
        int columns = catalog.Board.numberOfColumns, rows = catalog.Board.numberOfRows;
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Vellorin");
        Raylib.SetExitKey(KeyboardKey.Escape);
        Raylib.SetTargetFPS(60);
        var camera = new Camera3D(new Vector3(columns / 2f, 9f, -6.5f), new Vector3(columns / 2f, 0f, rows / 2f - 0.5f), Vector3.UnitY, 45f, CameraProjection.Perspective);
        int frame = 0;
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(24, 28, 40, 255));
            Raylib.BeginMode3D(camera);
            for (int x = 0; x < columns; x++)
            {
                for (int y = 0; y < rows; y++)
                {
                    var c = y < rows / 2 ? new Color(70, 110, 170, 255) : new Color(170, 80, 70, 255);
                    var pos = new Vector3(columns - 1 - x + 0.5f, 0f, y);
                    Raylib.DrawCube(pos, 0.92f, 0.2f, 0.92f, c);
                    Raylib.DrawCubeWires(pos, 0.92f, 0.2f, 0.92f, new Color(20, 20, 20, 255));
                }
            }
            Raylib.EndMode3D();
            Raylib.DrawText("Vellorin", 20, 20, 32, Color.RayWhite);
            Raylib.EndDrawing();
            frame++;
            if (frames >= 0 && frame >= frames)
            {
                if (screenshot != null) Raylib.TakeScreenshot(screenshot);
                break;
            }
        }
        Raylib.CloseWindow();
        return 0;
    }
}
