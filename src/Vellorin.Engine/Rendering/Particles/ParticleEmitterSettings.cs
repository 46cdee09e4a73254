using System.Numerics;
using Vellorin.Engine.Backends;

namespace Vellorin.Engine.Rendering.Particles;

/// <summary>How a particle system emits and moves its particles. Ranges are (min, max), drawn uniformly.</summary>
public sealed class ParticleEmitterSettings
{
    public int MaxParticles { get; set; } = 128;
    /// <summary>Seconds one cycle lasts: rate emission and bursts happen within it.</summary>
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    /// <summary>Particles per second while a cycle runs.</summary>
    public float EmissionRate { get; set; }
    public IReadOnlyList<ParticleBurst> Bursts { get; set; } = [];
    public (float Min, float Max) StartLifetime { get; set; } = (1f, 1f);
    public (float Min, float Max) StartSpeed { get; set; } = (1f, 1f);
    public (float Min, float Max) StartSize { get; set; } = (0.2f, 0.2f);
    /// <summary>Main direction of emission (world space) and the half-angle of the cone around it.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    public float ConeAngleDegrees { get; set; } = 25f;
    /// <summary>Particles start anywhere within this radius of the emitter.</summary>
    public float ShapeRadius { get; set; }
    public Vector3 Gravity { get; set; } = Vector3.Zero;
    /// <summary>Fraction of speed lost per second (0 = none).</summary>
    public float Drag { get; set; }
    public ColorGradient ColorOverLife { get; set; } = ColorGradient.Fade(ColorRgba.White, ColorRgba.White.WithAlpha(0f));
    /// <summary>Size multiplier at birth and at death, blended linearly.</summary>
    public (float Start, float End) SizeOverLife { get; set; } = (1f, 1f);
    /// <summary>Additive glows (fire, sparks, magic); alpha for smoke and clouds that darken.</summary>
    public ParticleBlend Blend { get; set; } = ParticleBlend.Additive;
}
