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
        return InputSystem.FindHandler<IBoardTile>(hit.SceneObject);
    }
}
