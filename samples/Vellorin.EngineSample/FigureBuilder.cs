/*
 * Assembles a figure as a small tree of scene objects. Build makes the root and its base, then
 * passes the root and one trim material to the method for the requested kind, which adds its
 * pieces through Part. Each piece is a direct child of the root and is placed in the root's own
 * coordinates, so moving the root moves the whole figure. Meshes held in static fields are shared
 * between figures, while materials are created anew for each build.
 */
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;

namespace Vellorin.EngineSample;

/// <summary>
/// Small figures made of primitives, each with its own silhouette, facing −Z, standing on y = 0, with the
/// faction's colour on shields, hats and banners.
/// </summary>
public static class FigureBuilder
{
    /// <summary>
    /// The positions below treat capsules, cones, frustums and cylinders as starting at their lower
    /// end, and spheres, tori and cubes as centred. They are literal numbers, so changing a height
    /// here means moving the parts that rest on it.
    /// </summary>
    private static readonly MeshData Body = Meshes.Capsule(0.16f, 0.52f);
    private static readonly MeshData Head = Meshes.Sphere(0.11f, 10, 14);
    private static readonly MeshData Helmet = Meshes.Cone(0.125f, 0.16f, 14);
    private static readonly MeshData Robe = Meshes.Frustum(0.24f, 0.09f, 0.5f, 18);
    private static readonly MeshData Hat = Meshes.Cone(0.13f, 0.32f, 14);
    /// <summary>
    /// One unit long, so the Y scale passed to Part is the finished length: 0.8 for the staff, 0.4
    /// for the bowstring, 1.1 for the banner pole.
    /// </summary>
    private static readonly MeshData Stick = Meshes.Cylinder(0.022f, 1f, 8);
    private static readonly MeshData Orb = Meshes.Sphere(0.07f, 10, 14);
    private static readonly MeshData Bow = Meshes.Torus(0.2f, 0.018f, 20, 6);
    private static readonly MeshData Crown = Meshes.Torus(0.1f, 0.025f, 16, 6);
    private static readonly MeshData Cube = Meshes.UnitCube;
    private static readonly MeshData Base = Meshes.Cylinder(0.2f, 0.04f, 20);

    public static readonly ColorRgba AllyColor = new(64, 124, 228);
    public static readonly ColorRgba EnemyColor = new(214, 64, 52);
    private static readonly ColorRgba Skin = new(238, 196, 160);
    private static readonly ColorRgba Steel = new(176, 184, 196);
    private static readonly ColorRgba Leather = new(120, 80, 48);
    private static readonly ColorRgba Stone = new(132, 128, 120);
    private static readonly ColorRgba Gold = new(236, 190, 70);
    private static readonly ColorRgba Wood = new(110, 74, 44);

    public static SceneObject Build(EngineHost host, FigureKind kind, ColorRgba faction, Transform? parent = null)
    {
        var root = new SceneObject(kind.ToString(), host, parent);
        // One instance serves all the faction-coloured parts of this figure, so changing it later
        // recolours them together; the base has a darker material of its own.
        var trim = new Material(faction, "Faction");
        Part(root, "Base", Base, new Material(Darken(faction, 0.55f)), new Vector3(0, 0, 0));
        // A kind without a case here yields a bare base and no error, so a new FigureKind value
        // needs a case as well.
        switch (kind)
        {
            case FigureKind.Knight: Knight(root, trim); break;
            case FigureKind.Archer: Archer(root, trim); break;
            case FigureKind.Mage: Mage(root, trim); break;
            case FigureKind.Golem: Golem(root, trim); break;
            case FigureKind.Hero: Hero(root, trim); break;
        }
        return root;
    }

    private static void Knight(SceneObject root, Material trim)
    {
        // Starting at 0.03 sinks the body slightly into the base, whose top is at 0.04, so no gap
        // shows.
        Part(root, "Body", Body, new Material(Steel), new Vector3(0, 0.03f, 0));
        Part(root, "Head", Head, new Material(Skin), new Vector3(0, 0.64f, 0));
        Part(root, "Helmet", Helmet, new Material(Steel), new Vector3(0, 0.67f, 0));
        // Rests on the helmet's tip: 0.67 + 0.16 = 0.83, which is also the plume's lower edge,
        // 0.86 less half of 0.06.
        Part(root, "Plume", Cube, trim, new Vector3(0, 0.86f, 0.02f), new Vector3(0.03f, 0.06f, 0.16f));
        Part(root, "Shield", Cube, trim, new Vector3(0.19f, 0.32f, -0.08f), new Vector3(0.05f, 0.3f, 0.24f), Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0));
        Part(root, "ShieldBoss", Orb, new Material(Gold), new Vector3(0.22f, 0.33f, -0.1f), new Vector3(0.5f));
        // The negative pitch tips the blade's top forward, towards −Z. Its lower end then lands
        // near y 0.22, z −0.01, where the hilt is placed, so the angle and the hilt's position
        // must change together.
        Part(root, "Sword", Cube, new Material(Steel) { }, new Vector3(-0.2f, 0.42f, -0.08f), new Vector3(0.03f, 0.42f, 0.05f), Quaternion.CreateFromYawPitchRoll(0, -0.35f, 0));
        Part(root, "Hilt", Cube, new Material(Gold), new Vector3(-0.2f, 0.22f, -0.02f), new Vector3(0.12f, 0.03f, 0.04f));
    }

    private static void Archer(SceneObject root, Material trim)
    {
        Part(root, "Body", Meshes.Frustum(0.17f, 0.12f, 0.5f, 16), new Material(new ColorRgba(86, 120, 64)), new Vector3(0, 0.03f, 0));
        Part(root, "Head", Head, new Material(Skin), new Vector3(0, 0.62f, 0));
        Part(root, "Hood", Meshes.Cone(0.13f, 0.22f, 14), trim, new Vector3(0, 0.64f, 0.01f));
        Part(root, "Bow", Bow, new Material(Wood), new Vector3(-0.2f, 0.38f, -0.06f), new Vector3(1f, 1f, 0.45f), Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, MathF.PI / 2, 0));
        // Spans y 0.18 to 0.58, the full height of the bow: a ring of radius 0.2 centred at 0.38.
        Part(root, "String", Stick, new Material(new ColorRgba(230, 230, 220)), new Vector3(-0.2f, 0.18f, -0.06f), new Vector3(0.3f, 0.4f, 0.3f));
        Part(root, "Quiver", Meshes.Cylinder(0.05f, 0.3f, 10), new Material(Leather), new Vector3(0.1f, 0.3f, 0.12f), null, Quaternion.CreateFromYawPitchRoll(0, 0.3f, 0.2f));
        Part(root, "Fletching", Cube, trim, new Vector3(0.13f, 0.6f, 0.2f), new Vector3(0.08f, 0.05f, 0.08f));
    }

    private static void Mage(SceneObject root, Material trim)
    {
        Part(root, "Robe", Robe, trim, new Vector3(0, 0.03f, 0));
        Part(root, "Sash", Meshes.Torus(0.135f, 0.025f, 18, 6), new Material(Gold), new Vector3(0, 0.3f, 0));
        Part(root, "Head", Head, new Material(Skin), new Vector3(0, 0.6f, 0));
        // The half turn about X points the cone downwards, so the beard hangs from y 0.6 instead
        // of rising over the face.
        Part(root, "Beard", Meshes.Cone(0.08f, 0.16f, 10), new Material(new ColorRgba(236, 236, 240)), new Vector3(0, 0.6f, -0.07f), null, Quaternion.CreateFromYawPitchRoll(0, MathF.PI, 0));
        Part(root, "Brim", Meshes.Cylinder(0.2f, 0.02f, 18), trim, new Vector3(0, 0.66f, 0));
        Part(root, "Hat", Hat, trim, new Vector3(0, 0.67f, 0), null, Quaternion.CreateFromYawPitchRoll(0, 0.15f, 0));
        Part(root, "Staff", Stick, new Material(Wood), new Vector3(-0.22f, 0.02f, -0.05f), new Vector3(1f, 0.8f, 1f));
        var orb = new Material(new ColorRgba(150, 230, 255));
        orb.SetFloat(Material.Emission, 0.9f);
        orb.SetFloat(Material.PulseIntensity, 0.6f);
        orb.SetFloat(Material.PulseFrequency, 1.2f);
        // The staff ends at 0.02 + 0.8 = 0.82 and the orb reaches down to 0.79, so they overlap at
        // rest. The object is kept because the Spinner goes on the orb alone; with zero spin, it
        // is there for the bobbing.
        var orbObject = Part(root, "Orb", Orb, orb, new Vector3(-0.22f, 0.86f, -0.05f));
        orbObject.AddComponent(new Spinner { DegreesPerSecond = 0f, BobHeight = 0.025f, BobFrequency = 0.8f });
    }

    private static void Golem(SceneObject root, Material trim)
    {
        var stone = new Material(Stone);
        // Cubes are placed by their centres, so the heights must be kept in step: the legs span
        // 0.03 to 0.25, the torso 0.25 to 0.59, and the head starts at 0.585.
        Part(root, "LegL", Cube, stone, new Vector3(0.09f, 0.14f, 0), new Vector3(0.12f, 0.22f, 0.14f));
        Part(root, "LegR", Cube, stone, new Vector3(-0.09f, 0.14f, 0), new Vector3(0.12f, 0.22f, 0.14f));
        Part(root, "Torso", Cube, stone, new Vector3(0, 0.42f, 0), new Vector3(0.42f, 0.34f, 0.28f), Quaternion.CreateFromYawPitchRoll(0, 0.08f, 0));
        Part(root, "Head", Cube, stone, new Vector3(0, 0.66f, -0.02f), new Vector3(0.18f, 0.15f, 0.17f));
        var eyes = new Material(new ColorRgba(255, 210, 90));
        eyes.SetFloat(Material.Emission, 1.2f);
        // The head's front face is at z −0.105 and the eyes reach −0.12; moved any further back
        // than that margin, they would vanish inside the stone.
        Part(root, "Eyes", Cube, eyes, new Vector3(0, 0.68f, -0.11f), new Vector3(0.12f, 0.03f, 0.02f));
        Part(root, "ArmL", Cube, stone, new Vector3(0.28f, 0.36f, -0.02f), new Vector3(0.12f, 0.34f, 0.13f), Quaternion.CreateFromYawPitchRoll(0, 0, 0.15f));
        Part(root, "ArmR", Cube, stone, new Vector3(-0.28f, 0.36f, -0.02f), new Vector3(0.12f, 0.34f, 0.13f), Quaternion.CreateFromYawPitchRoll(0, 0, -0.15f));
        // Wider than the torso by 0.01 on each side, so the two surfaces do not coincide, and
        // pitched by the same 0.08 to follow its tilt.
        Part(root, "Band", Cube, trim, new Vector3(0, 0.5f, -0.01f), new Vector3(0.44f, 0.06f, 0.3f), Quaternion.CreateFromYawPitchRoll(0, 0.08f, 0));
    }

    private static void Hero(SceneObject root, Material trim)
    {
        // The negative pitch swings the lower edge away from the back and brings the top in
        // towards the shoulders.
        Part(root, "Cape", Cube, trim, new Vector3(0, 0.34f, 0.13f), new Vector3(0.3f, 0.52f, 0.03f), Quaternion.CreateFromYawPitchRoll(0, -0.12f, 0));
        Part(root, "Body", Body, new Material(new ColorRgba(200, 200, 212)), new Vector3(0, 0.03f, 0));
        Part(root, "Belt", Meshes.Torus(0.16f, 0.03f, 18, 6), new Material(Leather), new Vector3(0, 0.3f, 0));
        Part(root, "Head", Head, new Material(Skin), new Vector3(0, 0.64f, 0));
        var gold = new Material(Gold);
        gold.SetFloat(Material.Emission, 0.25f);
        Part(root, "Crown", Crown, gold, new Vector3(0, 0.73f, 0));
        // Spaces five spikes 72 degrees apart on the crown's own radius of 0.1; spike 1, for
        // example, stands at about x 0.031, z 0.095. Their base at 0.74 lies inside the crown's
        // tube, so they do not float.
        for (int i = 0; i < 5; i++)
        {
            float a = i * 2f * MathF.PI / 5f;
            Part(root, "Spike" + i, Meshes.Cone(0.025f, 0.07f, 6), gold, new Vector3(MathF.Cos(a) * 0.1f, 0.74f, MathF.Sin(a) * 0.1f));
        }
        Part(root, "Pole", Stick, new Material(Wood), new Vector3(-0.24f, 0.02f, 0.02f), new Vector3(1f, 1.1f, 1f));
        // The cloth's rear edge is at z 0.01, inside the pole, which is centred at 0.02 with a
        // radius of 0.022, so the two look attached.
        Part(root, "Banner", Cube, trim, new Vector3(-0.24f, 0.92f, -0.1f), new Vector3(0.02f, 0.26f, 0.22f));
        Part(root, "BannerTop", Orb, gold, new Vector3(-0.24f, 1.13f, 0.02f), new Vector3(0.5f));
    }

    /// <summary>
    /// Scale and rotation are nullable because Vector3.One and Quaternion.Identity cannot be
    /// default parameter values, and a default Quaternion is all zeros rather than the identity.
    /// Null selects the neutral value.
    /// </summary>
    private static SceneObject Part(SceneObject root, string name, MeshData mesh, Material material, Vector3 position, Vector3? scale = null, Quaternion? rotation = null)
    {
        var part = new SceneObject(name, root.Host, root.Transform);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale ?? Vector3.One;
        part.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return part;
    }

    /// <summary>
    /// The casts drop the fraction and alpha is kept: AllyColor (64, 124, 228) at 0.55 gives (35,
    /// 68, 125). The factor must keep each product within 0 to 255, as a byte holds no more.
    /// </summary>
    public static ColorRgba Darken(ColorRgba c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);
}
