/*
 * Builds emitter settings for a set of visual effects. Each property creates a new object on every
 * read, so a caller can adjust one without touching later reads, but should keep the result
 * instead of reading again. Settings left out fall back to the emitter defaults: no looping, no
 * rate, no bursts, no drag, upward direction, constant size and additive blending.
 */
using System.Numerics;
using Vellorin.Engine.Backends;

namespace Vellorin.Engine.Rendering.Particles;

/// <summary>Ready-made looks for the game's effects; the glowing ones are additive, so dark keys fade to nothing.</summary>
public static class ParticlePresets
{
    /// <summary>
    /// Loops until stopped. At 90 particles a second living at most 0.9 s, about 81 are alive at
    /// once, well inside the pool of 160. The positive gravity speeds the flames upward.
    /// </summary>
    public static ParticleEmitterSettings Fire => new()
    {
        MaxParticles = 160, Duration = 1f, Looping = true, EmissionRate = 90f,
        StartLifetime = (0.5f, 0.9f), StartSpeed = (0.6f, 1.3f), StartSize = (0.18f, 0.32f),
        ConeAngleDegrees = 18f, ShapeRadius = 0.12f, Gravity = new Vector3(0, 0.6f, 0),
        ColorOverLife = new ColorGradient((0f, new ColorRgba(255, 230, 140, 255)), (0.35f, new ColorRgba(255, 120, 30, 220)), (1f, new ColorRgba(90, 20, 5, 0))),
        SizeOverLife = (1f, 0.3f),
    };

    /// <summary>
    /// One burst of 40 as play starts. Replaying while all 40 live adds only 24, because the pool
    /// holds 64.
    /// </summary>
    public static ParticleEmitterSettings Sparks => new()
    {
        MaxParticles = 64, Duration = 0.5f, Bursts = [new ParticleBurst(0f, 40)],
        StartLifetime = (0.3f, 0.6f), StartSpeed = (2.5f, 4.5f), StartSize = (0.05f, 0.1f),
        ConeAngleDegrees = 70f, Gravity = new Vector3(0, -6f, 0), Drag = 1.5f,
        ColorOverLife = new ColorGradient((0f, new ColorRgba(255, 250, 210, 255)), (1f, new ColorRgba(255, 120, 20, 0))),
    };

    /// <summary>
    /// Gentler gravity and slower starts than the sparks, in an almost hemispherical cone; the
    /// burst of 36 leaves 28 pool places free.
    /// </summary>
    public static ParticleEmitterSettings Ice => new()
    {
        MaxParticles = 64, Duration = 0.6f, Bursts = [new ParticleBurst(0f, 36)],
        StartLifetime = (0.4f, 0.8f), StartSpeed = (1.2f, 2.8f), StartSize = (0.08f, 0.16f),
        ConeAngleDegrees = 85f, Gravity = new Vector3(0, -3f, 0), Drag = 1f,
        ColorOverLife = new ColorGradient((0f, new ColorRgba(220, 245, 255, 255)), (1f, new ColorRgba(60, 140, 255, 0))),
    };

    /// <summary>
    /// Emits about 54 particles over its 1.2 s cycle. Alpha starts at 0 and peaks at a fifth of the
    /// life, so puffs fade in instead of popping up while they grow.
    /// </summary>
    public static ParticleEmitterSettings Poison => new()
    {
        MaxParticles = 80, Duration = 1.2f, EmissionRate = 45f,
        StartLifetime = (0.8f, 1.3f), StartSpeed = (0.2f, 0.6f), StartSize = (0.15f, 0.3f),
        ConeAngleDegrees = 40f, ShapeRadius = 0.3f, Gravity = new Vector3(0, 0.3f, 0),
        ColorOverLife = new ColorGradient((0f, new ColorRgba(150, 230, 80, 0)), (0.2f, new ColorRgba(130, 210, 70, 170)), (1f, new ColorRgba(70, 120, 30, 0))),
        SizeOverLife = (0.6f, 1.6f), Blend = ParticleBlend.Alpha,
    };

    /// <summary>
    /// The second burst follows 0.08 s after the first, bringing the total to 100 of 120 places. A
    /// 90 degree half-angle covers the whole hemisphere around the direction.
    /// </summary>
    public static ParticleEmitterSettings Explosion => new()
    {
        MaxParticles = 120, Duration = 0.8f, Bursts = [new ParticleBurst(0f, 70), new ParticleBurst(0.08f, 30)],
        StartLifetime = (0.4f, 0.9f), StartSpeed = (1.5f, 4f), StartSize = (0.2f, 0.45f),
        ConeAngleDegrees = 90f, ShapeRadius = 0.15f, Gravity = new Vector3(0, -1.5f, 0), Drag = 2f,
        ColorOverLife = new ColorGradient((0f, new ColorRgba(255, 240, 180, 255)), (0.25f, new ColorRgba(255, 140, 40, 230)), (1f, new ColorRgba(60, 30, 20, 0))),
        SizeOverLife = (0.7f, 1.5f),
    };

    /// <summary>Dust and smoke that hangs and spreads (landings, bombs).</summary>
    public static ParticleEmitterSettings Smoke => new()
    {
        MaxParticles = 60, Duration = 0.6f, Bursts = [new ParticleBurst(0f, 24)],
        StartLifetime = (0.8f, 1.4f), StartSpeed = (0.3f, 0.9f), StartSize = (0.25f, 0.45f),
        ConeAngleDegrees = 80f, ShapeRadius = 0.2f, Gravity = new Vector3(0, 0.25f, 0), Drag = 1.2f,
        ColorOverLife = new ColorGradient((0f, new ColorRgba(120, 110, 100, 180)), (1f, new ColorRgba(90, 86, 80, 0))),
        SizeOverLife = (0.7f, 1.8f), Blend = ParticleBlend.Alpha,
    };

    /// <summary>
    /// With no gravity or drag, particles rise at constant speed in a narrow column, about 40 per
    /// cycle.
    /// </summary>
    public static ParticleEmitterSettings Buff => new()
    {
        MaxParticles = 60, Duration = 0.8f, EmissionRate = 50f,
        StartLifetime = (0.6f, 1f), StartSpeed = (0.8f, 1.4f), StartSize = (0.06f, 0.12f),
        ConeAngleDegrees = 10f, ShapeRadius = 0.35f,
        ColorOverLife = new ColorGradient((0f, new ColorRgba(255, 255, 200, 255)), (1f, new ColorRgba(255, 200, 40, 0))),
    };
}
