using System.Numerics;
using Vellorin.Engine.Input;
using Vellorin.Engine.Rendering;

namespace Vellorin.Game.Client;

/// <summary>The tile under a point of the screen: a ray from the main camera, at most 20 units long.</summary>
public static class TileRaycast
{
    public const float MaxDistance = 20f;

    public static IBoardTile? GetTileUnderPointer(Vector2 logicalPosition)
    {
        var camera = CameraComponent.Main;
        if (camera is null) return null;
        if (!Physics.Raycast(camera.Host, camera.ScreenPointToRay(logicalPosition), out var hit, MaxDistance)) return null;
        var tile = InputSystem.FindHandler<IBoardTile>(hit.SceneObject);
        if (tile is not null) return tile;
        // A figure stands above its tile and catches the ray first: the tile under it is meant.
        var unit = InputSystem.FindHandler<IBoardUnit>(hit.SceneObject);
        return unit is null ? null : MatchServices.Active.Locator.FindBoard()?.GetTile(unit.Position);
    }
}
