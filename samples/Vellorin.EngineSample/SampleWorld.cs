/*
 * Builds a scene entirely in code: Register ties the world and the widget panel to one scene name,
 * and Build sets sky, fog, camera and lights on the scene's host, then passes that host to one
 * builder per part of the view. The builders place objects by literal coordinates in a shared
 * world space, where tile (x, y) stands at world (x, 0, y), so positions in different methods must
 * be kept in step. Static makes free-standing meshes, and Child makes parts that move with a
 * parent.
 */
using System.Numerics;
using Vellorin.Engine.Audio;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Rendering.Particles;
using Vellorin.Engine.Runtime;

namespace Vellorin.EngineSample;

/// <summary>
/// The engine's sample scene: a lit board of bevelled tiles seen from the player's side, figures built
/// from primitives, fire and sparks, a looping tune, and a small interface with rendered portraits.
/// </summary>
public static class SampleWorld
{
    /// <summary>Shared with the widget sample: the two make one scene, the widgets over the board.</summary>
    public const string SceneName = WidgetSample.SceneName;
    /// <summary>
    /// Columns run along world X from 0 to 4 and rows along Z from 0 to 5, which puts the board's
    /// centre at (2, 2.5). That centre and the positions of figures, braziers and scenery are
    /// written as literals, so changing a count means moving them too.
    /// </summary>
    public const int Columns = 5;
    public const int Rows = 6;

    private static readonly ColorRgba AllyTile = new(92, 128, 176);
    private static readonly ColorRgba EnemyTile = new(176, 104, 92);

    /// <summary>Registers the sample scene: this world with the widget sample over it.</summary>
    public static void Register(SceneManager scenes) => scenes.Register(SceneName, scene =>
    {
        Build(scene);
        WidgetSample.Build(scene.Host);
    });

    public static void Build(Scene scene)
    {
        var host = scene.Host;
        // The sky and the fog share a colour, so the far hills melt into it.
        var haze = new ColorRgba(40, 50, 68);
        host.ClearColor = haze;
        var look = RenderSettings.For(host);
        look.FogEnabled = true;
        look.FogColor = haze;
        look.FogStart = 11f;
        look.FogEnd = 30f;
        // A fixed seed gives the same scatter of trees and rocks on each run. Only BuildGround
        // draws from it, and an added or reordered draw shifts the values of those after it.
        var random = new Random(12345);

        // Camera behind the ally edge, looking down the board at an angle.
        var camera = new SceneObject("Main Camera", host) { Tag = CameraComponent.MainCameraTag };
        // Shifted along −X so the board sits right of the widget panel (+X is the screen's left from here).
        camera.Transform.LocalPosition = new Vector3(1.05f, 6.7f, -4.3f);
        // The target shares the camera's X, so the view has no sideways turn: it drops 6.7 over
        // 6.05 forward, a pitch of about 48° downward.
        camera.Transform.LookAt(new Vector3(1.05f, 0f, 1.75f));
        camera.AddComponent(new CameraComponent { FieldOfViewDegrees = 44f });
        camera.AddComponent<CameraShake>();
        camera.AddComponent<AudioListener>();

        var sun = new SceneObject("Sun", host) { Tag = "Sun" };
        sun.Transform.LookAt(new Vector3(-0.45f, -1f, 0.55f));
        sun.AddComponent(new Light { Kind = LightKind.Directional, Color = new ColorRgba(255, 238, 212), Intensity = 1.05f });
        var sky = new SceneObject("Ambient", host);
        sky.AddComponent(new Light { Kind = LightKind.Ambient, Color = new ColorRgba(120, 134, 178), Intensity = 0.55f });

        BuildGround(host, random);
        BuildBoard(host);
        BuildArmies(host);
        BuildBraziers(host);
        BuildEffects(host);

        var music = new SceneObject("Music", host);
        var audio = AudioSystem.Get(host);
        music.AddComponent(new AudioSource { Clip = audio.Sounds[SoundBank.Theme], Loop = true, Output = audio.Mixer.Music, Volume = 0.7f, PlayOnAwake = true });

        var hud = new SceneObject("Sample HUD", host);
        hud.AddComponent<SampleHud>();
        hud.AddComponent<TileHover>();
    }

    private static void BuildGround(EngineHost host, Random random)
    {
        Static(host, "Ground", Meshes.Plane(40f, 40f), new Material(new ColorRgba(52, 66, 50)), new Vector3(2f, -0.32f, 2.5f));
        // The slab is 5.7 by 6.7 around (2, 2.5), so it spans X −0.85 to 4.85 and Z −0.85 to 5.85.
        // The outermost tiles end at −0.47, 4.47 and 5.47, which leaves a margin of 0.38 on each
        // side.
        Static(host, "Board Slab", Meshes.BevelledTile(Columns + 0.7f, Rows + 0.7f, 0.32f, 0.08f), new Material(new ColorRgba(92, 66, 46)), new Vector3(2f, -0.32f, 2.5f));
        Static(host, "Board Rim", Meshes.BevelledTile(Columns + 0.35f, Rows + 0.35f, 0.06f, 0.03f), new Material(new ColorRgba(60, 44, 32)), new Vector3(2f, -0.03f, 2.5f));
        // Trees and rocks around the board give it a place to stand in.
        var trunk = Meshes.Cylinder(0.08f, 0.5f, 8);
        var crown = Meshes.Cone(0.42f, 1.1f, 10);
        var rock = Meshes.Sphere(0.3f, 6, 8);
        var leaves = new[] { new Material(new ColorRgba(46, 98, 58)), new Material(new ColorRgba(58, 112, 60)), new Material(new ColorRgba(40, 86, 66)) };
        var bark = new Material(new ColorRgba(86, 60, 40));
        var stone = new Material(new ColorRgba(110, 112, 116));
        for (int i = 0; i < 26; i++)
        {
            // Even trees go to the −X side and odd ones to +X, 4.2 to 8.2 from the centre line at
            // X = 2. The nearest therefore stand at about −2.2 or 6.2, clear of the slab's edges.
            float side = i % 2 == 0 ? -1f : 1f;
            float x = 2f + side * (4.2f + (float)random.NextDouble() * 4f);
            float z = -1.5f + (float)random.NextDouble() * 11f;
            float s = 0.8f + (float)random.NextDouble() * 0.6f;
            var tree = new SceneObject("Tree", host);
            tree.Transform.LocalPosition = new Vector3(x, -0.32f, z);
            tree.Transform.LocalScale = new Vector3(s);
            Child(tree, trunk, bark, Vector3.Zero);
            Child(tree, crown, leaves[i % leaves.Length], new Vector3(0, 0.4f, 0));
            Child(tree, crown, leaves[(i + 1) % leaves.Length], new Vector3(0, 0.85f, 0), new Vector3(0.75f));
        }
        for (int i = 0; i < 10; i++)
        {
            float x = 2f + (i % 2 == 0 ? -1f : 1f) * (3.4f + (float)random.NextDouble() * 2f);
            var r = Static(host, "Rock", rock, stone, new Vector3(x, -0.3f, -1f + i * 1.1f));
            r.Transform.LocalScale = new Vector3(0.6f + (float)random.NextDouble(), 0.5f, 0.7f + (float)random.NextDouble() * 0.6f);
        }
        // Distant hills close the horizon.
        var hill = Meshes.Sphere(1f, 10, 16);
        for (int i = 0; i < 7; i++)
        {
            var h = Static(host, "Hill", hill, new Material(new ColorRgba(44, 60, 58)), new Vector3(-10f + i * 4f, -1.2f, 17f + (i % 3) * 1.5f));
            h.Transform.LocalScale = new Vector3(4.5f, 2.2f + (i % 2) * 0.8f, 3f);
        }
    }

    private static void BuildBoard(EngineHost host)
    {
        var tile = Meshes.BevelledTile(0.94f, 0.94f, 0.22f, 0.06f);
        for (int x = 0; x < Columns; x++)
        {
            for (int y = 0; y < Rows; y++)
            {
                var baseColor = y < Rows / 2 ? AllyTile : EnemyTile;
                float shade = (x + y) % 2 == 0 ? 1f : 0.88f;
                // The mesh is shared but the material is new for each tile, because TileHover
                // changes the material of the tile it hits; a shared one would pulse on other
                // tiles as well.
                var obj = Static(host, $"Tile {x},{y}", tile, new Material(FigureBuilder.Darken(baseColor, shade)), new Vector3(x, 0f, y));
                // TileHover accepts a ray hit only with this tag, and the collider gives the ray
                // something to hit: it spans Y 0 to 0.22, the height at which the figures stand.
                obj.Tag = "Tile";
                obj.AddComponent(new BoxCollider { Center = new Vector3(0, 0.11f, 0), Size = new Vector3(0.94f, 0.22f, 0.94f) });
            }
        }
        // The selected tile: a glowing ring that pulses slowly.
        var ring = new Material(new ColorRgba(255, 226, 120));
        ring.SetFloat(Material.Emission, 1f);
        ring.SetFloat(Material.PulseIntensity, 0.7f);
        ring.SetFloat(Material.PulseFrequency, 0.9f);
        // The ring lies 0.012 above the tile top at 0.22, so the two surfaces don't compete for
        // the same depth. It marks tile (1, 1), where an ally knight stands.
        var mark = Static(host, "Selection", Meshes.Ring(0.3f, 0.38f, 40), ring, new Vector3(1f, 0.232f, 1f));
        mark.AddComponent(new Spinner { DegreesPerSecond = 30f });
    }

    /// <summary>
    /// Entries are tile coordinates plus a level. Allies keep to rows 0 to 2 and enemies to rows 3
    /// to 5, matching the tile colours, and no two figures share a tile. BuildEffects repeats the
    /// tiles of the ally golem (4, 2) and the enemy mage (3, 4) as literals, so moving those
    /// figures means moving their effects.
    /// </summary>
    private static void BuildArmies(EngineHost host)
    {
        (FigureKind Kind, int X, int Y, int Level)[] allies = [(FigureKind.Knight, 1, 1, 2), (FigureKind.Archer, 3, 0, 1), (FigureKind.Mage, 0, 0, 1), (FigureKind.Golem, 4, 2, 3), (FigureKind.Knight, 2, 2, 1)];
        (FigureKind Kind, int X, int Y, int Level)[] enemies = [(FigureKind.Golem, 1, 4, 2), (FigureKind.Archer, 2, 5, 1), (FigureKind.Mage, 3, 4, 2), (FigureKind.Knight, 4, 3, 1), (FigureKind.Knight, 0, 5, 1)];
        // Yaw fans out from the middle column: allies turn 8° per column around 180°, so x = 4
        // gives 196°, and enemies turn 6° the other way around 0°, so x = 4 gives −12°.
        foreach (var (kind, x, y, level) in allies) Place(host, kind, FigureBuilder.AllyColor, x, y, level, yawDegrees: 180f + (x - 2) * 8f);
        foreach (var (kind, x, y, level) in enemies) Place(host, kind, FigureBuilder.EnemyColor, x, y, level, yawDegrees: (x - 2) * -6f);

        // Heroes stand beside the board on pedestals, larger than their units.
        var pedestal = Meshes.Frustum(0.55f, 0.45f, 0.35f, 24);
        var stone = new Material(new ColorRgba(140, 134, 126));
        Static(host, "Ally Pedestal", pedestal, stone, new Vector3(-1.35f, -0.32f, 0.6f));
        Static(host, "Enemy Pedestal", pedestal, stone, new Vector3(-1.45f, -0.32f, 4.3f));
        var allyHero = FigureBuilder.Build(host, FigureKind.Hero, FigureBuilder.AllyColor);
        // The pedestal starts at −0.32 and is 0.35 high, so its top is at 0.03, where the hero is
        // put.
        Pose(allyHero, new Vector3(-1.35f, 0.03f, 0.6f), 1.9f, 200f);
        var enemyHero = FigureBuilder.Build(host, FigureKind.Hero, FigureBuilder.EnemyColor);
        Pose(enemyHero, new Vector3(-1.45f, 0.03f, 4.3f), 1.9f, 25f);
        var aura = new Material(new ColorRgba(120, 200, 255, 160));
        aura.SetFloat(Material.Emission, 1.2f);
        aura.SetFloat(Material.PulseIntensity, 0.5f);
        aura.SetFloat(Material.PulseFrequency, 0.6f);
        var ring = Static(host, "Hero Aura", Meshes.Torus(0.5f, 0.03f, 40, 8), aura, new Vector3(-1.35f, 0.12f, 0.6f));
        ring.AddComponent(new Spinner { DegreesPerSecond = 40f, BobHeight = 0.05f, BobFrequency = 0.4f });
    }

    /// <summary>
    /// Puts a figure on a tile's top face. Scale grows by 0.12 per level from 0.9, so levels 1, 2
    /// and 3 give 0.9, 1.02 and 1.14.
    /// </summary>
    private static void Place(EngineHost host, FigureKind kind, ColorRgba faction, int x, int y, int level, float yawDegrees)
    {
        var figure = FigureBuilder.Build(host, kind, faction);
        // Level shows as size, as on the real board.
        Pose(figure, new Vector3(x, 0.22f, y), 0.9f + 0.12f * (level - 1), yawDegrees);
    }

    private static void Pose(SceneObject figure, Vector3 position, float scale, float yawDegrees)
    {
        figure.Transform.LocalPosition = position;
        figure.Transform.LocalScale = new Vector3(scale);
        figure.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
    }

    private static void BuildBraziers(EngineHost host)
    {
        var post = Meshes.Cylinder(0.06f, 0.7f, 10);
        var bowl = Meshes.Frustum(0.1f, 0.2f, 0.14f, 16);
        var iron = new Material(new ColorRgba(64, 60, 58));
        var embers = new Material(new ColorRgba(255, 140, 50));
        embers.SetFloat(Material.Emission, 1.4f);
        Vector3[] corners = [new(-0.75f, -0.32f, -0.75f), new(4.75f, -0.32f, -0.75f), new(-0.75f, -0.32f, 5.75f), new(4.75f, -0.32f, 5.75f)];
        int seed = 1;
        foreach (var c in corners)
        {
            var brazier = new SceneObject("Brazier", host);
            brazier.Transform.LocalPosition = c;
            Child(brazier, post, iron, Vector3.Zero);
            // Heights are relative to the brazier: the post ends at 0.7, where the bowl begins,
            // and the bowl's rim is at 0.84, just above the middle of the flattened embers at
            // 0.82.
            Child(brazier, bowl, iron, new Vector3(0, 0.7f, 0));
            Child(brazier, Meshes.Sphere(0.16f, 6, 10), embers, new Vector3(0, 0.82f, 0), new Vector3(1f, 0.35f, 1f));
            var fire = new SceneObject("Fire", host, brazier.Transform);
            fire.Transform.LocalPosition = new Vector3(0, 0.86f, 0);
            // Seeds 1 to 4 keep the four fires from flickering in step, and BuildEffects goes on
            // with 5, 6 and 7.
            fire.AddComponent(new ParticleSystemComponent { Settings = ParticlePresets.Fire, PlayOnAwake = true, Random = new Random(seed++) });
        }
    }

    private static void BuildEffects(EngineHost host)
    {
        // A duel between the front lines: sparks, a hit sound and a small shake every two seconds.
        var clash = new SceneObject("Clash", host);
        // Z = 2.5 is halfway between the last ally row, 2, and the first enemy row, 3.
        clash.Transform.LocalPosition = new Vector3(1f, 0.7f, 2.5f);
        clash.AddComponent(new ParticleSystemComponent { Settings = ParticlePresets.Sparks, Random = new Random(5) });
        clash.AddComponent(new AudioSource { Clip = AudioSystem.Get(host).Sounds[SoundBank.Hit] });
        clash.AddComponent(new PeriodicBurst { Interval = 2f, FirstDelay = 0.05f, Shake = CameraShakePreset.Small });

        // A buff shimmering on the ally golem, poison on the enemy mage.
        var buff = new SceneObject("Buff", host);
        buff.Transform.LocalPosition = new Vector3(4f, 0.3f, 2f);
        var buffSettings = ParticlePresets.Buff;
        buffSettings.Looping = true;
        buff.AddComponent(new ParticleSystemComponent { Settings = buffSettings, PlayOnAwake = true, Random = new Random(6) });
        var poison = new SceneObject("Poison", host);
        poison.Transform.LocalPosition = new Vector3(3f, 0.35f, 4f);
        var poisonSettings = ParticlePresets.Poison;
        poisonSettings.Looping = true;
        poison.AddComponent(new ParticleSystemComponent { Settings = poisonSettings, PlayOnAwake = true, Random = new Random(7) });
    }

    /// <summary>
    /// Returns the object so the caller can add a tag, a collider, a scale or a Spinner. No parent
    /// is given, so the position is in world space.
    /// </summary>
    private static SceneObject Static(EngineHost host, string name, MeshData mesh, Material material, Vector3 position)
    {
        var obj = new SceneObject(name, host);
        obj.Transform.LocalPosition = position;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return obj;
    }

    /// <summary>
    /// Position and scale are relative to the parent, so on a tree scaled by 1.2 the crown at 0.4
    /// sits 0.48 above its foot. A null scale means full size.
    /// </summary>
    private static void Child(SceneObject parent, MeshData mesh, Material material, Vector3 position, Vector3? scale = null)
    {
        var obj = new SceneObject(parent.Name + " part", parent.Host, parent.Transform);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale ?? Vector3.One;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }
}
