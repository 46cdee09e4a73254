using System.Numerics;
using Vellorin.Engine.Backends;

namespace Vellorin.Engine.Rendering;

/// <summary>
/// Small generated meshes with normals, centred on the origin unless said otherwise. Shapes are built once
/// and shared: <see cref="MeshData"/> is uploaded once per instance, so callers should reuse them.
/// </summary>
public static class Meshes
{
    private static readonly Lazy<MeshData> unitCube = new(() => Box(Vector3.One));
    private static readonly Lazy<MeshData> unitSphere = new(() => Sphere(0.5f, 16, 24));
    private static readonly Lazy<MeshData> unitCylinder = new(() => Cylinder(0.5f, 1f, 20));

    /// <summary>A 1×1×1 cube, shared.</summary>
    public static MeshData UnitCube => unitCube.Value;
    /// <summary>A sphere of diameter 1, shared.</summary>
    public static MeshData UnitSphere => unitSphere.Value;
    /// <summary>A cylinder of diameter 1 and height 1 from y = 0 to 1, shared.</summary>
    public static MeshData UnitCylinder => unitCylinder.Value;

    public static MeshData Box(Vector3 size)
    {
        var b = new MeshBuilder();
        AddBox(b, -size / 2f, size / 2f);
        return b.Build();
    }

    /// <summary>
    /// A tile: a box whose top edges are chamfered by <paramref name="bevel"/>; the top face sits at y = height,
    /// the bottom at 0, centred on x and z.
    /// </summary>
    public static MeshData BevelledTile(float width, float depth, float height, float bevel)
    {
        bevel = Math.Clamp(bevel, 0f, MathF.Min(MathF.Min(width, depth) / 2f, height) * 0.99f);
        float hx = width / 2f, hz = depth / 2f, top = height, shoulder = height - bevel;
        float ix = hx - bevel, iz = hz - bevel;
        var b = new MeshBuilder();
        // Top face.
        b.AddQuad(new(-ix, top, iz), new(ix, top, iz), new(ix, top, -iz), new(-ix, top, -iz));
        // Chamfers, corner to corner around the top.
        b.AddQuad(new(-ix, top, -iz), new(ix, top, -iz), new(hx, shoulder, -hz), new(-hx, shoulder, -hz));
        b.AddQuad(new(ix, top, iz), new(-ix, top, iz), new(-hx, shoulder, hz), new(hx, shoulder, hz));
        b.AddQuad(new(ix, top, -iz), new(ix, top, iz), new(hx, shoulder, hz), new(hx, shoulder, -hz));
        b.AddQuad(new(-ix, top, iz), new(-ix, top, -iz), new(-hx, shoulder, -hz), new(-hx, shoulder, hz));
        // Sides.
        b.AddQuad(new(-hx, shoulder, -hz), new(hx, shoulder, -hz), new(hx, 0, -hz), new(-hx, 0, -hz));
        b.AddQuad(new(hx, shoulder, hz), new(-hx, shoulder, hz), new(-hx, 0, hz), new(hx, 0, hz));
        b.AddQuad(new(hx, shoulder, -hz), new(hx, shoulder, hz), new(hx, 0, hz), new(hx, 0, -hz));
        b.AddQuad(new(-hx, shoulder, hz), new(-hx, shoulder, -hz), new(-hx, 0, -hz), new(-hx, 0, hz));
        // Bottom.
        b.AddQuad(new(-hx, 0, -hz), new(hx, 0, -hz), new(hx, 0, hz), new(-hx, 0, hz));
        return b.Build();
    }

    /// <summary>A flat plane at y = 0 facing up.</summary>
    public static MeshData Plane(float width, float depth)
    {
        var b = new MeshBuilder();
        float hx = width / 2f, hz = depth / 2f;
        b.AddQuad(new(-hx, 0, hz), new(hx, 0, hz), new(hx, 0, -hz), new(-hx, 0, -hz));
        return b.Build();
    }

    /// <summary>
    /// A plane cut into a grid of <paramref name="cells"/> by <paramref name="cells"/> quads, for surfaces lit
    /// at the vertices (see <see cref="Material.LitAtVertices"/>): what changes along the eye (highlight, fog)
    /// then follows the grid instead of being stretched over two triangles.
    /// </summary>
    public static MeshData Grid(float width, float depth, int cells)
    {
        cells = Math.Clamp(cells, 1, 250);
        var b = new MeshBuilder();
        float hx = width / 2f, hz = depth / 2f;
        for (int j = 0; j <= cells; j++)
            for (int i = 0; i <= cells; i++)
                b.AddVertex(new Vector3(-hx + width * i / cells, 0, hz - depth * j / cells), Vector3.UnitY, new Vector2((float)i / cells, (float)j / cells));
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                ushort a = (ushort)(j * (cells + 1) + i), c = (ushort)(a + cells + 2);
                b.AddTriangle(a, (ushort)(a + 1), c);
                b.AddTriangle(a, c, (ushort)(a + cells + 1));
            }
        return b.Build();
    }

    /// <summary>A capped cylinder standing on y = 0.</summary>
    public static MeshData Cylinder(float radius, float height, int segments = 20) => Frustum(radius, radius, height, segments);

    /// <summary>A cone standing on y = 0 with its tip at y = height.</summary>
    public static MeshData Cone(float radius, float height, int segments = 20) => Frustum(radius, 0f, height, segments);

    /// <summary>A truncated cone (bottom radius, top radius) standing on y = 0, smooth sides and flat caps.</summary>
    public static MeshData Frustum(float bottomRadius, float topRadius, float height, int segments = 20)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        // The side normal leans by the slope so lighting reads the taper.
        float slope = (bottomRadius - topRadius) / height;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * 2f * MathF.PI / segments;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            b.AddVertex(dir * bottomRadius, n, new Vector2((float)i / segments, 0));
            b.AddVertex(dir * topRadius + new Vector3(0, height, 0), n, new Vector2((float)i / segments, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            ushort b0 = (ushort)(i * 2), t0 = (ushort)(i * 2 + 1), b1 = (ushort)(i * 2 + 2), t1 = (ushort)(i * 2 + 3);
            b.AddTriangle(b0, t0, t1);
            b.AddTriangle(b0, t1, b1);
        }
        AddDisc(b, 0f, bottomRadius, segments, down: true);
        if (topRadius > 0f) AddDisc(b, height, topRadius, segments, down: false);
        return b.Build();
    }

    /// <summary>A UV sphere.</summary>
    public static MeshData Sphere(float radius, int rings = 12, int segments = 18)
    {
        var b = new MeshBuilder();
        AddSphereRows(b, Vector3.Zero, radius, rings, segments, 0, rings);
        return b.Build();
    }

    /// <summary>A capsule standing on y = 0: a cylinder of the given total height with hemispherical ends.</summary>
    public static MeshData Capsule(float radius, float height, int rings = 8, int segments = 16)
    {
        height = MathF.Max(height, 2f * radius);
        var b = new MeshBuilder();
        int half = rings;
        // Upper hemisphere, then lower, joined by the straight middle band.
        AddSphereRows(b, new Vector3(0, height - radius, 0), radius, half * 2, segments, 0, half);
        int upperLast = b.VertexCount - (segments + 1);
        int lowerFirst = b.VertexCount;
        AddSphereRows(b, new Vector3(0, radius, 0), radius, half * 2, segments, half, half * 2);
        StitchRows(b, upperLast, lowerFirst, segments);
        return b.Build();
    }

    /// <summary>A torus lying flat (around the Y axis).</summary>
    public static MeshData Torus(float majorRadius, float minorRadius, int majorSegments = 24, int minorSegments = 10)
    {
        var b = new MeshBuilder();
        for (int i = 0; i <= majorSegments; i++)
        {
            float u = i * 2f * MathF.PI / majorSegments;
            var dir = new Vector3(MathF.Cos(u), 0, MathF.Sin(u));
            for (int j = 0; j <= minorSegments; j++)
            {
                float v = j * 2f * MathF.PI / minorSegments;
                var n = dir * MathF.Cos(v) + Vector3.UnitY * MathF.Sin(v);
                b.AddVertex(dir * majorRadius + n * minorRadius, n, new Vector2((float)i / majorSegments, (float)j / minorSegments));
            }
        }
        int row = minorSegments + 1;
        for (int i = 0; i < majorSegments; i++)
        {
            for (int j = 0; j < minorSegments; j++)
            {
                ushort a = (ushort)(i * row + j), c = (ushort)((i + 1) * row + j);
                b.AddTriangle(a, (ushort)(a + 1), (ushort)(c + 1));
                b.AddTriangle(a, (ushort)(c + 1), c);
            }
        }
        return b.Build();
    }

    /// <summary>A flat ring (annulus) at y = 0 facing up, for selection marks and auras.</summary>
    public static MeshData Ring(float innerRadius, float outerRadius, int segments = 32)
    {
        var b = new MeshBuilder();
        for (int i = 0; i <= segments; i++)
        {
            float a = i * 2f * MathF.PI / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            b.AddVertex(dir * innerRadius, Vector3.UnitY);
            b.AddVertex(dir * outerRadius, Vector3.UnitY);
        }
        for (int i = 0; i < segments; i++)
        {
            ushort i0 = (ushort)(i * 2), o0 = (ushort)(i * 2 + 1), i1 = (ushort)(i * 2 + 2), o1 = (ushort)(i * 2 + 3);
            b.AddTriangle(i0, i1, o1);
            b.AddTriangle(i0, o1, o0);
        }
        return b.Build();
    }

    private static void AddBox(MeshBuilder b, Vector3 min, Vector3 max)
    {
        var (x0, y0, z0) = (min.X, min.Y, min.Z);
        var (x1, y1, z1) = (max.X, max.Y, max.Z);
        b.AddQuad(new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0), new(x0, y1, z0)); // top
        b.AddQuad(new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), new(x0, y0, z1)); // bottom
        b.AddQuad(new(x0, y1, z0), new(x1, y1, z0), new(x1, y0, z0), new(x0, y0, z0)); // -z
        b.AddQuad(new(x1, y1, z1), new(x0, y1, z1), new(x0, y0, z1), new(x1, y0, z1)); // +z
        b.AddQuad(new(x1, y1, z0), new(x1, y1, z1), new(x1, y0, z1), new(x1, y0, z0)); // +x
        b.AddQuad(new(x0, y1, z1), new(x0, y1, z0), new(x0, y0, z0), new(x0, y0, z1)); // -x
    }

    private static void AddDisc(MeshBuilder b, float y, float radius, int segments, bool down)
    {
        var n = down ? -Vector3.UnitY : Vector3.UnitY;
        ushort center = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        ushort first = (ushort)b.VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * 2f * MathF.PI / segments;
            b.AddVertex(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), n);
        }
        for (int i = 0; i < segments; i++)
        {
            ushort p = (ushort)(first + i), q = (ushort)(first + i + 1);
            if (down) b.AddTriangle(center, p, q);
            else b.AddTriangle(center, q, p);
        }
    }

    /// <summary>Rows of a UV sphere from ring <paramref name="fromRing"/> to <paramref name="toRing"/> (0 = top pole), stitched.</summary>
    private static void AddSphereRows(MeshBuilder b, Vector3 center, float radius, int rings, int segments, int fromRing, int toRing)
    {
        int first = b.VertexCount;
        for (int r = fromRing; r <= toRing; r++)
        {
            float phi = r * MathF.PI / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = s * 2f * MathF.PI / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.AddVertex(center + n * radius, n, new Vector2((float)s / segments, (float)r / rings));
            }
        }
        for (int r = 0; r < toRing - fromRing; r++) StitchRows(b, first + r * (segments + 1), first + (r + 1) * (segments + 1), segments);
    }

    private static void StitchRows(MeshBuilder b, int upper, int lower, int segments)
    {
        for (int s = 0; s < segments; s++)
        {
            ushort a = (ushort)(upper + s), c = (ushort)(lower + s);
            b.AddTriangle(a, (ushort)(a + 1), (ushort)(c + 1));
            b.AddTriangle(a, (ushort)(c + 1), c);
        }
    }
}
