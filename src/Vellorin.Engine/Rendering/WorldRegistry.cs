using System.Runtime.CompilerServices;
using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Rendering;

/// <summary>What the 3D pass and the ray casts look at, per host: components add themselves while enabled.</summary>
internal sealed class WorldRegistry
{
    private static readonly ConditionalWeakTable<EngineHost, WorldRegistry> registries = new();

    public readonly List<CameraComponent> Cameras = [];
    public readonly List<MeshRenderer> Renderers = [];
    public readonly List<Light> Lights = [];
    public readonly List<ParticleSystemComponent> ParticleSystems = [];
    public readonly List<BoxCollider> Colliders = [];

    public static WorldRegistry For(EngineHost host) => registries.GetValue(host, _ => new WorldRegistry());
}
