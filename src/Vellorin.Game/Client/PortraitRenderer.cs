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
        foreach (var t in cache.Values) Host.Backend.Renderer.ReleaseTexture(t);
        cache.Clear();
        foreach (var m in models) SceneObject.Destroy(m);
        models.Clear();
    }

    public void Request(string unitId, int level, Action<TextureHandle> onReady)
    {
        if (cache.TryGetValue((unitId, level), out var t)) onReady(t);
        else pending.Add((unitId, level, onReady));
    }

    public void Render(IRenderer renderer)
    {
        if (pending.Count == 0) return;
        var work = pending.ToList();
        pending.Clear();
        foreach (var (unitId, level, onReady) in work)
        {
            if (!cache.TryGetValue((unitId, level), out var texture))
            {
                texture = RenderPortrait(renderer, unitId, level);
                cache[(unitId, level)] = texture;
            }
            onReady(texture);
        }
    }

    private TextureHandle RenderPortrait(IRenderer renderer, string unitId, int level)
    {
        var holder = new SceneObject("Portrait Model", Host);
        holder.SetActive(false);
        var body = SimpleBoardUnit.BuildBody(holder.Transform, unitId, Factions.Ally, level, []);
        var renderers = new List<MeshRenderer>();
        body.GetComponentsInChildren(renderers, includeInactive: true);
        Matrix4x4.Invert(holder.Transform.WorldMatrix, out var toRoot);
        var pose = Matrix4x4.CreateRotationY(0.5f);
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
