using System.Numerics;

namespace Vellorin.Engine.Rendering;

/// <summary>Ray against an oriented box given by its local centre and size and its local-to-world matrix.</summary>
public static class BoxIntersection
{
    /// <summary>Distance along the ray (world units) to the first point on the box, or null. A ray starting inside hits at 0.</summary>
    public static float? Intersect(in Ray ray, Vector3 center, Vector3 size, in Matrix4x4 localToWorld)
    {
        if (!Matrix4x4.Invert(localToWorld, out var worldToLocal)) return null;
        var origin = Vector3.Transform(ray.Origin, worldToLocal);
        var direction = Vector3.TransformNormal(ray.Direction, worldToLocal);
        var half = size * 0.5f;
        var min = center - half;
        var max = center + half;
        float tMin = 0f, tMax = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo || o > hi) return null;
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return null;
        }
        // The parameter is in local units; measure the distance in the world.
        var worldPoint = Vector3.Transform(origin + direction * tMin, localToWorld);
        return Vector3.Distance(ray.Origin, worldPoint);
    }
}
