using System.Numerics;
using Vellorin.Engine.Rendering.Particles;
using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Rendering;

/// <summary>
/// A particle system at its object: particles are born at the object's world position, emitted along its
/// rotated direction, scaled by its scale, and simulated in world space (they stay behind when it moves).
/// </summary>
public sealed class ParticleSystemComponent : Component
{
    private ParticleSimulation? simulation;

    public ParticleEmitterSettings Settings { get; set; } = new();
    public bool PlayOnAwake { get; set; }
    /// <summary>Runs on unscaled time (interface effects) instead of game time.</summary>
    public bool UseUnscaledTime { get; set; }
    /// <summary>Random source of the particles; fix it for reproducible pictures.</summary>
    public Random? Random { get; set; }

    public ParticleSimulation Simulation => simulation ??= new ParticleSimulation(Settings, Random);

    public float SimulationSpeed
    {
        get => Simulation.SimulationSpeed;
        set => Simulation.SimulationSpeed = value;
    }

    public bool IsPlaying => Simulation.IsEmitting;
    public bool IsAlive => Simulation.IsAlive;
    public int ParticleCount => Simulation.AliveCount;

    public void Play()
    {
        Follow();
        Simulation.Play();
    }

    public void Stop(bool clear = false) => Simulation.Stop(clear);

    public void Emit(int count)
    {
        Follow();
        Simulation.Emit(count);
    }

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnEnable() => WorldRegistry.For(Host).ParticleSystems.Add(this);

    protected internal override void OnDisable() => WorldRegistry.For(Host).ParticleSystems.Remove(this);

    protected internal override void Update()
    {
        Follow();
        Simulation.Update(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    private void Follow()
    {
        var sim = Simulation;
        sim.Origin = Transform.Position;
        sim.Rotation = Transform.Rotation;
        var m = Transform.WorldMatrix;
        sim.Scale = new Vector3(m.M11, m.M12, m.M13).Length();
    }
}
