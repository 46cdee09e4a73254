/*
 * Plays a burst of particles for animationDuration seconds and then stops it. Awake builds a
 * particle system when none was assigned, Start fits its timing to animationDuration, and Play is
 * the routine that a caller waits on.
 */
using System.Collections;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Rendering.Particles;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Presentation.Effects;

/// <summary>The burst of light on the unit that absorbs another in a fusion.</summary>
public sealed class MainUnitFusionVisuals : Component
{
    public float animationDuration = 0.6f;
    public ParticleSystemComponent? particleEffect;

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        // An assigned system keeps its look; Start still overwrites its duration and lifetime.
        if (particleEffect is not null) return;
        var obj = new SceneObject("Fusion light", Host, Transform);
        obj.Transform.LocalPosition = new System.Numerics.Vector3(0, 0.3f, 0);
        var settings = ParticlePresets.Buff;
        settings.ColorOverLife = new ColorGradient((0f, new Engine.Backends.ColorRgba(255, 255, 255, 255)), (1f, new Engine.Backends.ColorRgba(120, 200, 255, 0)));
        settings.EmissionRate = 120f;
        particleEffect = obj.AddComponent(new ParticleSystemComponent { Settings = settings });
    }

    protected override void Start()
    {
        if (particleEffect is null) return;
        // The timing is copied once here, so a later change of animationDuration alters the wait
        // in Play but not these settings.
        particleEffect.Settings.Duration = animationDuration;
        particleEffect.Settings.StartLifetime = (animationDuration, animationDuration);
    }

    public IEnumerator Play()
    {
        float start = Time.TimeSinceStart;
        particleEffect?.Play();
        while (Time.TimeSinceStart - start <= animationDuration) yield return null;
        particleEffect?.Stop();
    }
}
