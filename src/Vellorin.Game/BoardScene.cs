using System.Numerics;
using Vellorin.Engine;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game;

/// <summary>The "Board" scene: the empty board seen from the ally side, lit by the sun, with the title over it.</summary>
internal static class BoardScene
{
    public const string Name = "Board";

    private static readonly ColorRgba AllyTile = new(70, 110, 170);
    private static readonly ColorRgba EnemyTile = new(170, 80, 70);

    public static void Register(SceneManager scenes, int columns, int rows) => scenes.Register(Name, scene => Build(scene, columns, rows));

    public static void Build(Scene scene, int columns, int rows)
    {
        var host = scene.Host;
        var centre = new Vector3((columns - 1) / 2f, 0f, (rows - 1) / 2f);
        var camera = new SceneObject("Main Camera", host) { Tag = CameraComponent.MainCameraTag };
        camera.Transform.LocalPosition = centre + new Vector3(0f, 7.5f, -6.5f);
        camera.Transform.LookAt(centre + new Vector3(0f, 0f, 0.4f));
        camera.AddComponent(new CameraComponent { FieldOfViewDegrees = 45f });

        var sun = new SceneObject("Sun", host) { Tag = "Sun" };
        sun.Transform.LookAt(new Vector3(-0.4f, -1f, 0.6f));
        sun.AddComponent(new Light { Kind = LightKind.Directional, Color = new ColorRgba(255, 240, 220), Intensity = 1f });
        new SceneObject("Ambient", host).AddComponent(new Light { Kind = LightKind.Ambient, Color = new ColorRgba(120, 130, 170), Intensity = 0.5f });

        var board = new SceneObject("Board", host) { Tag = "Board" };
        var tileMesh = Meshes.BevelledTile(0.92f, 0.92f, 0.2f, 0.06f);
        var ally = new Material(AllyTile, "Ally tile");
        var enemy = new Material(EnemyTile, "Enemy tile");
        for (int x = 0; x < columns; x++)
        {
            for (int y = 0; y < rows; y++)
            {
                var tile = new SceneObject($"Tile {x},{y}", board.Transform);
                // Column 0 is at the player's left as seen from the camera behind the ally rows.
                tile.Transform.LocalPosition = new Vector3(columns - 1 - x, 0f, y);
                tile.AddComponent(new MeshRenderer { Mesh = tileMesh, Material = y < rows / 2 ? ally : enemy });
                tile.AddComponent(new BoxCollider { Size = new Vector3(0.92f, 0.2f, 0.92f) });
            }
        }

        var canvas = UiBuilder.Canvas("UI");
        var title = UiBuilder.Label(canvas.Transform, EngineInfo.WindowTitle, 36, TextAlignment.TopLeft, "Title");
        title.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(24, 18), new Vector2(400, 48));

        new SceneObject("Quit On Esc", host).AddComponent<QuitOnCancel>();
    }
}
