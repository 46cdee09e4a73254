using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Settings;

/// <summary>Paints its object's mesh in a named game colour, so a palette change reaches it; every frame while <see cref="editInRealTime"/>.</summary>
public sealed class MeshRendererColor : Component
{
    public GameColor gameColor;
    public bool editInRealTime;
    public MeshRenderer? meshRenderer;

    protected override bool WantsUpdate => editInRealTime;

    protected override void Start()
    {
        meshRenderer = GetComponent<MeshRenderer>();
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        if (meshRenderer?.Material is { } material) material.Color = GameColorManager.GetColor(gameColor);
    }
}
