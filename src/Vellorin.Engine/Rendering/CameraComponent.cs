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
    private readonly List<DrawItem> opaque = [];
    private static readonly Comparison<DrawItem> NearFirst = (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Order.CompareTo(b.Order);

    /// <summary>One opaque pass; <see cref="Order"/> keeps the passes of one renderer in their order.</summary>
    private readonly record struct DrawItem(float Depth, int Order, MeshData Mesh, Material Material, Matrix4x4 Matrix);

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

    /// <summary>A ray through a point of the interface canvas (the pointer's position).</summary>
    public Ray ScreenPointToRay(Vector2 canvasPoint) => Camera.ScreenPointToRay(canvasPoint * Host.Ui.Scale);

    /// <summary>Where a world point appears on the interface canvas (Z is the clip-space depth), to put a widget over it.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        float scale = Host.Ui.Scale;
        return new Vector3(p.X / scale, p.Y / scale, p.Z);
    }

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

    /// <summary>Distance from the eye to the centre of a mesh's world bounds plus their radius.</summary>
    private static float FarReach(MeshData mesh, in Matrix4x4 matrix, Vector3 eye)
    {
        var center = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, matrix);
        var half = (mesh.BoundsMax - mesh.BoundsMin) * 0.5f;
        float scale = MathF.Max(new Vector3(matrix.M11, matrix.M12, matrix.M13).Length(),
            MathF.Max(new Vector3(matrix.M21, matrix.M22, matrix.M23).Length(), new Vector3(matrix.M31, matrix.M32, matrix.M33).Length()));
        return Vector3.Distance(eye, center) + half.Length() * scale;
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
        opaque.Clear();
        for (int i = 0; i < world.Renderers.Count; i++)
        {
            var r = world.Renderers[i];
            if (r.Mesh is not { } mesh || !r.IsActiveAndEnabled) continue;
            var matrix = r.Transform.WorldMatrix;
            float depth = -1f;
            for (int m = 0; m < r.Materials.Count; m++)
            {
                var material = r.Materials[m];
                if (material.IsTransparent)
                {
                    transparent.Add((Vector3.DistanceSquared(eye, matrix.Translation), r, material));
                    continue;
                }
                if (depth < 0f) depth = r.Transform.Parent is { } parent ? Vector3.Distance(eye, parent.Position) : FarReach(mesh, matrix, eye);
                opaque.Add(new DrawItem(depth, opaque.Count, mesh, material, matrix));
            }
        }
        // Near to far, so the depth test spares the shading of what is hidden (the software renderer pays
        // for every shaded pixel). The parts of one object sort by their parent and keep their order among
        // themselves, as overlays that touch the surface below them rely on it; free-standing things sort by
        // the far end of their bounds, so the ground comes last.
        opaque.Sort(NearFirst);
        for (int i = 0; i < opaque.Count; i++)
        {
            var item = opaque[i];
            renderer.DrawMesh(item.Mesh, item.Material.ToState(time), item.Matrix);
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
