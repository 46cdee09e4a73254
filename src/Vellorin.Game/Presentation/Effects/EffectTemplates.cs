/*
 * Defines the pooled effects as templates, each a name with a factory that builds an object tree
 * under a given parent. A factory starts with Root, adds particles, labels or meshes through the
 * small helpers, and usually attaches a component that holds references to those parts and plays
 * them. All pairs each template with a starting pool size. The factories only build; timing,
 * movement and the return to the pool belong to the attached components and their callers.
 */
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Rendering.Particles;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Presentation.Effects;

/// <summary>
/// The templates of the pooled effects. Each effect reads at a glance: a rising "+N" with sparkles for a
/// buff, a sinking "-N" for damage, a falling ice spike, an arcing rock, a poison cloud, a fire jet.
/// </summary>
public static class EffectTemplates
{
    /// <summary>
    /// The meshes are built once and shared by the objects made from them. Small, medium and large
    /// versions differ by the scale of the part, not by mesh.
    /// </summary>
    private static readonly MeshData SpikeMesh = Meshes.Cone(0.16f, 0.8f, 8);
    private static readonly MeshData RockMesh = Meshes.Sphere(0.17f, 7, 9);
    private static readonly MeshData BladeMesh = Meshes.Box(new Vector3(0.06f, 0.5f, 0.14f));

    /// <summary>
    /// Attack and health buffs differ in the shape of the badge as well as in colour, so they can
    /// be told apart without the colour.
    /// </summary>
    public static readonly Template AttackBuff = new("Attack buff", p => Buff(p, "Attack buff", new ColorRgba(255, 170, 60), square: true));
    public static readonly Template HealthBuff = new("Health buff", p => Buff(p, "Health buff", new ColorRgba(120, 240, 130), square: false));
    /// <summary>
    /// Factories such as Damage_ end in an underscore because a C# class cannot have a field and a
    /// method of the same name.
    /// </summary>
    public static readonly Template Damage = new("Damage number", Damage_);
    public static readonly Template Explosion = new("Explosion", p => Burst(p, "Explosion", ParticlePresets.Explosion, 0.9f));
    public static readonly Template IceShatter = new("Ice shatter", p => Burst(p, "Ice shatter", ParticlePresets.Ice, 0.8f));
    public static readonly Template SmallIceSpike = new("Small ice spike", p => IceSpike(p, "Small ice spike", 0.8f));
    public static readonly Template MediumIceSpike = new("Medium ice spike", p => IceSpike(p, "Medium ice spike", 1.3f));
    public static readonly Template SmallBomb = new("Small bomb", p => Bomb(p, "Small bomb", 0.8f));
    public static readonly Template MediumBomb = new("Medium bomb", p => Bomb(p, "Medium bomb", 1.2f));
    public static readonly Template LargeBomb = new("Large bomb", p => Bomb(p, "Large bomb", 1.7f));
    public static readonly Template Poison = new("Poison cloud", p => Burst(p, "Poison cloud", ParticlePresets.Poison, 0.9f));
    public static readonly Template Fire = new("Flame skill", FlameSkill);
    public static readonly Template DuelCloud = new("Duel cloud", DuelCloud_);
    public static readonly Template Copy = new("Copy stream", Copy_);
    public static readonly Template Replace = new("Replace swirl", Replace_);
    /// <summary>
    /// The two swings are built alike and differ only in name, but as separate templates they have
    /// their own entries in All.
    /// </summary>
    public static readonly Template AxeSwingUp = new("Axe swing up", p => AxeSwing(p, "Axe swing up"));
    public static readonly Template AxeSwingDown = new("Axe swing down", p => AxeSwing(p, "Axe swing down"));
    public static readonly Template PowerUp = new("Power up", p => Burst(p, "Power up", Sparkle(new ColorRgba(255, 230, 120)), 0.8f));
    public static readonly Template GrantMovement = new("Grant movement", GrantMovement_);

    /// <summary>Every pooled effect with the number of instances a full board may need at once.</summary>
    public static IEnumerable<(Template Template, int StartSize)> All =>
    [
        (AttackBuff, 12), (HealthBuff, 12), (Damage, 16), (Explosion, 10), (IceShatter, 6), (SmallIceSpike, 6), (MediumIceSpike, 6),
        (SmallBomb, 6), (MediumBomb, 6), (LargeBomb, 6), (Poison, 6), (Fire, 2), (DuelCloud, 4), (Copy, 2), (Replace, 8),
        (AxeSwingUp, 2), (AxeSwingDown, 2), (PowerUp, 6), (GrantMovement, 8),
    ];

    /// <summary>
    /// Returns new settings on each call, so a caller may change them, as Replace_ does with the
    /// bursts. The single burst of 30 stays under the cap of 40, and the positive Y in Gravity
    /// carries the sparks upwards while they fade.
    /// </summary>
    public static ParticleEmitterSettings Sparkle(ColorRgba color) => new()
    {
        MaxParticles = 40, Duration = 0.5f, Bursts = [new ParticleBurst(0f, 30)],
        StartLifetime = (0.5f, 0.9f), StartSpeed = (0.6f, 1.6f), StartSize = (0.05f, 0.1f), ConeAngleDegrees = 50f, ShapeRadius = 0.25f,
        Gravity = new Vector3(0, 0.8f, 0), ColorOverLife = ColorGradient.Fade(color, color.WithAlpha(0f)),
    };

    /// <summary>
    /// Takes the host from the parent. Without a parent it uses EngineHost.Current, which must then
    /// be set.
    /// </summary>
    private static SceneObject Root(Transform? parent, string name) => new(name, parent?.SceneObject.Host ?? EngineHost.Current!, parent);

    /// <summary>
    /// Gives the emitter a child object of its own, so it can have its own offset, and returns the
    /// component for callers that need to keep it or set it up further.
    /// </summary>
    private static ParticleSystemComponent Particles(SceneObject parent, ParticleEmitterSettings settings, Vector3 local, string name = "Particles")
    {
        var obj = new SceneObject(name, parent.Host, parent.Transform);
        obj.Transform.LocalPosition = local;
        return obj.AddComponent(new ParticleSystemComponent { Settings = settings });
    }

    /// <summary>
    /// Builds a canvas inside the effect with a 64 by 36 label on it. The returned rectangle is the
    /// label's frame, while the Text comes out through label. Without a badge colour the frame is
    /// bare and square has no effect.
    /// </summary>
    private static RectTransform ScreenLabel(SceneObject root, string text, float size, ColorRgba color, out Text label, bool square, ColorRgba? badge = null)
    {
        var canvas = new SceneObject("Canvas", root.Host, root.Transform);
        canvas.AddComponent(new RectTransform()).Stretch();
        canvas.AddComponent(new Canvas { SortOrder = 8 });
        var panel = badge is { } b ? UiBuilder.Panel(canvas.Transform, b, "Label", square ? 4 : 18) : UiBuilder.Rect(canvas.Transform, "Label");
        var rect = panel.GetComponent<RectTransform>()!;
        // The zero position is only a start: BuffAnim writes a screen point to this rectangle when
        // it plays.
        rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(64, 36), new Vector2(0.5f, 0.5f));
        var l = UiBuilder.Label(panel.Transform, text, size, TextAlignment.Center, "Value");
        l.GetComponent<RectTransform>()!.Stretch();
        label = l.GetComponent<Text>()!;
        label.Color = color;
        return rect;
    }

    private static SceneObject Buff(Transform? parent, string name, ColorRgba color, bool square)
    {
        var root = Root(parent, name);
        var rect = ScreenLabel(root, "+1", 30, color, out var text, square, new ColorRgba(20, 20, 28, 200));
        var sparkle = Particles(root, Sparkle(color), new Vector3(0, 0.3f, 0));
        // BuffAnim gets the frame to move, the text to overwrite with the real change, and the
        // sparkle to start.
        root.AddComponent(new BuffAnim { powerUpHud = rect, valueText = text, powerUpSfx = sparkle });
        return root;
    }

    private static SceneObject Damage_(Transform? parent)
    {
        var root = Root(parent, "Damage number");
        var rect = ScreenLabel(root, "-1", 34, new ColorRgba(255, 80, 70), out var text, true);
        // Only the text is passed on: DamageVisuals_landscape moves the text's own RectTransform,
        // whereas BuffAnim moves the frame around it.
        root.AddComponent(new DamageVisuals_landscape { damageText = text });
        _ = rect;
        return root;
    }

    private static SceneObject Burst(Transform? parent, string name, ParticleEmitterSettings settings, float duration)
    {
        var root = Root(parent, name);
        // Limits settings that emit continuously to 60% of the effect's duration: 0.9 s allows at
        // most 0.54 s. Settings with bursts alone keep their own value. The change is made on the
        // object passed in.
        if (settings.Looping || settings.EmissionRate > 0) settings.Duration = Math.Min(settings.Duration, duration * 0.6f);
        Particles(root, settings, Vector3.Zero);
        root.AddComponent(new PlayParticleEffects { duration = duration });
        return root;
    }

    private static SceneObject IceSpike(Transform? parent, string name, float scale)
    {
        var root = Root(parent, name);
        // The half turn about X flips the cone over for the fall.
        var spike = FigureShapes.Part(root, SpikeMesh, PresentationLook.Glow(new ColorRgba(170, 230, 255, 230), 0.9f), Vector3.Zero, new Vector3(scale), new Vector3(180f, 0, 0), "Spike");
        // The lift grows with the spike: 0.64 at scale 0.8 and 1.04 at scale 1.3.
        spike.Transform.LocalPosition = new Vector3(0, 0.8f * scale, 0);
        // A scale above 1 shakes harder, so the small spike (0.8) gets Small and the medium one
        // (1.3) gets Medium.
        root.AddComponent(new IceSpikeVisuals { explosionTemplate = IceShatter, endYPosition = 0.15f, shakePreset = scale > 1f ? CameraShakePreset.Medium : CameraShakePreset.Small });
        return root;
    }

    private static SceneObject Bomb(Transform? parent, string name, float scale)
    {
        var root = Root(parent, name);
        FigureShapes.Part(root, RockMesh, new Material(new ColorRgba(60, 56, 54)), Vector3.Zero, new Vector3(scale), name: "Rock");
        // The trail has to start by itself, because BombThrowVisuals is given no reference to it.
        // At 90 particles per second living up to 0.45 s, about 40 are alive at once, well under
        // the cap of 80.
        Particles(root, new ParticleEmitterSettings
        {
            // A burning trail behind the rock makes its arc easy to follow.
            MaxParticles = 80, Looping = true, EmissionRate = 90f, StartLifetime = (0.25f, 0.45f), StartSpeed = (0.05f, 0.2f), StartSize = (0.1f, 0.2f),
            ColorOverLife = ColorGradient.Fade(new ColorRgba(255, 210, 100), new ColorRgba(255, 80, 20, 0)),
        }, new Vector3(0, 0.1f * scale, 0), "Fuse sparks").PlayOnAwake = true;
        // Only the large bomb (1.7) passes 1.5 and gets the Medium shake. Bigger rocks also fly
        // higher: 1.52, 1.68 and 1.88 for scales 0.8, 1.2 and 1.7.
        root.AddComponent(new BombThrowVisuals { explosionTemplate = Explosion, shakePreset = scale > 1.5f ? CameraShakePreset.Medium : CameraShakePreset.Small, maxThrowHeight = 1.2f + 0.4f * scale });
        return root;
    }

    /// <summary>
    /// Makes new settings for each jet, so the five in FlameSkill share none. At 160 particles per
    /// second living up to 0.6 s, about 96 are alive at once, under the cap of 200.
    /// </summary>
    private static ParticleEmitterSettings FireJet() => new()
    {
        MaxParticles = 200, Duration = 1f, EmissionRate = 160f, StartLifetime = (0.4f, 0.6f), StartSpeed = (2.2f, 3.2f), StartSize = (0.15f, 0.3f),
        Direction = Vector3.UnitZ, ConeAngleDegrees = 12f,
        ColorOverLife = new ColorGradient((0f, new ColorRgba(255, 240, 160, 255)), (0.4f, new ColorRgba(255, 120, 30, 230)), (1f, new ColorRgba(80, 20, 5, 0))),
        SizeOverLife = (0.6f, 1.4f),
    };

    /// <summary>
    /// Builds five jets under one root and hands them to FireAnim by direction. They differ only in
    /// yaw, so a change to FireJet alters them all alike.
    /// </summary>
    private static SceneObject FlameSkill(Transform? parent)
    {
        var root = Root(parent, "Flame skill");
        ParticleSystemComponent Fire(string n, float yawDegrees)
        {
            var s = FireJet();
            var obj = new SceneObject(n, root.Host, root.Transform);
            // The jet leaves along the object's +Z: the object's yaw alone aims it.
            obj.Transform.LocalEulerAngles = new Vector3(0, yawDegrees, 0);
            return obj.AddComponent(new ParticleSystemComponent { Settings = s });
        }
        root.AddComponent(new FireAnim
        {
            upFire = Fire("Up fire", 0f),
            // A yaw turns +Z towards +X, which is the side of the lower columns.
            upLeftFire = Fire("Up left fire", 45f),
            upRightFire = Fire("Up right fire", -45f),
            downLeftFire = Fire("Down left fire", 135f),
            downRightFire = Fire("Down right fire", -135f),
        });
        return root;
    }

    /// <summary>
    /// Sparks and dust hang under one root, and MultipleParticleSystems is attached after them,
    /// when both children already exist.
    /// </summary>
    private static SceneObject DuelCloud_(Transform? parent)
    {
        var root = Root(parent, "Duel cloud");
        Particles(root, ParticlePresets.Sparks, Vector3.Zero, "Sparks");
        Particles(root, ParticlePresets.Smoke, Vector3.Zero, "Dust");
        root.AddComponent<MultipleParticleSystems>();
        return root;
    }

    /// <summary>
    /// Loops, so a stream runs until CopyVisuals stops it. Speed times lifetime gives its reach,
    /// from 1.6 * 0.5 = 0.8 to 2.2 * 0.7 = 1.54 units, so changing either one alters how far the
    /// light travels.
    /// </summary>
    private static ParticleEmitterSettings Stream(Vector3 direction, ColorRgba color) => new()
    {
        MaxParticles = 120, Duration = 0.6f, Looping = true, EmissionRate = 90f, StartLifetime = (0.5f, 0.7f), StartSpeed = (1.6f, 2.2f),
        StartSize = (0.06f, 0.12f), Direction = direction, ConeAngleDegrees = 8f, ShapeRadius = 0.08f,
        ColorOverLife = ColorGradient.Fade(color, color.WithAlpha(0f)),
    };

    private static SceneObject Copy_(Transform? parent)
    {
        var root = Root(parent, "Copy stream");
        var c = new ColorRgba(200, 140, 255);
        // The directions must agree with CopyVisuals.Choose: right is picked for a higher column
        // and so flows along NextColumnDirection, left flows against it, and up, picked for a
        // higher row, flows along +Z.
        root.AddComponent(new CopyVisuals
        {
            up = Particles(root, Stream(Vector3.UnitZ, c), new Vector3(0, 0.4f, 0), "Up"),
            down = Particles(root, Stream(-Vector3.UnitZ, c), new Vector3(0, 0.4f, 0), "Down"),
            left = Particles(root, Stream(-BoardVisuals.NextColumnDirection, c), new Vector3(0, 0.4f, 0), "Left"),
            right = Particles(root, Stream(BoardVisuals.NextColumnDirection, c), new Vector3(0, 0.4f, 0), "Right"),
        });
        return root;
    }

    private static SceneObject Replace_(Transform? parent)
    {
        var root = Root(parent, "Replace swirl");
        var s = Sparkle(new ColorRgba(180, 255, 160));
        // Replaces the single burst with two of 20, together exactly the cap of 40 set in Sparkle.
        // Sparks live at least 0.5 s, so the first burst is still visible when the second comes at
        // 0.2 s.
        s.Bursts = [new ParticleBurst(0f, 20), new ParticleBurst(0.2f, 20)];
        Particles(root, s, new Vector3(0, 0.2f, 0));
        Particles(root, ParticlePresets.Smoke, Vector3.Zero, "Smoke");
        root.AddComponent<ReplaceVisuals>();
        return root;
    }

    private static SceneObject AxeSwing(Transform? parent, string name)
    {
        var root = Root(parent, name);
        // Blade and trail sit under their own object so that the spin leaves the root's rotation
        // alone. At 540 degrees per second a full turn takes two thirds of a second.
        var arc = new SceneObject("Arc", root.Host, root.Transform);
        FigureShapes.Part(arc, BladeMesh, PresentationLook.Glow(new ColorRgba(255, 250, 230, 200), 1.2f), new Vector3(0, 0.5f, 0.35f), name: "Blade");
        FigureShapes.Part(arc, Meshes.Torus(0.45f, 0.03f, 24, 6), PresentationLook.Glow(new ColorRgba(255, 240, 200, 150), 1.2f), new Vector3(0, 0.45f, 0), name: "Trail");
        arc.AddComponent(new SpinEffect { degreesPerSecond = 540f });
        return root;
    }

    private static SceneObject GrantMovement_(Transform? parent)
    {
        var root = Root(parent, "Grant movement");
        // Boots and wing share this container, which GrantMovementVisuals receives as
        // ImageContainer, so they can be handled as one, apart from the sparkle.
        var container = new SceneObject("Boots", root.Host, root.Transform);
        var leather = new Material(new ColorRgba(150, 100, 50));
        FigureShapes.Part(container, Meshes.Box(new Vector3(0.08f, 0.12f, 0.16f)), leather, new Vector3(-0.07f, 0, 0), name: "Boot");
        FigureShapes.Part(container, Meshes.Box(new Vector3(0.08f, 0.12f, 0.16f)), leather, new Vector3(0.07f, 0, 0), name: "Boot");
        FigureShapes.Part(container, Meshes.Box(new Vector3(0.2f, 0.02f, 0.02f)), PresentationLook.Glow(new ColorRgba(255, 255, 255), 1.3f), new Vector3(0, 0.1f, -0.1f), name: "Wing");
        var sparkle = new SceneObject("Sparkle", root.Host, root.Transform);
        sparkle.AddComponent(new ParticleSystemComponent { Settings = Sparkle(new ColorRgba(255, 255, 200)) });
        // Sits on the same object as its emitter, unlike in Burst, where it is on the root;
        // GrantMovementVisuals gets it as a separate reference.
        var particle = sparkle.AddComponent(new PlayParticleEffects { duration = 0.6f });
        root.AddComponent(new GrantMovementVisuals { ImageContainer = container.Transform, particle = particle });
        return root;
    }
}
