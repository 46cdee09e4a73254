using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Client.Preview;

/// <summary>
/// The 3D side of a match screen without the animated board: camera, sun with day and night, the board with
/// its tiles and figures and the attacker/defender sign. Shared by the screen preview and the screen tests.
/// </summary>
public static class MatchScreenWorld
{
    public static SimpleMatchBoard Build(EngineHost host, BoardLogic logic)
    {
        int columns = logic.numberOfColumns, rows = logic.numberOfRows;
        var centre = new Vector3((columns - 1) / 2f, 0f, (rows - 1) / 2f);
        var camera = new SceneObject("Main Camera", host) { Tag = CameraComponent.MainCameraTag };
        // Behind the ally edge, high enough that the panel at the bottom of the screen leaves the board clear.
        camera.Transform.LocalPosition = centre + new Vector3(0f, 8.6f, -5.7f);
        camera.Transform.LookAt(centre + new Vector3(0f, 0f, -1.5f));
        camera.AddComponent(new CameraComponent { FieldOfViewDegrees = 46f, Background = new ColorRgba(22, 26, 38) });

        var sunObj = new SceneObject("Sun", host) { Tag = GamePhaseAnnouncer.SunTag };
        sunObj.Transform.LookAt(new Vector3(-0.4f, -1f, 0.6f));
        var sun = sunObj.AddComponent(new Light { Kind = LightKind.Directional, Color = new ColorRgba(255, 240, 220), Intensity = 1f });
        var ambient = new SceneObject("Ambient", sunObj.Transform).AddComponent(new Light { Kind = LightKind.Ambient, Color = new ColorRgba(120, 130, 170), Intensity = 0.5f });
        sunObj.AddComponent(new SimpleDayNight { sun = sun, ambient = ambient });

        var ground = new SceneObject("Ground", host);
        ground.Transform.LocalPosition = centre + new Vector3(0, -0.12f, 0);
        ground.AddComponent(new MeshRenderer { Mesh = Meshes.Box(new Vector3(columns + 1.2f, 0.1f, rows + 1.2f)), Material = new Material(new ColorRgba(46, 52, 60), "Ground") });

        var board = SimpleMatchBoard.Create(host, logic);
        board.SceneObject.AddComponent<UnselectAllOnPointerDown>();
        BuildSign(board.Transform, new Vector3(columns + 0.1f, 0.05f, 1f));
        return board;
    }

    /// <summary>The flags beside the board that tell whether the player attacks or defends next.</summary>
    public static AttackerDefenderSign BuildSign(Transform board, Vector3 localPosition) => AttackerDefenderSign.Build(board, localPosition);

    /// <summary>Screen point (canvas units) of a board tile's centre, for scripted pointers.</summary>
    public static Vector2 TileScreenPoint(IBoardTile tile)
    {
        var camera = CameraComponent.Main ?? throw new InvalidOperationException("No main camera.");
        var p = camera.WorldToScreenPoint(tile.WorldPosition + new Vector3(0, 0.1f, 0));
        return new Vector2(p.X, p.Y);
    }
}
