using System.Numerics;
using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Input;

/// <summary>
/// Finds the 3D object under a point of the logical canvas (a ray from the main camera against the
/// colliders). Without one, pointer events reach only the interface.
/// </summary>
public interface IWorldRaycaster
{
    bool Raycast(Vector2 logicalPosition, out WorldRaycastHit hit);
}

public readonly record struct WorldRaycastHit(SceneObject SceneObject, Vector3 Point, float Distance);
