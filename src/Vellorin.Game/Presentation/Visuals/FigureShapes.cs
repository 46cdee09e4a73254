/*
 * Assembles unit and hero figures from scaled and turned primitive meshes hung under a pose
 * object. BuildUnit and BuildHero choose a builder by data name; the builder adds its pieces
 * through Part, and Person or Robe supply a body that several builders share. Meshes come from
 * static fields or a locked cache and are reused between figures, while materials are made anew
 * for each figure. Positions are local to the pose object: cubes and balls are placed by their
 * centre, rods, cones, frustums and capsules by their foot.
 */
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Presentation.Visuals;

/// <summary>
/// The figures of the units and heroes, built from primitives. Each has its own silhouette (a pike, a tower
/// shield, a horse, a mortar, a ghost...) so that a unit is known at a glance; parts in the faction's colour
/// use the material named "Faction". Figures face +Z and stand on y = 0.
/// </summary>
public static class FigureShapes
{
    /// <summary>
    /// The name marks the parts that carry the side's colour, so it has to stay the same wherever
    /// those parts are looked up.
    /// </summary>
    public const string FactionMaterialName = "Faction";

    /// <summary>
    /// Must stay above the mesh fields: static initialisers run from top to bottom, and Rod, Cone
    /// and Frustum already go through this cache. The key is the shape's letter, three measures and
    /// the number of segments.
    /// </summary>
    private static readonly Dictionary<(char, float, float, float, int), MeshData> cache = [];

    /// <summary>
    /// Stands on its foot, 0.46 high and 0.15 in radius; Person and the other users stretch it
    /// through the part's scale.
    /// </summary>
    private static readonly MeshData Capsule = Meshes.Capsule(0.15f, 0.46f);
    private static readonly MeshData Head = Meshes.Sphere(0.1f, 10, 14);
    private static readonly MeshData Ball = Meshes.Sphere(0.5f, 10, 14);
    private static readonly MeshData Cube = Meshes.UnitCube;
    /// <summary>
    /// One unit across and one high, so a part's scale reads directly as its width and length. Cone
    /// is made the same way, and Frustum is one unit across at its foot.
    /// </summary>
    private static readonly MeshData Rod = Cy(0.5f, 1f, 8);
    private static readonly MeshData Cone = Co(0.5f, 1f, 12);
    private static readonly MeshData Frustum = Fr(0.5f, 0.3f, 1f, 14);
    /// <summary>
    /// A ring that lies flat until it is turned; the mortar stands it up with 90 degrees about Z.
    /// </summary>
    private static readonly MeshData Wheel = Meshes.Torus(0.09f, 0.025f, 14, 6);
    /// <summary>
    /// The ring's centre line is one unit across, so a scale of 0.4 gives a hoop 0.4 wide, plus the
    /// tube.
    /// </summary>
    private static readonly MeshData Hoop = Meshes.Torus(0.5f, 0.06f, 18, 6);

    private static readonly ColorRgba Skin = new(236, 196, 160);
    private static readonly ColorRgba Steel = new(178, 186, 198);
    private static readonly ColorRgba Iron = new(62, 62, 70);
    private static readonly ColorRgba Leather = new(118, 78, 46);
    private static readonly ColorRgba Wood = new(122, 82, 48);
    private static readonly ColorRgba Stone = new(138, 134, 126);
    private static readonly ColorRgba White = new(240, 240, 236);

    /// <summary>
    /// Starts in the ally colour for either side; the material's name is what sets it apart. Each
    /// call makes a new one, so recolouring one figure leaves the others alone.
    /// </summary>
    private static Material Faction() => new(PresentationLook.AllyColor, FactionMaterialName);

    private static Material M(ColorRgba c) => new(c);

    /// <summary>
    /// Position, scale and angles are relative to the parent. Without a scale the mesh keeps its
    /// own size, and without angles the part stays unturned. Size belongs in the scale and not in
    /// the mesh, because other figures draw the same mesh.
    /// </summary>
    public static SceneObject Part(SceneObject parent, MeshData mesh, Material material, Vector3 position, Vector3? scale = null, Vector3? eulerDegrees = null, string name = "Part")
    {
        var part = new SceneObject(name, parent.Host, parent.Transform);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale ?? Vector3.One;
        if (eulerDegrees is { } e) part.Transform.LocalEulerAngles = e;
        part.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        return part;
    }

    /// <summary>Builds the figure of a unit (by its data name) under <paramref name="pose"/>.</summary>
    public static void BuildUnit(SceneObject pose, string unitName)
    {
        // Names must match exactly, including case. An unknown name gives the plain footman
        // instead of an error, so a new unit needs a case here to get its own shape.
        switch (unitName)
        {
            case "Piquier": Piquier(pose); break;
            case "Arbaletrier": Arbaletrier(pose); break;
            case "Bouclier": Bouclier(pose); break;
            case "Eclaireur": Eclaireur(pose); break;
            case "Cavalier": Cavalier(pose); break;
            case "Grenadier": Grenadier(pose); break;
            case "Mortier": Mortier(pose); break;
            case "Givrier": Givrier(pose); break;
            case "Pyromancien": Pyromancien(pose); break;
            case "Devoreur": Devoreur(pose); break;
            case "Cameleon": Cameleon(pose); break;
            case "Tacticien": Tacticien(pose); break;
            case "Spectre": Spectre(pose); break;
            default: Footman(pose); break;
        }
    }

    /// <summary>Builds the figure of a hero (by its data name) under <paramref name="pose"/>.</summary>
    public static void BuildHero(SceneObject pose, string heroName)
    {
        // As with units, an unknown hero name falls back to the footman.
        switch (heroName)
        {
            case "Brasseur": Brasseur(pose); break;
            case "Coryphee": Coryphee(pose); break;
            case "CroiseFlammes": CroiseFlammes(pose); break;
            case "GolemPacifiste": GolemPacifiste(pose); break;
            case "GrosseFrappe": GrosseFrappe(pose); break;
            default: Footman(pose); break;
        }
    }

    /// <summary>
    /// Height stretches the torso and raises the head without resizing it: at 0.95 the head's
    /// centre is at 0.57, at 1.05 it is at 0.63. Parts that callers add have fixed heights and do
    /// not follow.
    /// </summary>
    private static void Person(SceneObject p, ColorRgba body, float height = 1f)
    {
        Part(p, Capsule, M(body), new Vector3(0, 0.03f, 0), new Vector3(1f, height, 1f), name: "Torso");
        Part(p, Head, M(Skin), new Vector3(0, 0.6f * height, 0), name: "Head");
    }

    private static void Footman(SceneObject p)
    {
        Person(p, Steel);
        // The plate reaches from 0.12 to 0.16 in Z, just past the torso's radius of 0.15, so the
        // colour shows on the chest.
        Part(p, Cube, Faction(), new Vector3(0, 0.3f, 0.14f), new Vector3(0.2f, 0.3f, 0.04f));
    }

    private static void Piquier(SceneObject p)
    {
        Person(p, Steel);
        // The frustum narrows upwards from a brim 0.28 wide, which is broader than the 0.2 of the
        // head.
        Part(p, Frustum, M(Steel), new Vector3(0, 0.64f, 0), new Vector3(0.28f, 0.1f, 0.28f), name: "Kettle helmet");
        Part(p, Cube, Faction(), new Vector3(0, 0.3f, 0.14f), new Vector3(0.22f, 0.32f, 0.04f), name: "Tabard");
        // A pike much longer than the figure, slanted forward: the unit's silhouette.
        Part(p, Rod, M(Wood), new Vector3(0.17f, 0.05f, 0.05f), new Vector3(0.035f, 1.15f, 0.035f), new Vector3(22f, 0, 0), "Pike");
        // Placed at the pike's tip. A shaft of 1.15 tilted by 22 degrees rises 1.15 * cos 22 =
        // 1.07 and reaches 1.15 * sin 22 = 0.43 forward, so from (0.05, 0.05) it ends near (1.12,
        // 0.48). Change the length or tilt and this position must follow.
        Part(p, Cone, M(Steel), new Vector3(0.17f, 1.11f, 0.48f), new Vector3(0.07f, 0.18f, 0.07f), new Vector3(22f, 0, 0), "Pike head");
    }

    private static void Arbaletrier(SceneObject p)
    {
        Person(p, new ColorRgba(84, 118, 66));
        Part(p, Cone, Faction(), new Vector3(0, 0.6f, -0.01f), new Vector3(0.26f, 0.24f, 0.26f), name: "Hood");
        Part(p, Cube, M(Wood), new Vector3(0, 0.38f, 0.2f), new Vector3(0.06f, 0.06f, 0.36f), name: "Stock");
        // Lies across the stock near its front end, which is at Z 0.38.
        Part(p, Cube, M(Iron), new Vector3(0, 0.4f, 0.34f), new Vector3(0.42f, 0.04f, 0.05f), new Vector3(0, 0, 0), "Bow arms");
        // This cylinder is made with its real radius, so the scale stays 1 across and sets just
        // the length.
        Part(p, Cylinder(0.05f), M(Leather), new Vector3(-0.13f, 0.2f, -0.12f), new Vector3(1f, 0.32f, 1f), new Vector3(-15f, 0, 0), "Quiver");
    }

    /// <summary>
    /// Ten sides and height 1. Callers either pass the true radius or pass 0.5 and use the scale as
    /// the diameter.
    /// </summary>
    private static MeshData Cylinder(float r) => Cy(r, 1f, 10);

    // Figures are built once per pooled instance; their meshes are shared so each is uploaded once.
    private static MeshData Cached(char kind, float a, float b, float c, int segments, Func<MeshData> build)
    {
        // Looking up, building and storing happen under one lock, so two threads asking for the
        // same shape get one mesh.
        lock (cache)
        {
            // The measures are compared as exact floats, so a slightly different radius makes a
            // separate mesh.
            if (!cache.TryGetValue((kind, a, b, c, segments), out var mesh)) cache[(kind, a, b, c, segments)] = mesh = build();
            return mesh;
        }
    }

    private static MeshData Fr(float bottom, float top, float height, int segments = 20) => Cached('f', bottom, top, height, segments, () => Meshes.Frustum(bottom, top, height, segments));

    /// <summary>
    /// The radius fills both width slots of the key, as for a frustum with equal ends; the letter
    /// keeps the two shapes apart.
    /// </summary>
    private static MeshData Cy(float radius, float height, int segments = 20) => Cached('c', radius, radius, height, segments, () => Meshes.Cylinder(radius, height, segments));

    /// <summary>
    /// The zero stands for the pointed top. A different segment count gives a different key, so the
    /// default of 20 and an explicit 12 are two meshes.
    /// </summary>
    private static MeshData Co(float radius, float height, int segments = 20) => Cached('o', radius, 0f, height, segments, () => Meshes.Cone(radius, height, segments));

    private static void Bouclier(SceneObject p)
    {
        Person(p, Steel, 0.95f);
        // A ball flattened to 0.18 high but 0.23 wide, so it covers the sides of the 0.2 head.
        Part(p, Ball, M(Steel), new Vector3(0, 0.6f, 0), new Vector3(0.23f, 0.18f, 0.23f), name: "Helmet");
        // A tower shield covering the whole front, with a gold cross: nobody else carries one.
        Part(p, Cube, Faction(), new Vector3(0, 0.3f, 0.2f), new Vector3(0.44f, 0.56f, 0.05f), name: "Tower shield");
        // The shield's front face is at Z 0.225 and the cross reaches 0.24, so it stands out
        // instead of sharing the surface.
        Part(p, Cube, M(PresentationLook.Gold), new Vector3(0, 0.32f, 0.23f), new Vector3(0.06f, 0.48f, 0.02f), name: "Cross");
        Part(p, Cube, M(PresentationLook.Gold), new Vector3(0, 0.4f, 0.23f), new Vector3(0.36f, 0.06f, 0.02f), name: "Cross");
    }

    private static void Eclaireur(SceneObject p)
    {
        // A tapering torso instead of Person's capsule; it ends at 0.53, where the head begins.
        Part(p, Frustum, M(new ColorRgba(70, 86, 60)), new Vector3(0, 0.03f, 0), new Vector3(0.22f, 0.5f, 0.22f), name: "Torso");
        Part(p, Head, M(Skin), new Vector3(0, 0.6f, 0.02f));
        // Same measures and segments as the mortar's barrel, so both come from one cached mesh.
        Part(p, Cy(0.5f, 1f, 14), M(Leather), new Vector3(0, 0.66f, 0.02f), new Vector3(0.3f, 0.03f, 0.3f), name: "Hat brim");
        Part(p, Cube, Faction(), new Vector3(0.05f, 0.75f, -0.05f), new Vector3(0.03f, 0.2f, 0.05f), new Vector3(-30f, 0, 10f), "Feather");
        Part(p, Cube, Faction(), new Vector3(0, 0.3f, -0.12f), new Vector3(0.3f, 0.42f, 0.03f), new Vector3(-8f, 0, 0), "Cape");
        Part(p, Cube, M(Steel), new Vector3(0.14f, 0.3f, 0.16f), new Vector3(0.03f, 0.03f, 0.2f), name: "Dagger");
    }

    private static void Cavalier(SceneObject p)
    {
        // One material for the body, legs, neck and muzzle, so the horse keeps a single colour.
        var coat = M(new ColorRgba(110, 74, 50));
        Part(p, Cube, coat, new Vector3(0, 0.3f, 0), new Vector3(0.24f, 0.2f, 0.5f), name: "Horse");
        // Offsets in X and Z for the four legs. They reach up to 0.21, slightly into the body,
        // whose underside is at 0.2, so no gap shows.
        foreach (var (x, z) in new[] { (-0.08f, -0.18f), (0.08f, -0.18f), (-0.08f, 0.18f), (0.08f, 0.18f) })
            Part(p, Cube, coat, new Vector3(x, 0.1f, z), new Vector3(0.06f, 0.22f, 0.06f), name: "Leg");
        Part(p, Cube, coat, new Vector3(0, 0.45f, 0.27f), new Vector3(0.1f, 0.24f, 0.1f), new Vector3(-30f, 0, 0), "Neck");
        Part(p, Cube, coat, new Vector3(0, 0.55f, 0.36f), new Vector3(0.09f, 0.1f, 0.18f), name: "Muzzle");
        Part(p, Cube, Faction(), new Vector3(0, 0.41f, 0), new Vector3(0.27f, 0.04f, 0.3f), name: "Saddle cloth");
        // The torso capsule shrunk to sit on the saddle cloth: it starts at 0.42 and ends near
        // 0.7, just under the rider's head.
        Part(p, Capsule, M(Steel), new Vector3(0, 0.42f, -0.02f), new Vector3(0.7f, 0.6f, 0.7f), name: "Rider");
        Part(p, Head, M(Skin), new Vector3(0, 0.79f, -0.02f), new Vector3(0.85f));
        Part(p, Cone, M(Steel), new Vector3(0, 0.84f, -0.02f), new Vector3(0.18f, 0.14f, 0.18f), name: "Helmet");
        // At 75 degrees the lance is nearly level: it rises about 0.25 over its length and its tip
        // reaches about 0.72 in front.
        Part(p, Rod, M(Wood), new Vector3(0.13f, 0.55f, -0.2f), new Vector3(0.03f, 0.95f, 0.03f), new Vector3(75f, 0, 0), "Lance");
    }

    private static void Grenadier(SceneObject p)
    {
        Part(p, Ball, M(new ColorRgba(96, 80, 120)), new Vector3(0, 0.27f, 0), new Vector3(0.34f, 0.44f, 0.3f), name: "Torso");
        Part(p, Head, M(Skin), new Vector3(0, 0.58f, 0));
        Part(p, Cylinder(0.5f), Faction(), new Vector3(0, 0.63f, 0), new Vector3(0.17f, 0.14f, 0.17f), name: "Cap");
        // The flat hoop is tilted about two axes to run slantwise around the torso.
        Part(p, Hoop, M(Leather), new Vector3(0, 0.3f, 0), new Vector3(0.34f, 0.34f, 0.34f), new Vector3(60f, 0, 20f), "Bandolier");
        Part(p, Ball, M(Iron), new Vector3(0.18f, 0.45f, 0.12f), new Vector3(0.15f), name: "Bomb");
        // The bomb's top is at 0.525 and this spark is centred at 0.54, so the two touch.
        Part(p, Ball, PresentationLook.Glow(new ColorRgba(255, 170, 60), 1.3f, 0.8f, 4f), new Vector3(0.2f, 0.54f, 0.13f), new Vector3(0.05f), name: "Fuse");
    }

    private static void Mortier(SceneObject p)
    {
        Part(p, Cube, M(Wood), new Vector3(0, 0.1f, 0), new Vector3(0.38f, 0.1f, 0.44f), name: "Carriage");
        // The carriage is 0.19 wide to each side, so wheels at 0.21 stand just outside it. The
        // quarter turn about Z points their axles along X.
        foreach (var x in new[] { -0.21f, 0.21f })
            Part(p, Wheel, M(Wood), new Vector3(x, 0.1f, 0), new Vector3(1f), new Vector3(0, 0, 90f), "Wheel");
        // A squat barrel pointing high: the mortar lobs its shots.
        Part(p, Cy(0.5f, 1f, 14), M(Iron), new Vector3(0, 0.14f, -0.02f), new Vector3(0.22f, 0.36f, 0.22f), new Vector3(35f, 0, 0), "Barrel");
        // Shares the barrel's tilt of 35 degrees and sits about 0.29 along its 0.36 length.
        // Tilting the barrel differently means moving the ring as well.
        Part(p, Hoop, M(PresentationLook.Gold), new Vector3(0, 0.38f, 0.15f), new Vector3(0.22f), new Vector3(35f, 0, 0), "Muzzle ring");
        Part(p, Rod, M(Wood), new Vector3(-0.16f, 0.12f, -0.18f), new Vector3(0.02f, 0.45f, 0.02f), name: "Pennant pole");
        // Its rear edge is at the pole's Z and the cloth extends forward from there, just below
        // the pole's top at 0.57.
        Part(p, Cube, Faction(), new Vector3(-0.16f, 0.5f, -0.12f), new Vector3(0.02f, 0.1f, 0.14f), name: "Pennant");
    }

    /// <summary>
    /// Body shared by the two casters. Its meshes are made at their real size, so the parts need no
    /// scale. Both callers pass the faction material as the hat, which is where the side's colour
    /// shows.
    /// </summary>
    private static void Robe(SceneObject p, Material robe, Material hat)
    {
        Part(p, Fr(0.24f, 0.1f, 0.5f, 16), robe, new Vector3(0, 0.03f, 0), name: "Robe");
        Part(p, Head, M(Skin), new Vector3(0, 0.58f, 0));
        Part(p, Cy(0.19f, 0.02f, 16), hat, new Vector3(0, 0.64f, 0), name: "Brim");
        // The foot of the hat is inside the brim, which spans 0.64 to 0.66, so the backward tilt
        // opens no gap.
        Part(p, Co(0.12f, 0.34f, 14), hat, new Vector3(0, 0.65f, 0), null, new Vector3(-10f, 0, 0), "Hat");
    }

    private static void Givrier(SceneObject p)
    {
        Robe(p, M(new ColorRgba(190, 214, 236)), Faction());
        Part(p, Rod, M(new ColorRgba(220, 230, 240)), new Vector3(0.2f, 0.02f, 0.08f), new Vector3(0.025f, 0.85f, 0.025f), name: "Staff");
        // One material for both halves of the crystal, so they look like a single piece.
        var ice = PresentationLook.Glow(new ColorRgba(150, 230, 255, 230), 1.1f, 0.5f, 1.2f);
        // An ice crystal: two cones tip to tip.
        Part(p, Cone, ice, new Vector3(0.2f, 0.88f, 0.08f), new Vector3(0.12f, 0.2f, 0.12f), name: "Crystal");
        // Same origin as the cone above but turned over, so they join at their broad ends: one
        // points 0.2 up, the other 0.12 down. The join is at 0.88, just above the staff's end at
        // 0.87.
        Part(p, Cone, ice, new Vector3(0.2f, 0.88f, 0.08f), new Vector3(0.12f, 0.12f, 0.12f), new Vector3(180f, 0, 0), "Crystal");
    }

    private static void Pyromancien(SceneObject p)
    {
        Robe(p, M(new ColorRgba(120, 34, 30)), Faction());
        // At this height the robe is about 0.164 in radius and the hoop's outer edge about 0.168,
        // so a thin line of gold shows. A wider robe would swallow it.
        Part(p, Hoop, M(PresentationLook.Gold), new Vector3(0, 0.3f, 0), new Vector3(0.3f, 0.3f, 0.3f), name: "Sash");
        var fire = PresentationLook.Glow(new ColorRgba(255, 140, 40), 1.5f, 0.7f, 3f);
        Part(p, Ball, fire, new Vector3(0.19f, 0.5f, 0.16f), new Vector3(0.16f), name: "Fire orb");
        // Starts inside the orb, whose top is at 0.58, and rises to 0.74, so the flame seems to
        // grow out of it.
        Part(p, Cone, PresentationLook.Glow(new ColorRgba(255, 220, 90), 1.6f, 0.7f, 5f), new Vector3(0.19f, 0.56f, 0.16f), new Vector3(0.1f, 0.18f, 0.1f), name: "Flame");
    }

    private static void Devoreur(SceneObject p)
    {
        var skin = M(new ColorRgba(86, 150, 70));
        Part(p, Ball, skin, new Vector3(0, 0.3f, 0), new Vector3(0.5f, 0.44f, 0.48f), name: "Blob");
        // A wide open mouth with teeth facing the enemy.
        Part(p, Ball, M(new ColorRgba(90, 20, 30)), new Vector3(0, 0.3f, 0.17f), new Vector3(0.34f, 0.16f, 0.2f), name: "Mouth");
        // Four pairs at X -0.11, -0.037, 0.036 and 0.109, spread nearly evenly about the middle.
        for (int i = 0; i < 4; i++)
        {
            float x = -0.11f + i * 0.073f;
            // Turned over, this tooth points down from 0.37 to 0.30; its partner below points up
            // from 0.23 to 0.30, so the tips meet at mid-mouth.
            Part(p, Cone, M(White), new Vector3(x, 0.37f, 0.25f), new Vector3(0.04f, 0.07f, 0.04f), new Vector3(180f, 0, 0), "Tooth");
            Part(p, Cone, M(White), new Vector3(x, 0.23f, 0.25f), new Vector3(0.04f, 0.07f, 0.04f), name: "Tooth");
        }
        Part(p, Ball, M(new ColorRgba(250, 240, 90)), new Vector3(-0.1f, 0.5f, 0.14f), new Vector3(0.09f), name: "Eye");
        Part(p, Ball, M(new ColorRgba(250, 240, 90)), new Vector3(0.1f, 0.5f, 0.14f), new Vector3(0.09f), name: "Eye");
        Part(p, Cone, Faction(), new Vector3(0, 0.5f, -0.05f), new Vector3(0.1f, 0.2f, 0.1f), new Vector3(-20f, 0, 0), "Crest");
    }

    private static void Cameleon(SceneObject p)
    {
        var skin = M(new ColorRgba(120, 190, 90));
        // Twice as long as it is wide, which sets this low, four-legged shape apart from the
        // standing units.
        Part(p, Ball, skin, new Vector3(0, 0.2f, 0), new Vector3(0.26f, 0.22f, 0.5f), name: "Body");
        Part(p, Ball, skin, new Vector3(0, 0.3f, 0.24f), new Vector3(0.2f, 0.18f, 0.22f), name: "Head");
        Part(p, Ball, M(new ColorRgba(255, 210, 60)), new Vector3(-0.09f, 0.34f, 0.27f), new Vector3(0.08f), name: "Eye");
        Part(p, Ball, M(new ColorRgba(255, 210, 60)), new Vector3(0.09f, 0.34f, 0.27f), new Vector3(0.08f), name: "Eye");
        // The curled tail is its mark.
        Part(p, Hoop, skin, new Vector3(0, 0.22f, -0.3f), new Vector3(0.16f), new Vector3(0, 90f, 90f), "Curled tail");
        // The cone is squeezed to 0.06 across and drawn out to 0.3 along the back, which makes a
        // fin of it.
        Part(p, Cone, Faction(), new Vector3(0, 0.3f, 0.02f), new Vector3(0.06f, 0.14f, 0.3f), name: "Crest");
        // Centred at 0.07 and 0.14 high, the legs stand exactly on the ground and reach into the
        // body, which starts at 0.09.
        foreach (var (x, z) in new[] { (-0.12f, -0.12f), (0.12f, -0.12f), (-0.12f, 0.12f), (0.12f, 0.12f) })
            Part(p, Cube, skin, new Vector3(x, 0.07f, z), new Vector3(0.05f, 0.14f, 0.05f), name: "Leg");
    }

    private static void Tacticien(SceneObject p)
    {
        Person(p, new ColorRgba(60, 60, 80));
        Part(p, Cube, Faction(), new Vector3(0, 0.32f, 0.13f), new Vector3(0.24f, 0.34f, 0.04f), name: "Coat");
        // The two epaulettes mirror each other in X; move both together.
        Part(p, Cube, M(PresentationLook.Gold), new Vector3(-0.15f, 0.45f, 0), new Vector3(0.08f, 0.03f, 0.1f), name: "Epaulette");
        Part(p, Cube, M(PresentationLook.Gold), new Vector3(0.15f, 0.45f, 0), new Vector3(0.08f, 0.03f, 0.1f), name: "Epaulette");
        // A bicorne worn sideways and a rolled map.
        Part(p, Ball, M(new ColorRgba(30, 30, 36)), new Vector3(0, 0.7f, 0), new Vector3(0.4f, 0.1f, 0.14f), name: "Bicorne");
        // Seventy degrees about Z lays the roll almost flat across the front of the coat.
        Part(p, Cylinder(0.5f), M(new ColorRgba(232, 218, 170)), new Vector3(0.17f, 0.35f, 0.12f), new Vector3(0.06f, 0.24f, 0.06f), new Vector3(0, 0, 70f), "Map");
    }

    private static void Spectre(SceneObject p)
    {
        // The fourth colour value is below 255 here, unlike the solid colours; sheet and head
        // share this material.
        var sheet = PresentationLook.Glow(new ColorRgba(220, 230, 255, 170), 0.6f, 0.4f, 0.7f);
        // Starts at 0.12 instead of near the ground, so the ghost hovers.
        Part(p, Fr(0.22f, 0.12f, 0.5f, 16), sheet, new Vector3(0, 0.12f, 0), name: "Sheet");
        Part(p, Ball, sheet, new Vector3(0, 0.62f, 0), new Vector3(0.26f), name: "Head");
        Part(p, Ball, M(new ColorRgba(10, 10, 20)), new Vector3(-0.05f, 0.64f, 0.11f), new Vector3(0.05f, 0.07f, 0.03f), name: "Eye");
        Part(p, Ball, M(new ColorRgba(10, 10, 20)), new Vector3(0.05f, 0.64f, 0.11f), new Vector3(0.05f, 0.07f, 0.03f), name: "Eye");
        Part(p, Cube, Faction(), new Vector3(0.18f, 0.35f, 0.08f), new Vector3(0.07f, 0.1f, 0.07f), name: "Lantern");
        Part(p, Ball, PresentationLook.Glow(new ColorRgba(140, 255, 180), 1.4f, 0.6f, 1.5f), new Vector3(0.18f, 0.35f, 0.08f), new Vector3(0.05f), name: "Wisp");
    }

    // ---- Heroes (larger; a prop that tells them apart) ----

    private static void Brasseur(SceneObject p)
    {
        // A barrel for a belly and a foaming mug.
        Part(p, Cy(0.2f, 0.42f, 16), M(Wood), new Vector3(0, 0.08f, 0), name: "Barrel belly");
        // The hoop is as wide as the barrel, so half of its tube shows around the wood. The
        // barrel's radius and this scale have to change together.
        Part(p, Hoop, M(Iron), new Vector3(0, 0.18f, 0), new Vector3(0.4f), name: "Hoop");
        Part(p, Hoop, M(Iron), new Vector3(0, 0.4f, 0), new Vector3(0.4f), name: "Hoop");
        Part(p, Head, M(Skin), new Vector3(0, 0.62f, 0), new Vector3(1.2f));
        // Turned over, the cone hangs from 0.6 to a point at 0.44, in front of the head.
        Part(p, Cone, M(new ColorRgba(170, 90, 40)), new Vector3(0, 0.6f, 0.07f), new Vector3(0.16f, 0.16f, 0.1f), new Vector3(180f, 0, 0), "Beard");
        Part(p, Cube, Faction(), new Vector3(0, 0.3f, 0.19f), new Vector3(0.2f, 0.24f, 0.03f), name: "Apron");
        Part(p, Cy(0.07f, 0.14f, 12), M(new ColorRgba(200, 160, 60)), new Vector3(0.26f, 0.38f, 0.08f), name: "Mug");
        // The mug ends at 0.52, so foam centred at 0.53 bulges over its rim.
        Part(p, Ball, M(White), new Vector3(0.26f, 0.53f, 0.08f), new Vector3(0.14f, 0.06f, 0.14f), name: "Foam");
    }

    private static void Coryphee(SceneObject p)
    {
        // The faction colour covers the whole gown here, not a small badge as on most units.
        Part(p, Fr(0.26f, 0.12f, 0.36f, 18), Faction(), new Vector3(0, 0.03f, 0), name: "Gown");
        Part(p, Capsule, M(new ColorRgba(240, 230, 210)), new Vector3(0, 0.3f, 0), new Vector3(0.75f, 0.55f, 0.75f), name: "Bodice");
        Part(p, Head, M(Skin), new Vector3(0, 0.66f, 0), new Vector3(1.1f));
        Part(p, Ball, M(new ColorRgba(90, 50, 30)), new Vector3(0, 0.68f, -0.04f), new Vector3(0.22f, 0.24f, 0.2f), name: "Hair");
        Part(p, Hoop, M(new ColorRgba(80, 170, 70)), new Vector3(0, 0.74f, 0), new Vector3(0.22f), name: "Laurels");
        // A golden lyre, as tall as her torso, held at her side.
        var gold = PresentationLook.Glow(PresentationLook.Gold, 0.5f);
        Part(p, Hoop, gold, new Vector3(0.24f, 0.42f, 0.08f), new Vector3(0.36f, 0.48f, 0.36f), new Vector3(0, 90f, 0), "Lyre");
        Part(p, Cube, gold, new Vector3(0.24f, 0.63f, 0.08f), new Vector3(0.03f, 0.03f, 0.2f), name: "Lyre bar");
        // Three strings at Z 0.03, 0.08 and 0.13, within the 0.2 span of the bar above them.
        for (int i = -1; i <= 1; i++)
            Part(p, Cube, M(White), new Vector3(0.24f, 0.42f, 0.08f + i * 0.05f), new Vector3(0.008f, 0.34f, 0.008f), name: "String");
        // The capsule's foot is the hand at the lyre; 30 degrees about Z leans the other end
        // inwards, to a shoulder near X 0.08 and Y 0.46.
        Part(p, Capsule, M(Skin), new Vector3(0.17f, 0.3f, 0.05f), new Vector3(0.25f, 0.4f, 0.25f), new Vector3(0, 0, 30f), "Arm");
    }

    private static void CroiseFlammes(SceneObject p)
    {
        Person(p, Steel, 1.05f);
        // Starts above the centre of the raised head, at 0.63, and peaks at 0.86, so the face
        // stays free.
        Part(p, Cone, M(Steel), new Vector3(0, 0.66f, 0), new Vector3(0.24f, 0.2f, 0.24f), name: "Helm");
        Part(p, Cube, Faction(), new Vector3(0, 0.34f, -0.15f), new Vector3(0.3f, 0.52f, 0.03f), name: "Cape");
        Part(p, Cube, Faction(), new Vector3(0, 0.32f, 0.14f), new Vector3(0.04f, 0.3f, 0.03f), name: "Cross");
        Part(p, Cube, Faction(), new Vector3(0, 0.4f, 0.14f), new Vector3(0.2f, 0.04f, 0.03f), name: "Cross");
        // A burning sword raised high.
        Part(p, Cube, PresentationLook.Glow(new ColorRgba(255, 130, 40), 1.6f, 0.5f, 4f), new Vector3(0.22f, 0.72f, 0.06f), new Vector3(0.05f, 0.55f, 0.03f), new Vector3(0, 0, -10f), "Flaming blade");
        // Covers the blade's lower end. The blade is placed by its centre, so its tilt of 10
        // degrees brings that end to about X 0.17 and Y 0.45.
        Part(p, Cube, M(PresentationLook.Gold), new Vector3(0.2f, 0.44f, 0.06f), new Vector3(0.16f, 0.03f, 0.04f), name: "Guard");
    }

    private static void GolemPacifiste(SceneObject p)
    {
        var stone = M(Stone);
        // The legs end at 0.25, exactly where the torso starts; changing either height opens a gap
        // or sinks one into the other.
        Part(p, Cube, stone, new Vector3(0.1f, 0.13f, 0), new Vector3(0.13f, 0.24f, 0.15f), name: "Leg");
        Part(p, Cube, stone, new Vector3(-0.1f, 0.13f, 0), new Vector3(0.13f, 0.24f, 0.15f), name: "Leg");
        Part(p, Cube, stone, new Vector3(0, 0.44f, 0), new Vector3(0.48f, 0.38f, 0.3f), name: "Torso");
        Part(p, Cube, stone, new Vector3(0, 0.71f, 0.02f), new Vector3(0.2f, 0.17f, 0.18f), name: "Head");
        // Centred on the front face of the head, so half of the bar's depth stands out.
        Part(p, Cube, PresentationLook.Glow(new ColorRgba(140, 230, 160), 1.2f), new Vector3(0, 0.73f, 0.11f), new Vector3(0.13f, 0.025f, 0.02f), name: "Calm eyes");
        Part(p, Cube, stone, new Vector3(0.31f, 0.4f, 0), new Vector3(0.13f, 0.38f, 0.14f), new Vector3(0, 0, 8f), "Arm");
        Part(p, Cube, stone, new Vector3(-0.31f, 0.4f, 0), new Vector3(0.13f, 0.38f, 0.14f), new Vector3(0, 0, -8f), "Arm");
        // Slightly larger than the torso, by 0.01 at each side and 0.02 in front, so the band is
        // not hidden inside the stone.
        Part(p, Cube, Faction(), new Vector3(0, 0.52f, 0.01f), new Vector3(0.5f, 0.07f, 0.32f), name: "Sash");
        // A flower growing from its head: the peaceful golem.
        Part(p, Rod, M(new ColorRgba(70, 150, 60)), new Vector3(0, 0.79f, 0), new Vector3(0.015f, 0.14f, 0.015f), name: "Stem");
        for (int i = 0; i < 5; i++)
        {
            // Five petals, 72 degrees apart, on a circle of radius 0.04 at the top of the stem.
            float a = i * MathF.PI * 2f / 5f;
            Part(p, Ball, M(new ColorRgba(250, 130, 190)), new Vector3(MathF.Cos(a) * 0.04f, 0.94f, MathF.Sin(a) * 0.04f), new Vector3(0.05f), name: "Petal");
        }
        Part(p, Ball, M(PresentationLook.Gold), new Vector3(0, 0.94f, 0), new Vector3(0.035f), name: "Heart");
    }

    private static void GrosseFrappe(SceneObject p)
    {
        Part(p, Ball, M(new ColorRgba(150, 110, 90)), new Vector3(0, 0.32f, 0), new Vector3(0.44f, 0.5f, 0.36f), name: "Brawny torso");
        Part(p, Head, M(Skin), new Vector3(0, 0.66f, 0), new Vector3(1.1f));
        Part(p, Ball, M(Iron), new Vector3(0, 0.7f, 0), new Vector3(0.24f, 0.12f, 0.24f), name: "Helmet");
        // The horns mirror each other: the angle's sign follows the side, so both lean outwards.
        Part(p, Cone, M(White), new Vector3(-0.12f, 0.73f, 0), new Vector3(0.05f, 0.14f, 0.05f), new Vector3(0, 0, 35f), "Horn");
        Part(p, Cone, M(White), new Vector3(0.12f, 0.73f, 0), new Vector3(0.05f, 0.14f, 0.05f), new Vector3(0, 0, -35f), "Horn");
        Part(p, Cube, Faction(), new Vector3(0, 0.16f, 0.05f), new Vector3(0.4f, 0.12f, 0.34f), name: "Belt");
        // A huge hammer over the shoulder.
        Part(p, Rod, M(Wood), new Vector3(0.24f, 0.1f, 0.05f), new Vector3(0.04f, 0.85f, 0.04f), new Vector3(0, 0, -12f), "Handle");
        // The handle's top ends near X 0.42 and Y 0.93, inside this block, and both share the tilt
        // of 12 degrees.
        Part(p, Cube, M(Iron), new Vector3(0.33f, 0.9f, 0.05f), new Vector3(0.34f, 0.2f, 0.22f), new Vector3(0, 0, -12f), "Hammer head");
    }
}
