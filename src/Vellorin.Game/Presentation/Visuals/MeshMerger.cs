/*
 * Replaces the plain mesh parts under a root with at most two merged meshes. Merge gathers the
 * renderers, takes the meshes from the cache or has Build bake them in the root's space, then
 * destroys the source objects and adds the merged parts. A cache key must stand for one fixed set
 * of parts, because a hit is not compared with what the root holds.
 */
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Presentation.Visuals;

/// <summary>
/// Folds the plain parts of a figure (or of the scenery) into one mesh coloured per vertex, and its faction
/// parts into a second one, so that a figure costs a few draws instead of one per part. Glowing, pulsing and
/// see-through parts stay apart, as their materials differ. Merged meshes are shared by every figure of a kind.
/// </summary>
public static class MeshMerger
{
    private static readonly Dictionary<string, (MeshData? Body, MeshData? Faction)> cache = new(StringComparer.Ordinal);

    /// <summary>
    /// The merged materials carry no transparency, glow, pulse or texture, so a part that has one
    /// of these would lose it.
    /// </summary>
    private static bool IsPlain(Material m) =>
        !m.IsTransparent && m.GetFloat(Material.Emission) == 0f && m.GetFloat(Material.PulseIntensity) == 0f && m.Texture.IsNone;

    public static void Merge(SceneObject root, string? cacheKey = null)
    {
        // Inactive parts are left out and stay as they are. The list is made up front because its
        // objects are destroyed below.
        var renderers = root.GetComponentsInChildren<MeshRenderer>(includeInactive: false)
            .Where(r => r.Mesh is not null && r.Material is { } m && IsPlain(m) && r.Materials.Count == 1).ToList();
        if (renderers.Count < 2) return;
        (MeshData? Body, MeshData? Faction) meshes = (null, null);
        bool cached = false;
        // The lock covers the lookup and the store but not the baking, so two threads may bake the
        // same key; the later store wins.
        lock (cache) cached = cacheKey is not null && cache.TryGetValue(cacheKey, out meshes);
        if (!cached)
        {
            // Part to world, then world to root: the result does not depend on where the root
            // stands, so a cached mesh fits another figure in another place.
            Matrix4x4.Invert(root.Transform.WorldMatrix, out var toRoot);
            var body = new List<(MeshRenderer, Matrix4x4)>();
            var faction = new List<(MeshRenderer, Matrix4x4)>();
            foreach (var r in renderers)
                (r.Material!.Name == FigureShapes.FactionMaterialName ? faction : body).Add((r, r.Transform.WorldMatrix * toRoot));
            meshes = (Build(body, vertexColors: true), Build(faction, vertexColors: false));
            if (cacheKey is not null) lock (cache) cache[cacheKey] = meshes;
        }
        // Comes after Build, which still reads the renderers, so a failed merge leaves the figure
        // whole. The whole object goes, not just its renderer.
        foreach (var r in renderers) SceneObject.DestroyImmediate(r.SceneObject);
        if (meshes.Body is { } b) FigureShapes.Part(root, b, new Material(ColorRgba.White, "Merged body"), Vector3.Zero, name: "Merged body");
        if (meshes.Faction is { } f) FigureShapes.Part(root, f, new Material(PresentationLook.AllyColor, FigureShapes.FactionMaterialName), Vector3.Zero, name: "Merged faction");
    }

    private static MeshData? Build(List<(MeshRenderer Renderer, Matrix4x4 Matrix)> parts, bool vertexColors)
    {
        if (parts.Count == 0) return null;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<ColorRgba>();
        var indices = new List<ushort>();
        foreach (var (renderer, matrix) in parts)
        {
            var mesh = renderer.Mesh!;
            // Indices are 16 bits wide: 60000 vertices plus a part of 6000 would pass 65535, so
            // this throws before an index can wrap round.
            if (vertices.Count + mesh.Vertices.Length > ushort.MaxValue) throw new InvalidOperationException("Too many vertices to merge under " + renderer.SceneObject.Name + ".");
            Matrix4x4.Invert(matrix, out var inverse);
            // The inverse transpose keeps normals at right angles to surfaces under uneven scale:
            // stretched by 2 along X, a normal (1, 1, 0) becomes (0.5, 1, 0) before normalizing.
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var color = vertexColors ? renderer.Material!.Color : ColorRgba.White;
            int start = vertices.Count;
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                vertices.Add(Vector3.Transform(mesh.Vertices[i], matrix));
                var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                // Normalizing a zero vector would give NaN, so such a normal points up instead.
                normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
                colors.Add(color);
            }
            // Each part counts its indices from 0; with 100 vertices already merged, its index 3
            // becomes 103.
            foreach (var index in mesh.Indices) indices.Add((ushort)(start + index));
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return new MeshData { Vertices = [.. vertices], Normals = [.. normals], Colors = [.. colors], Indices = [.. indices], BoundsMin = min, BoundsMax = max };
    }
}
