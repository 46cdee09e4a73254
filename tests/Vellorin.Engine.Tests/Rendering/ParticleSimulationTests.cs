/*
 * Drives ParticleSimulation by hand: Play starts it, Update advances it by a given number of
 * seconds, and AliveCount or GetStates shows the outcome. No host or renderer is involved, so the
 * timing depends only on the steps each test takes. Lifetimes are chosen either to make particles
 * die at a known moment or to outlast the test, so that the alive count equals the number emitted.
 * The gradient is also tested alone.
 */
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Rendering.Particles;

namespace Vellorin.Engine.Tests.Rendering;

public class ParticleSimulationTests
{
    /// <summary>
    /// The fixed seed gives the same particles on each run.
    /// </summary>
    private static ParticleSimulation Make(ParticleEmitterSettings s) => new(s, new Random(7));

    [Fact]
    public void ABurstEmitsItsCountAndAllDieAtTheirLifetime()
    {
        var sim = Make(new ParticleEmitterSettings { MaxParticles = 100, Duration = 0.5f, Bursts = [new ParticleBurst(0f, 30)], StartLifetime = (0.4f, 0.6f) });
        sim.Play();
        // No Update has run yet: Play itself emits a burst set at time 0.
        Assert.Equal(30, sim.AliveCount);

        for (int i = 0; i < 23; i++) sim.Update(1f / 60); // 0.383 s: none is old enough yet
        Assert.Equal(30, sim.AliveCount);
        for (int i = 0; i < 14; i++) sim.Update(1f / 60); // 0.617 s: all are gone
        Assert.Equal(0, sim.AliveCount);
        Assert.False(sim.IsAlive);
    }

    [Fact]
    public void LaterBurstsAndTheRateFollowTheCycleAndTheLoopRepeatsThem()
    {
        var sim = Make(new ParticleEmitterSettings
        {
            MaxParticles = 1000, Duration = 1f, Looping = true, EmissionRate = 50f,
            Bursts = [new ParticleBurst(0.6f, 10)], StartLifetime = (10f, 10f),
        });
        // With a lifetime of 10 s nothing dies during the test. Expected: 0.5 s × 50 = 25, then 50
        // + 10 = 60 after the burst at 0.6 s, then twice that after the second cycle. The ranges
        // allow one particle of rounding in the accumulated time.
        sim.Play();
        for (int i = 0; i < 30; i++) sim.Update(1f / 60);
        Assert.InRange(sim.AliveCount, 24, 26); // half a second of rate, no burst yet
        for (int i = 0; i < 30; i++) sim.Update(1f / 60);
        Assert.InRange(sim.AliveCount, 59, 61); // one second of rate plus the burst
        for (int i = 0; i < 60; i++) sim.Update(1f / 60);
        Assert.InRange(sim.AliveCount, 119, 121); // the second cycle emitted the same again
    }

    [Fact]
    public void ThePoolCapsTheCountAndAFinishedCycleStopsEmitting()
    {
        // The rate asks for 1000 × 0.2 = 200 particles, far above the pool of 16.
        var sim = Make(new ParticleEmitterSettings { MaxParticles = 16, Duration = 0.2f, EmissionRate = 1000f, StartLifetime = (5f, 5f) });
        sim.Play();
        for (int i = 0; i < 30; i++) sim.Update(1f / 60);

        Assert.Equal(16, sim.AliveCount);
        // Half a second has passed, beyond the 0.2 s cycle, so emission is over; the simulation
        // still counts as alive because its particles last 5 s. Clearing them ends that as well.
        Assert.False(sim.IsEmitting);
        Assert.True(sim.IsAlive);
        sim.Stop(clear: true);
        Assert.False(sim.IsAlive);
    }

    [Fact]
    public void ColourAndSizeFollowTheParticlesLife()
    {
        var sim = Make(new ParticleEmitterSettings
        {
            Bursts = [new ParticleBurst(0f, 1)], StartLifetime = (1f, 1f), StartSize = (2f, 2f), StartSpeed = (0f, 0f),
            ColorOverLife = ColorGradient.Fade(new ColorRgba(255, 0, 0, 255), new ColorRgba(0, 0, 255, 0)),
            SizeOverLife = (1f, 0f),
        });
        sim.Play();
        sim.Update(0.25f);
        var p = sim.GetStates()[0];

        // At a quarter of its life the particle has 255 × 0.75 = 191 of its red and alpha and 255
        // × 0.25 = 64 of the blue. The size factor is also 0.75, so 2 becomes 1.5.
        Assert.Equal(new ColorRgba(191, 0, 64, 191), p.Color);
        Assert.Equal(1.5f, p.Size, 4);
    }

    [Theory]
    [InlineData(0f, 255, 0)]
    [InlineData(0.5f, 255, 128)]
    [InlineData(0.75f, 128, 192)]
    [InlineData(1.2f, 0, 255)]
    public void GradientsBlendBetweenTheirKeys(float t, byte red, byte green)
    {
        // The keys are deliberately out of order, so the gradient has to sort them. At 0.75 it is
        // halfway between the last two: red 127.5 rounds to 128 and green 191.5 to 192. At 1.2 the
        // last key holds.
        var g = new ColorGradient((1f, new ColorRgba(0, 255, 0)), (0f, new ColorRgba(255, 0, 0)), (0.5f, new ColorRgba(255, 128, 0)));
        var c = g.Evaluate(t);
        Assert.Equal((red, green), (c.R, c.G));
    }

    [Fact]
    public void ParticlesStayInsideTheConeAndFallUnderGravity()
    {
        var sim = Make(new ParticleEmitterSettings
        {
            MaxParticles = 200, Bursts = [new ParticleBurst(0f, 200)], StartSpeed = (1f, 1f), StartLifetime = (5f, 5f),
            Direction = Vector3.UnitX, ConeAngleDegrees = 30f,
        });
        // Set before Play, which already emits the burst from this point.
        sim.Origin = new Vector3(1, 2, 3);
        sim.Play();
        sim.Update(0.1f);
        foreach (var p in sim.GetStates())
        {
            // The particles start at the origin and fly straight, so the direction to each one is
            // its launch direction. A larger cosine means a smaller angle to the axis.
            var d = Vector3.Normalize(p.Position - sim.Origin);
            Assert.True(Vector3.Dot(d, Vector3.UnitX) >= MathF.Cos(30f * MathF.PI / 180f) - 1e-4f);
        }

        var falling = Make(new ParticleEmitterSettings { Bursts = [new ParticleBurst(0f, 1)], StartSpeed = (0f, 0f), StartLifetime = (5f, 5f), Gravity = new Vector3(0, -10, 0) });
        falling.Play();
        for (int i = 0; i < 10; i++) falling.Update(0.1f);
        // The exact fall after one second is 5. Updating the velocity before the position gives
        // 5.5 with these ten steps, also within the range; the opposite order gives 4.5 and would
        // fail.
        Assert.InRange(falling.GetStates()[0].Position.Y, -5.6f, -4.9f);
    }

    [Fact]
    public void SteadyStateUpdatesAllocateNothing()
    {
        var sim = Make(ParticlePresets.Fire);
        sim.Play();
        // Two seconds of warm-up let the pool and the state buffer settle. GetStates is called in
        // both loops so that reading the particles is measured too.
        for (int i = 0; i < 120; i++) { sim.Update(1f / 60); _ = sim.GetStates(); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) { sim.Update(1f / 60); _ = sim.GetStates(); }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
