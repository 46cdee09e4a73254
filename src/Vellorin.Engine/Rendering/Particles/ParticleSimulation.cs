using System.Numerics;
using Vellorin.Engine.Backends;

namespace Vellorin.Engine.Rendering.Particles;

/// <summary>
/// CPU particles in a fixed pool: nothing is allocated once it is built. Live particles are kept packed at
/// the front of the array (a dead one is swapped with the last live one), so updates and drawing walk
/// only the live ones.
/// </summary>
public sealed class ParticleSimulation
{
    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
    }

    private readonly Particle[] particles;
    private readonly ParticleState[] states;
    private readonly Random random;
    private int alive;
    private float cycleTime;
    private float emitDebt;
    private int nextBurst;

    public ParticleSimulation(ParticleEmitterSettings settings, Random? random = null)
    {
        Settings = settings;
        this.random = random ?? new Random();
        particles = new Particle[Math.Max(1, settings.MaxParticles)];
        states = new ParticleState[particles.Length];
    }

    public ParticleEmitterSettings Settings { get; }
    /// <summary>Where new particles are born (world space).</summary>
    public Vector3 Origin { get; set; }
    /// <summary>Turns the emission direction (the emitter's orientation).</summary>
    public Quaternion Rotation { get; set; } = Quaternion.Identity;
    /// <summary>Multiplies the time step (the game's animation speed).</summary>
    public float SimulationSpeed { get; set; } = 1f;
    /// <summary>Multiplies every particle's size (an effect scaled up or down).</summary>
    public float Scale { get; set; } = 1f;
    public bool IsEmitting { get; private set; }
    public int AliveCount => alive;
    /// <summary>Still emitting or still showing particles.</summary>
    public bool IsAlive => IsEmitting || alive > 0;

    public void Play()
    {
        IsEmitting = true;
        cycleTime = 0f;
        emitDebt = 0f;
        nextBurst = 0;
        FireBursts();
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear) alive = 0;
    }

    /// <summary>Emits up to <paramref name="count"/> particles now; returns how many fitted in the pool.</summary>
    public int Emit(int count)
    {
        int emitted = 0;
        while (emitted < count && alive < particles.Length)
        {
            particles[alive++] = Spawn();
            emitted++;
        }
        return emitted;
    }

    public void Update(float deltaSeconds)
    {
        float dt = deltaSeconds * SimulationSpeed;
        if (dt <= 0f) return;
        for (int i = 0; i < alive;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--alive];
                continue;
            }
            p.Velocity += Settings.Gravity * dt;
            if (Settings.Drag > 0f) p.Velocity *= MathF.Max(0f, 1f - Settings.Drag * dt);
            p.Position += p.Velocity * dt;
            i++;
        }
        if (IsEmitting) AdvanceEmission(dt);
    }

    /// <summary>The live particles as the renderer draws them; valid until the next update.</summary>
    public ReadOnlySpan<ParticleState> GetStates()
    {
        var (sizeStart, sizeEnd) = Settings.SizeOverLife;
        for (int i = 0; i < alive; i++)
        {
            ref readonly var p = ref particles[i];
            float life = p.Age / p.Lifetime;
            float size = p.Size * (sizeStart + (sizeEnd - sizeStart) * life) * Scale;
            states[i] = new ParticleState(p.Position, size, Settings.ColorOverLife.Evaluate(life));
        }
        return states.AsSpan(0, alive);
    }

    private void AdvanceEmission(float dt)
    {
        float remaining = dt;
        while (remaining > 0f && IsEmitting)
        {
            float step = MathF.Min(remaining, Settings.Duration - cycleTime);
            if (step < 0f) step = 0f;
            cycleTime += step;
            remaining -= step;
            emitDebt += Settings.EmissionRate * step;
            int whole = (int)emitDebt;
            if (whole > 0)
            {
                Emit(whole);
                emitDebt -= whole;
            }
            FireBursts();
            if (cycleTime >= Settings.Duration)
            {
                if (!Settings.Looping)
                {
                    IsEmitting = false;
                    break;
                }
                cycleTime = 0f;
                nextBurst = 0;
                FireBursts();
                if (Settings.Duration <= 0f) break;
            }
        }
    }

    private void FireBursts()
    {
        var bursts = Settings.Bursts;
        while (nextBurst < bursts.Count && bursts[nextBurst].Time <= cycleTime)
        {
            Emit(bursts[nextBurst].Count);
            nextBurst++;
        }
    }

    private Particle Spawn()
    {
        var s = Settings;
        var direction = RandomDirectionInCone(Vector3.Transform(s.Direction, Rotation), s.ConeAngleDegrees * MathF.PI / 180f);
        var offset = s.ShapeRadius > 0f ? RandomInSphere() * s.ShapeRadius * Scale : Vector3.Zero;
        return new Particle
        {
            Position = Origin + offset,
            Velocity = direction * Range(s.StartSpeed) * Scale,
            Age = 0f,
            Lifetime = MathF.Max(0.001f, Range(s.StartLifetime)),
            Size = Range(s.StartSize),
        };
    }

    private float Range((float Min, float Max) range) => range.Min + (range.Max - range.Min) * random.NextSingle();

    private Vector3 RandomDirectionInCone(Vector3 axis, float halfAngle)
    {
        axis = axis.LengthSquared() > 0f ? Vector3.Normalize(axis) : Vector3.UnitY;
        // Uniform over the spherical cap: cos θ uniform in [cos halfAngle, 1].
        float cosTheta = 1f - random.NextSingle() * (1f - MathF.Cos(halfAngle));
        float sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
        float phi = random.NextSingle() * 2f * MathF.PI;
        var helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(axis, helper));
        var v = Vector3.Cross(axis, u);
        return axis * cosTheta + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sinTheta;
    }

    private Vector3 RandomInSphere()
    {
        while (true)
        {
            var p = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
