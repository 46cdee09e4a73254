using System.Numerics;
using Vellorin.Engine.Input;
using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Rendering;

/// <summary>Pointer routing into the world: the main camera's ray through the letterboxed pointer, against the colliders.</summary>
public sealed class MainCameraRaycaster(EngineHost host) : IWorldRaycaster
{
    public float MaxDistance { get; set; } = 500f;

    public bool Raycast(Vector2 screenPosition, out WorldRaycastHit hit)
    {
        hit = default;
        host.MakeCurrent();
        if (CameraComponent.Main is not { } camera) return false;
        var logical = host.Input.Letterbox.ScreenToLogical(screenPosition);
        if (!Physics.Raycast(host, camera.ScreenPointToRay(logical), out var h, MaxDistance)) return false;
        hit = new WorldRaycastHit(h.SceneObject, h.Point, h.Distance);
        return true;
    }
}
