/*
 * Draws small textures of figures and hero power emblems off screen and hands them over through
 * callbacks. Request answers at once from the cache or queues the job; Render, registered as a
 * render pass while the component is enabled, works through the queue, draws what is not cached
 * yet and calls back. Icons and portraits share that queue and are told apart by level. The cache
 * keeps the textures until OnDestroy releases them.
 */
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Client.Preview;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Client;

/// <summary>Renders card portraits of the figures, once per kind and level, in its render pass (before the interface draws).</summary>
public sealed class PortraitRenderer : Component, IRenderPass, IUnitPortraits
{
    private readonly Dictionary<(string, int), TextureHandle> cache = [];
    private readonly List<(string UnitId, int Level, Action<TextureHandle> OnReady)> pending = [];

    /// <summary>Icons share the cache with portraits under this level.</summary>
    private const int IconLevel = -1;
    private readonly List<SceneObject> models = [];

    public int Order => RenderOrder.Canvas - 1;

    protected override bool WantsUpdate => false;

    protected override void OnEnable()
    {
        Host.AddRenderPass(this);
    }

    protected override void OnDisable()
    {
        Host.RemoveRenderPass(this);
    }

    protected override void OnDestroy()
    {
        // The cache owns the textures, so handles already given out stop being valid here.
        foreach (var t in cache.Values) Host.Backend.Renderer.ReleaseTexture(t);
        cache.Clear();
        foreach (var m in models) SceneObject.Destroy(m);
        models.Clear();
    }

    public void RequestIcon(string powerId, Action<TextureHandle> onReady) => Request(powerId, IconLevel, onReady);

    public void Request(string unitId, int level, Action<TextureHandle> onReady)
    {
        // A cached texture reaches the callback before Request returns; otherwise the callback
        // runs later, inside Render, so callers must cope with both.
        if (cache.TryGetValue((unitId, level), out var t)) onReady(t);
        else pending.Add((unitId, level, onReady));
    }

    public void Render(IRenderer renderer)
    {
        if (pending.Count == 0) return;
        // The queue is copied and emptied first because a callback may call Request again, which
        // would otherwise change the list during the loop; a job queued that way waits for the
        // next Render.
        var work = pending.ToList();
        pending.Clear();
        foreach (var (unitId, level, onReady) in work)
        {
            // Looked up again because the same key can be queued twice before a pass: the first
            // entry draws, the second reuses its texture.
            if (!cache.TryGetValue((unitId, level), out var texture))
            {
                texture = level == IconLevel ? RenderIcon(renderer, unitId) : RenderPortrait(renderer, unitId, level);
                cache[(unitId, level)] = texture;
            }
            onReady(texture);
        }
    }

    /// <summary>
    /// A hero power's emblem, drawn from its id so every power keeps its own: a gold ring around a centre piece
    /// (orb, spire, diamond or star) in the power's colour, with one to three studs.
    /// </summary>
    private static TextureHandle RenderIcon(IRenderer renderer, string powerId)
    {
        uint hash = UnitPortraitColors.Hash(powerId);
        var colour = new Material(UnitPortraitColors.For(powerId), "Icon").ToState(0);
        var gold = new Material(new ColorRgba(235, 190, 80), "Icon ring").ToState(0);
        var facing = Matrix4x4.CreateRotationX(MathF.PI / 2);
        var parts = new List<(MeshData Mesh, MaterialState State, Matrix4x4 World)>
        {
            (Meshes.Torus(0.62f, 0.07f, 32, 10), gold, facing),
        };
        // The remainder picks the shape and the quotient further down picks the stud count, so the
        // two vary separately: hash 22 gives 22 % 4 = 2, the tilted box, and 22 / 4 % 3 = 2, three
        // studs.
        switch ((int)(hash % 4))
        {
            case 0: parts.Add((Meshes.Sphere(0.32f), colour, Matrix4x4.Identity)); break;
            case 1: parts.Add((Meshes.Cone(0.3f, 0.7f), colour, Matrix4x4.CreateTranslation(0, -0.35f, 0))); break;
            case 2: parts.Add((Meshes.Box(new Vector3(0.42f, 0.42f, 0.42f)), colour, Matrix4x4.CreateRotationZ(MathF.PI / 4) * Matrix4x4.CreateRotationY(0.4f))); break;
            default:
                for (int i = 0; i < 5; i++)
                    parts.Add((Meshes.Cone(0.1f, 0.38f), colour, Matrix4x4.CreateRotationZ(-i * MathF.Tau / 5)));
                parts.Add((Meshes.Sphere(0.14f), colour, Matrix4x4.Identity));
                break;
        }
        int studs = 1 + (int)(hash / 4 % 3);
        for (int i = 0; i < studs; i++)
        {
            // Studs sit on the ring's 0.62 radius, 0.55 radians apart and centred on a quarter
            // turn: three get offsets of -0.55, 0 and 0.55, two get -0.275 and 0.275.
            float a = MathF.PI / 2 + (i - (studs - 1) / 2f) * 0.55f;
            parts.Add((Meshes.Sphere(0.08f), gold, Matrix4x4.CreateTranslation(MathF.Cos(a) * 0.62f, -MathF.Sin(a) * 0.62f, -0.05f)));
        }
        var camera = new CameraState(new Vector3(0, 0, -2.4f), Vector3.Zero, Vector3.UnitY, 38f, ColorRgba.Transparent);
        var light = new LightingState(Vector3.Normalize(new Vector3(0.3f, -0.5f, 0.8f)), new ColorRgba(255, 245, 230), 1.1f, new ColorRgba(140, 150, 190), 0.6f);
        return renderer.RenderToTexture(128, 128, r =>
        {
            r.Clear(new ColorRgba(0, 0, 0, 0));
            r.Begin3D(camera, light);
            foreach (var (mesh, state, world) in parts) r.DrawMesh(mesh, state, world);
            r.End3D();
        });
    }

    private TextureHandle RenderPortrait(IRenderer renderer, string unitId, int level)
    {
        var holder = new SceneObject("Portrait Model", Host);
        // Inactive, so the search for renderers below has to include inactive objects.
        holder.SetActive(false);
        var body = SimpleBoardUnit.BuildBody(holder.Transform, unitId, Factions.Ally, level, []);
        var renderers = new List<MeshRenderer>();
        body.GetComponentsInChildren(renderers, includeInactive: true);
        // Undoes the holder's own placement, so the body is drawn around the origin, where the
        // camera is aimed, wherever the holder stands.
        Matrix4x4.Invert(holder.Transform.WorldMatrix, out var toRoot);
        var pose = Matrix4x4.CreateRotationY(0.5f);
        // Higher levels raise the camera and its aim together: level 1 gives heights of 0.7 and
        // 0.434, level 3 gives 0.9 and 0.558.
        float top = 0.6f + 0.1f * level;
        var camera = new CameraState(new Vector3(0, top, -1.5f), new Vector3(0, top * 0.62f, 0), Vector3.UnitY, 38f, ColorRgba.Transparent);
        var light = new LightingState(Vector3.Normalize(new Vector3(0.4f, -0.7f, 0.6f)), new ColorRgba(255, 240, 220), 1.1f, new ColorRgba(130, 150, 200), 0.6f);
        var texture = renderer.RenderToTexture(192, 160, r =>
        {
            r.Clear(new ColorRgba(0, 0, 0, 0));
            r.Begin3D(camera, light);
            foreach (var mr in renderers)
                if (mr.Mesh is not null && mr.Material is not null) r.DrawMesh(mr.Mesh, mr.Material.ToState(0), mr.Transform.WorldMatrix * toRoot * pose);
            r.End3D();
        });
        // Models stay (inactive) until the scene goes: nothing is destroyed in the middle of a draw.
        models.Add(holder);
        return texture;
    }
}
