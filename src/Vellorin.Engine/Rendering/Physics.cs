using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Rendering;

/// <summary>Ray casts against the enabled box colliders of the current host.</summary>
public static class Physics
{
    /// <summary>The nearest collider the ray hits within <paramref name="maxDistance"/>; false when none.</summary>
    public static bool Raycast(in Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("No engine host is running on this thread.");
        return Raycast(host, ray, out hit, maxDistance);
    }

    public static bool Raycast(EngineHost host, in Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (ray.Direction.LengthSquared() < 1e-12f) return false;
        var normalized = new Ray(ray.Origin, System.Numerics.Vector3.Normalize(ray.Direction));
        bool found = false;
        float best = maxDistance;
        var colliders = WorldRegistry.For(host).Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (!collider.IsActiveAndEnabled) continue;
            if (collider.Intersect(normalized) is float d && d <= best)
            {
                // Equal distances keep the first registered, so results do not flicker.
                if (found && d == best) continue;
                best = d;
                hit = new RaycastHit(collider, normalized.GetPoint(d), d);
                found = true;
            }
        }
        return found;
    }
}
