using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Rendering;

/// <summary>
/// Draws a mesh at its object's world transform with one or more materials; each material is a pass
/// over the same mesh (a highlight drawn over the base, for instance).
/// </summary>
public sealed class MeshRenderer : Component
{
    private readonly List<Material> materials = [];

    public MeshData? Mesh { get; set; }

    /// <summary>The first material; setting it replaces the whole list with this one.</summary>
    public Material? Material
    {
        get => materials.Count > 0 ? materials[0] : null;
        set
        {
            materials.Clear();
            if (value != null) materials.Add(value);
        }
    }

    public IReadOnlyList<Material> Materials => materials;

    public void SetMaterials(params ReadOnlySpan<Material> list)
    {
        materials.Clear();
        foreach (var m in list) materials.Add(m);
    }

    protected internal override bool WantsUpdate => false;

    protected internal override void OnEnable() => WorldRegistry.For(Host).Renderers.Add(this);

    protected internal override void OnDisable() => WorldRegistry.For(Host).Renderers.Remove(this);
}
