using BenchmarkDotNet.Attributes;
using Vellorin.Engine.Backends.Headless;
using Vellorin.Engine.Rendering.Particles;
using Vellorin.Engine.Runtime;
using Vellorin.EngineSample;

namespace Vellorin.Benchmarks;

/// <summary>
/// What a frame of the 3D world costs on the CPU, before any drawing: the sample scene (board, figures,
/// particles, interface, silent audio mix) stepped headless, and one fire emitter on its own.
/// </summary>
[MemoryDiagnoser]
public class WorldFrameBenchmarks
{
    private HeadlessBackend backend = null!;
    private EngineHost host = null!;
    private ParticleSimulation fire = null!;

    [GlobalSetup]
    public void Setup()
    {
        backend = new HeadlessBackend();
        host = new EngineHost(backend);
        SampleWorld.Register(host.Scenes);
        host.Scenes.Load(SampleWorld.SceneName);
        for (int i = 0; i < 120; i++) Frame();
        fire = new ParticleSimulation(ParticlePresets.Fire, new Random(1));
        fire.Play();
        for (int i = 0; i < 120; i++) fire.Update(1f / 60);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void SampleSceneFrame() => Frame();

    [Benchmark]
    public int FireEmitterFrame()
    {
        fire.Update(1f / 60);
        return fire.GetStates().Length;
    }

    private void Frame()
    {
        backend.Advance(1.0 / 60);
        host.RunFrame();
    }
}
