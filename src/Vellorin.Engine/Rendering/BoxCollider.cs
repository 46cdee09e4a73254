using System.Numerics;
using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Rendering;

/// <summary>A box in its object's local space that ray casts can hit while it is enabled.</summary>
public sealed class BoxCollider : Component
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    protected internal override bool WantsUpdate => false;

    protected internal override void OnEnable() => WorldRegistry.For(Host).Colliders.Add(this);

    protected internal override void OnDisable() => WorldRegistry.For(Host).Colliders.Remove(this);

    /// <summary>Distance along the ray to this box, or null when the ray misses it.</summary>
    public float? Intersect(in Ray ray) => BoxIntersection.Intersect(ray, Center, Size, Transform.WorldMatrix);
}
