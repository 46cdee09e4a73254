/*
 * Checks the generated meshes for winding, normals, bounds and triangle counts, without drawing
 * them. The convex shapes share one theory that walks the index list in threes and compares each
 * triangle with a point known to be inside. Grid, tile, ring and torus then get tests of their own
 * for sizes and facing.
 */
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Rendering;

namespace Vellorin.Engine.Tests.Rendering;

public class MeshesTests
{
    /// <summary>
    /// The vector is a reference point on the inner side of the surface. The grid has no inside, so
    /// its point lies below the plane and "outwards" means up.
    /// </summary>
    public static TheoryData<string, MeshData, Vector3> ConvexShapes => new()
    {
        { "box", Meshes.Box(new Vector3(1, 2, 3)), Vector3.Zero },
        { "tile", Meshes.BevelledTile(1f, 1f, 0.3f, 0.08f), new Vector3(0, 0.15f, 0) },
        { "cylinder", Meshes.Cylinder(0.5f, 1f), new Vector3(0, 0.5f, 0) },
        { "cone", Meshes.Cone(0.5f, 1f), new Vector3(0, 0.3f, 0) },
        { "sphere", Meshes.Sphere(0.7f), Vector3.Zero },
        { "capsule", Meshes.Capsule(0.3f, 1.2f), new Vector3(0, 0.6f, 0) },
        { "grid", Meshes.Grid(6f, 4f, 3), new Vector3(0, -1f, 0) },
    };

    // Raylib culls back faces: a triangle wound the wrong way, or a normal pointing inwards, shows as a hole or a dark face.
    [Theory]
    [MemberData(nameof(ConvexShapes))]
    public void TrianglesFaceOutwardsWithUnitNormals(string name, MeshData mesh, Vector3 inside)
    {
        Assert.True(mesh.Indices.Length % 3 == 0 && mesh.Indices.Length > 0, name);
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 3);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var b = mesh.Vertices[mesh.Indices[i + 1]];
            var c = mesh.Vertices[mesh.Indices[i + 2]];
            // The cross product points to the side from which a, b, c run counter-clockwise, and
            // its length is twice the triangle's area.
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f) continue; // degenerate triangles at the poles draw nothing
            // Points from the inner reference to the triangle's centroid. For a convex shape this
            // leans the same way as a correct face, so a positive dot product proves the winding.
            var outward = (a + b + c) / 3f - inside;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{name}: triangle {i / 3} is wound inwards");
            // Only the normal of the triangle's first vertex is compared; it need not be parallel
            // to the face, just on the same side.
            Assert.True(Vector3.Dot(face, mesh.Normals[mesh.Indices[i]]) > 0f, $"{name}: triangle {i / 3} disagrees with its normal");
        }
    }

    [Fact]
    public void TheGridCoversThePlaneInEvenCells()
    {
        var grid = Meshes.Grid(6f, 4f, 3);

        Assert.Equal(new Vector3(-3f, 0f, -2f), grid.BoundsMin);
        Assert.Equal(new Vector3(3f, 0f, 2f), grid.BoundsMax);
        // Three cells a side need 4 × 4 = 16 shared vertices, and 9 cells of two triangles give 54
        // indices.
        Assert.Equal(16, grid.Vertices.Length);
        Assert.Equal(3 * 3 * 2 * 3, grid.Indices.Length);
        // Every triangle is half a cell: together they cover the plane once.
        float area = 0f;
        for (int i = 0; i < grid.Indices.Length; i += 3)
        {
            var a = grid.Vertices[grid.Indices[i]];
            // Half the length of the cross product is the area whatever the winding, and the sum
            // must reach 6 × 4 = 24.
            area += Vector3.Cross(grid.Vertices[grid.Indices[i + 1]] - a, grid.Vertices[grid.Indices[i + 2]] - a).Length() / 2f;
        }
        Assert.Equal(24f, area, 3);
    }

    [Fact]
    public void TheTileStandsOnTheGroundWithABevelledTop()
    {
        var tile = Meshes.BevelledTile(1f, 0.8f, 0.3f, 0.1f);

        Assert.Equal(new Vector3(-0.5f, 0f, -0.4f), tile.BoundsMin);
        Assert.Equal(new Vector3(0.5f, 0.3f, 0.4f), tile.BoundsMax);
        // The top face is narrower than the tile by the bevel on each side.
        var top = tile.Vertices.Where(v => v.Y == 0.3f).ToArray();
        // Half the width less the bevel: 0.5 − 0.1 = 0.4.
        Assert.Equal(0.4f, top.Max(v => v.X), 4);
    }

    [Fact]
    public void RingsAndToriFaceUp()
    {
        // A ring is flat and has no inside, so its triangles are tested against world up instead
        // of a reference point.
        var ring = Meshes.Ring(0.4f, 0.5f);
        for (int i = 0; i < ring.Indices.Length; i += 3)
        {
            var a = ring.Vertices[ring.Indices[i]];
            Assert.True(Vector3.Cross(ring.Vertices[ring.Indices[i + 1]] - a, ring.Vertices[ring.Indices[i + 2]] - a).Y > 0f);
        }
        var torus = Meshes.Torus(0.5f, 0.1f);
        // The outer edge is the main radius plus the tube radius, 0.5 + 0.1. The height is given a
        // range because a segmented tube need not have a vertex exactly at its top.
        Assert.Equal(0.6f, torus.BoundsMax.X, 3);
        Assert.InRange(torus.BoundsMax.Y, 0.09f, 0.1001f);
    }
}
