/*
 * Builds the fixed scene around a board centred on the origin, with distances measured from half
 * the board's size so that trees, rocks and braziers stand outside it. Ground, slab and rim are
 * separate top-level objects; the rest hangs under one Scenery object, whose plain parts are
 * folded together by the closing MeshMerger call. That call must stay last, since parts added
 * later would not be merged. It passes no cache key, so each board size gets its own mesh.
 */
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Rendering.Particles;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Presentation.Visuals;

/// <summary>The ground, the board's stone slab, trees, rocks, hills and four braziers around the board.</summary>
public static class Surroundings
{
    public static void Build(EngineHost host, int columns, int rows)
    {
        // The fixed seed repeats the same layout for the same board size. Trees and rocks draw
        // from it in turn, so adding, removing or reordering a draw shifts everything placed after
        // it.
        var random = new Random(12345);
        var scenery = new SceneObject("Scenery", host);
        // Cells of a unit and a half: fine enough for the fog and the broad highlight to be lit at the vertices.
        Static(host, "Ground", Meshes.Grid(60f, 60f, 40), new Material(new ColorRgba(58, 76, 54)) { LitAtVertices = true }, new Vector3(0, -0.3f, 0));
        // The added 0.8 leaves a border of 0.4 on each side of the board; the rim above it leaves
        // 0.175.
        Static(host, "Board slab", Meshes.BevelledTile(columns + 0.8f, rows + 0.8f, 0.3f, 0.08f), new Material(new ColorRgba(96, 70, 48)), new Vector3(0, -0.3f, 0));
        Static(host, "Board rim", Meshes.BevelledTile(columns + 0.35f, rows + 0.35f, 0.04f, 0.02f), new Material(new ColorRgba(62, 46, 34)), new Vector3(0, -0.02f, 0));
        var trunk = Meshes.Cylinder(0.08f, 0.5f, 8);
        var crown = Meshes.Cone(0.42f, 1.1f, 10);
        var rock = Meshes.Sphere(0.3f, 6, 8);
        var leaves = new[] { new Material(new ColorRgba(46, 98, 58)), new Material(new ColorRgba(58, 112, 60)), new Material(new ColorRgba(40, 86, 66)) };
        var bark = new Material(new ColorRgba(86, 60, 40));
        var stone = new Material(new ColorRgba(110, 112, 116));
        float halfW = columns / 2f;
        for (int i = 0; i < 30; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            // Even trees go left, odd ones right. With 6 columns halfW is 3, so a tree stands
            // between 6.4 and 11.4 from the middle.
            float x = side * (halfW + 3.4f + (float)random.NextDouble() * 5f);
            // With 6 rows this runs from -4 to just under 11, so the trees reach further behind
            // the far edge than before the near one.
            float z = -rows / 2f - 1f + (float)random.NextDouble() * (rows + 9f);
            float s = 0.8f + (float)random.NextDouble() * 0.7f;
            var tree = new SceneObject("Tree", host, scenery.Transform);
            tree.Transform.LocalPosition = new Vector3(x, -0.3f, z);
            tree.Transform.LocalScale = new Vector3(s);
            FigureShapes.Part(tree, trunk, bark, Vector3.Zero);
            FigureShapes.Part(tree, crown, leaves[i % 3], new Vector3(0, 0.4f, 0));
            // The upper cone is three quarters the size and takes the next leaf colour, so the two
            // cones of a tree differ in shade.
            FigureShapes.Part(tree, crown, leaves[(i + 1) % 3], new Vector3(0, 0.85f, 0), new Vector3(0.75f));
        }
        for (int i = 0; i < 10; i++)
        {
            float x = (i % 2 == 0 ? -1f : 1f) * (halfW + 2.6f + (float)random.NextDouble() * 1.5f);
            // Rocks step by a fixed 1.2 along Z whatever the row count, so the last is 10.8 beyond
            // the first.
            var r = Static(host, "Rock", rock, stone, new Vector3(x, -0.28f, -rows / 2f + i * 1.2f), scenery);
            r.Transform.LocalScale = new Vector3(0.6f + (float)random.NextDouble(), 0.5f, 0.7f + (float)random.NextDouble() * 0.6f);
        }
        var hill = Meshes.Sphere(1f, 10, 16);
        for (int i = 0; i < 8; i++)
        {
            // Hills run from X -14 to 14 in steps of 4, and their depth cycles through 0, 1.5 and
            // 3 to break up the line. Their centres lie below the ground, so only the tops show.
            var h = Static(host, "Hill", hill, new Material(new ColorRgba(48, 64, 60)), new Vector3(-14f + i * 4f, -1.2f, rows / 2f + 12f + (i % 3) * 1.5f), scenery);
            h.Transform.LocalScale = new Vector3(4.5f, 2.2f + (i % 2) * 0.8f, 3f);
        }
        var post = Meshes.Cylinder(0.06f, 0.7f, 10);
        var bowl = Meshes.Frustum(0.1f, 0.2f, 0.14f, 16);
        var iron = new Material(new ColorRgba(64, 60, 58));
        // The glow keeps the embers out of the merge, so they stay as separate parts sharing this
        // material.
        var embers = PresentationLook.Glow(new ColorRgba(255, 140, 50), 1.4f);
        // Braziers stand 0.75 outside the board's corners: at 3.75 for 6 columns.
        float cx = halfW + 0.75f, cz = rows / 2f + 0.75f;
        int seed = 1;
        foreach (var c in new[] { new Vector3(-cx, -0.3f, -cz), new Vector3(cx, -0.3f, -cz), new Vector3(-cx, -0.3f, cz), new Vector3(cx, -0.3f, cz) })
        {
            var brazier = new SceneObject("Brazier", host, scenery.Transform);
            brazier.Transform.LocalPosition = c;
            FigureShapes.Part(brazier, post, iron, Vector3.Zero);
            FigureShapes.Part(brazier, bowl, iron, new Vector3(0, 0.7f, 0));
            FigureShapes.Part(brazier, Meshes.Sphere(0.16f, 6, 10), embers, new Vector3(0, 0.82f, 0), new Vector3(1f, 0.35f, 1f));
            var fire = new SceneObject("Fire", host, brazier.Transform);
            fire.Transform.LocalPosition = new Vector3(0, 0.86f, 0);
            // Seeds 1 to 4 give each fire its own random sequence, so the four do not flicker
            // alike, and leave the layout's draws untouched.
            fire.AddComponent(new ParticleSystemComponent { Settings = ParticlePresets.Fire, PlayOnAwake = true, Random = new Random(seed++) });
        }
        // The scenery never moves: one mesh for all of it.
        MeshMerger.Merge(scenery);
    }

    /// <summary>
    /// The position is local to the parent. Without a parent the object is top-level and the merge
    /// of the scenery does not reach it.
    /// </summary>
    private static SceneObject Static(EngineHost host, string name, MeshData mesh, Material material, Vector3 position, SceneObject? parent = null)
    {
        var obj = new SceneObject(name, host, parent?.Transform);
        obj.Transform.LocalPosition = position;
        obj.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        return obj;
    }
}
