using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Ui;

/// <summary>Overrides the size layout groups give this object (a negative value: use the rect's own size).</summary>
public sealed class LayoutElement : Component
{
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    /// <summary>Objects with this set are left where they are by the layout group.</summary>
    public bool IgnoreLayout { get; set; }
    protected internal override bool WantsUpdate => false;
}
