/*
 * Gathers vertices and triangle indices, then copies them into mesh data with bounds. Callers
 * either add vertices and join them by the returned indices, sharing corners for smooth shading,
 * or add whole faces that get their own vertices and one flat normal. Build comes last and leaves
 * the lists untouched.
 */
using System.Numerics;
using Vellorin.Engine.Backends;

namespace Vellorin.Engine.Rendering;

/// <summary>Collects flat-shaded or smooth triangles and turns them into a <see cref="MeshData"/>.</summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// Position, normal and texture coordinate of one vertex sit at the same index, so these three
    /// lists must grow together.
    /// </summary>
    private readonly List<Vector3> vertices = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> texCoords = [];
    private readonly List<ushort> indices = [];

    public int VertexCount => vertices.Count;

    public ushort AddVertex(Vector3 position, Vector3 normal, Vector2 uv = default)
    {
        // At most 65535 vertices fit, so the highest index returned is 65534.
        if (vertices.Count >= ushort.MaxValue) throw new InvalidOperationException("Mesh has too many vertices for 16-bit indices.");
        vertices.Add(position);
        normals.Add(normal);
        texCoords.Add(uv);
        return (ushort)(vertices.Count - 1);
    }

    public void AddTriangle(ushort a, ushort b, ushort c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A flat quad wound counter-clockwise as seen from the side its normal points to.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        // The normal comes from a, b and c alone, so d should lie in their plane.
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        ushort ia = AddVertex(a, n, new Vector2(0, 0)), ib = AddVertex(b, n, new Vector2(1, 0));
        ushort ic = AddVertex(c, n, new Vector2(1, 1)), id = AddVertex(d, n, new Vector2(0, 1));
        AddTriangle(ia, ib, ic);
        AddTriangle(ia, ic, id);
    }

    public void AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        AddTriangle(AddVertex(a, n), AddVertex(b, n), AddVertex(c, n));
    }

    public MeshData Build()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        // Without vertices the bounds would stay inverted at the float extremes.
        if (vertices.Count == 0) min = max = Vector3.Zero;
        return new MeshData
        {
            Vertices = [.. vertices],
            Normals = [.. normals],
            TexCoords = [.. texCoords],
            Indices = [.. indices],
            BoundsMin = min,
            BoundsMax = max,
        };
    }
}
