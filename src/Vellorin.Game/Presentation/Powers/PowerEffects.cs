/*
 * Builds the hero powers' visual effects in code, from simple meshes and particle emitters. Every
 * Template here pairs a name with a builder that takes an optional parent and returns a new root
 * object, made by Root. The animations instantiate these templates: marks are hung on units, and
 * the flames carry a visuals component that the animation fetches and starts. Jet holds the
 * emitter settings that the wall and the roasts share.
 */
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Rendering.Particles;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Presentation;
using Vellorin.Game.Presentation.Effects;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Presentation.Powers;

/// <summary>
/// The effects of the hero powers: lasting marks on units (a potion, two echoing sparks, a fire aura) and
/// the flames of the fire crusader.
/// </summary>
public static class PowerEffects
{
    public static readonly Template Potion = new("Potion mark", Potion_);
    public static readonly Template DoubleSkills = new("Double skills mark", DoubleSkills_);
    public static readonly Template FireAura = new("Fire aura mark", FireAura_);
    public static readonly Template FlameWall = new("Flame wall", FlameWall_);
    /// <summary>
    /// Roast needs a side besides the parent, so a lambda supplies it: 1 for allies and -1 for
    /// enemies, which mirrors the sweep.
    /// </summary>
    public static readonly Template AllyRoast = new("Ally roast", p => Roast(p, "Ally roast", 1f));
    public static readonly Template EnemyRoast = new("Enemy roast", p => Roast(p, "Enemy roast", -1f));

    /// <summary>
    /// Without a parent the object joins the current engine host, so one has to exist by then;
    /// HeroPowerAnimBase.Mark instantiates its marks this way.
    /// </summary>
    private static SceneObject Root(Transform? parent, string name) => new(name, parent?.SceneObject.Host ?? EngineHost.Current!, parent);

    private static SceneObject Potion_(Transform? parent)
    {
        var root = Root(parent, "Potion mark");
        var bob = new SceneObject("Flask", root.Host, root.Transform);
        // The offset belongs to this child and not to the root, because Mark sets the root's local
        // position to zero and would wipe it out.
        bob.Transform.LocalPosition = new Vector3(0.22f, 0.95f, 0f);
        var glass = PresentationLook.Glow(new ColorRgba(200, 110, 255, 220), 1.1f, 0.5f, 1.5f);
        FigureShapes.Part(bob, Meshes.Sphere(0.07f, 8, 10), glass, Vector3.Zero, name: "Bulb");
        FigureShapes.Part(bob, Meshes.Cylinder(0.025f, 0.07f, 8), glass, new Vector3(0, 0.05f, 0), name: "Neck");
        FigureShapes.Part(bob, Meshes.Cylinder(0.03f, 0.02f, 8), new Material(new ColorRgba(120, 80, 40)), new Vector3(0, 0.12f, 0), name: "Cork");
        bob.AddComponent(new SpinEffect { degreesPerSecond = 60f });
        return root;
    }

    private static SceneObject DoubleSkills_(Transform? parent)
    {
        var root = Root(parent, "Double skills mark");
        var orbit = new SceneObject("Orbit", root.Host, root.Transform);
        orbit.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
        var glow = PresentationLook.Glow(new ColorRgba(140, 220, 255), 1.4f, 0.5f, 2f);
        // The sparks sit 0.3 on either side of the orbit's centre, so spinning the parent carries
        // both around the unit, one turn in 360 / 150 = 2.4 seconds.
        FigureShapes.Part(orbit, Meshes.Sphere(0.045f, 6, 8), glow, new Vector3(0.3f, 0, 0), name: "Echo");
        FigureShapes.Part(orbit, Meshes.Sphere(0.045f, 6, 8), glow, new Vector3(-0.3f, 0, 0), name: "Echo");
        orbit.AddComponent(new SpinEffect { degreesPerSecond = 150f });
        return root;
    }

    private static SceneObject FireAura_(Transform? parent)
    {
        var root = Root(parent, "Fire aura mark");
        FigureShapes.Part(root, Meshes.Torus(0.3f, 0.03f, 24, 6), PresentationLook.Glow(new ColorRgba(255, 120, 30), 1.5f, 0.6f, 3f), new Vector3(0, 0.06f, 0), name: "Ember ring");
        var fire = ParticlePresets.Fire;
        fire.EmissionRate = 35f;
        fire.StartSize = (0.08f, 0.16f);
        fire.ShapeRadius = 0.22f;
        var flames = new SceneObject("Flames", root.Host, root.Transform);
        flames.AddComponent(new ParticleSystemComponent { Settings = fire, PlayOnAwake = true });
        return root;
    }

    /// <summary>
    /// Speed and lifetime are upper limits, with 80% as the lower: Jet(5f, 0.6f) gives speeds from
    /// 4 to 5 and lives from 0.48 to 0.6 seconds. At 200 particles a second that is at most about
    /// 120 alive, below the cap of 260.
    /// </summary>
    private static ParticleEmitterSettings Jet(float speed, float lifetime) => new()
    {
        MaxParticles = 260, Duration = 1f, Looping = true, EmissionRate = 200f, StartLifetime = (lifetime * 0.8f, lifetime),
        StartSpeed = (speed * 0.8f, speed), StartSize = (0.18f, 0.34f), Direction = Vector3.UnitZ, ConeAngleDegrees = 10f,
        ColorOverLife = new ColorGradient((0f, new ColorRgba(255, 240, 170, 255)), (0.4f, new ColorRgba(255, 110, 30, 230)), (1f, new ColorRgba(70, 20, 5, 0))),
        SizeOverLife = (0.5f, 1.6f),
    };

    private static SceneObject FlameWall_(Transform? parent)
    {
        var root = Root(parent, "Flame wall");
        root.AddComponent(new ParticleSystemComponent { Settings = Jet(5f, 0.6f) });
        root.AddComponent<CroiseFlammesMurDeFlammesVisuals>();
        return root;
    }

    private static SceneObject Roast(Transform? parent, string name, float side)
    {
        var root = Root(parent, name);
        // Faces across the board from the hero's side; the flame sweeps from one end of the enemy rows to the other.
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side > 0 ? -MathF.PI * 0.45f : MathF.PI * 0.55f);
        var start = new SceneObject("Flame start", root.Host, root.Transform);
        start.AddComponent(new ParticleSystemComponent { Settings = Jet(5.5f, 0.8f) });
        // A child of the start, so it moves and turns with it.
        var end = new SceneObject("Flame end", root.Host, start.Transform);
        var target = new SceneObject("Target", root.Host, root.Transform);
        // Turned by 1.2 radians, about 69 degrees, from the root: negative for allies, positive
        // for enemies, so the two sweeps run in mirrored directions.
        target.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -side * 1.2f);
        root.AddComponent(new CroiseFlammesRotissageVisuals { flameStart = start.Transform, flameEnd = end.Transform, target = target.Transform, speed = 1.6f });
        return root;
    }
}
