using System.Numerics;
using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Rendering;

/// <summary>The first collider a ray met, where, and how far from the ray's origin.</summary>
public readonly record struct RaycastHit(BoxCollider Collider, Vector3 Point, float Distance)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
}
