using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Rendering;

/// <summary>
/// A camera in the scene: it looks along its object's forward axis and draws the world in the 3D pass.
/// <see cref="Main"/> is the enabled camera tagged "MainCamera", else the first enabled one; pointer
/// rays for the board come from it.
/// </summary>
public sealed class CameraComponent : Component, IRenderPass
{
    public const string MainCameraTag = "MainCamera";

    private readonly Camera camera = new();
    private readonly List<(float Depth, MeshRenderer Renderer, Material Material)> transparent = [];

    public float FieldOfViewDegrees { get; set; } = 45f;
    public float NearPlane { get; set; } = 0.1f;
    public float FarPlane { get; set; } = 200f;
    public ColorRgba Background { get; set; } = new(24, 28, 40);
    /// <summary>Cameras draw by ascending depth.</summary>
    public int Depth { get; set; }

    public int Order => RenderOrder.World + Depth;

    public static CameraComponent? Main
    {
        get
        {
            if (EngineHost.Current is not { } host) return null;
            CameraComponent? first = null;
            foreach (var c in WorldRegistry.For(host).Cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.SceneObject.CompareTag(MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>The camera math as it stands this frame (shake included).</summary>
    public Camera Camera
    {
        get
        {
            var offset = GetComponent<CameraShake>()?.Offset ?? Vector3.Zero;
            var position = Transform.Position;
            camera.Position = position + offset;
            camera.Target = position + Transform.Forward + offset;
            camera.Up = Transform.Up;
            camera.FieldOfViewDegrees = FieldOfViewDegrees;
            camera.NearPlane = NearPlane;
            camera.FarPlane = FarPlane;
            return camera;
        }
    }

    /// <summary>A ray through a point of the logical 1280×720 canvas.</summary>
    public Ray ScreenPointToRay(Vector2 logicalPoint) => Camera.ScreenPointToRay(logicalPoint);

    /// <summary>Where a world point appears on the logical canvas (Z is the clip-space depth).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => Camera.WorldToScreenPoint(world);

    protected internal override bool WantsUpdate => false;

    protected internal override void OnEnable()
    {
        WorldRegistry.For(Host).Cameras.Add(this);
        Host.AddRenderPass(this);
    }

    protected internal override void OnDisable()
    {
        WorldRegistry.For(Host).Cameras.Remove(this);
        Host.RemoveRenderPass(this);
    }

    public void Render(IRenderer renderer)
    {
        var world = WorldRegistry.For(Host);
        var cam = Camera;
        var lighting = Light.Combine(world.Lights);
        var fog = RenderSettings.For(Host);
        if (fog.FogEnabled) lighting = lighting with { FogColor = fog.FogColor, FogStart = fog.FogStart, FogEnd = fog.FogEnd };
        renderer.Begin3D(cam.ToState(Background), lighting);
        double time = Time.TimeSinceStartAsDouble;
        var eye = cam.Position;
        transparent.Clear();
        for (int i = 0; i < world.Renderers.Count; i++)
        {
            var r = world.Renderers[i];
            if (r.Mesh is not { } mesh || !r.IsActiveAndEnabled) continue;
            var matrix = r.Transform.WorldMatrix;
            for (int m = 0; m < r.Materials.Count; m++)
            {
                var material = r.Materials[m];
                if (material.IsTransparent)
                {
                    transparent.Add((Vector3.DistanceSquared(eye, matrix.Translation), r, material));
                    continue;
                }
                renderer.DrawMesh(mesh, material.ToState(time), matrix);
            }
        }
        // See-through surfaces last, far to near, so they blend over what is behind them.
        transparent.Sort((a, b) => b.Depth.CompareTo(a.Depth));
        foreach (var (_, r, material) in transparent) renderer.DrawMesh(r.Mesh!, material.ToState(time), r.Transform.WorldMatrix);
        for (int i = 0; i < world.ParticleSystems.Count; i++)
        {
            var p = world.ParticleSystems[i];
            if (p.IsActiveAndEnabled && p.ParticleCount > 0) renderer.DrawParticles(p.Simulation.GetStates(), p.Settings.Blend);
        }
        renderer.End3D();
    }
}
