using System.Numerics;
using Vellorin.Engine.Rendering;

namespace Vellorin.Engine.Input;

/// <summary>The default world ray cast: from the main camera through the pointer, against the box colliders.</summary>
public sealed class MainCameraRaycaster : IWorldRaycaster
{
    public float MaxDistance { get; set; } = float.PositiveInfinity;

    public bool Raycast(Vector2 logicalPosition, out WorldRaycastHit hit)
    {
        hit = default;
        var camera = CameraComponent.Main;
        if (camera is null) return false;
        if (!Physics.Raycast(camera.Host, camera.ScreenPointToRay(logicalPosition), out var h, MaxDistance)) return false;
        hit = new WorldRaycastHit(h.SceneObject, h.Point, h.Distance);
        return true;
    }
}
