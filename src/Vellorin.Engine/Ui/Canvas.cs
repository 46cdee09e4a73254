using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Ui;

/// <summary>
/// Root of an interface tree drawn over the 3D view in the 1280×720 logical canvas. Canvases draw in
/// ascending <see cref="SortOrder"/> (equal orders: in the order they were enabled); the pointer is tested
/// from the top one down. A canvas under another canvas draws in its own order, inside its parent's rect.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;

    /// <summary>
    /// The largest interface scale this canvas follows. A layout made edge to edge for the full 1280×720
    /// canvas sets 1: drawn larger it would leave the window, so it keeps its size while the rest grows.
    /// </summary>
    public float MaxScale { get; set; } = float.MaxValue;

    public int SortOrder
    {
        get => _sortOrder;
        set { _sortOrder = value; if (IsActiveAndEnabled) Host.Ui.SortCanvases(); }
    }

    protected internal override bool WantsUpdate => false;
    protected internal override void OnEnable() => Host.Ui.AddCanvas(this);
    protected internal override void OnDisable() => Host.Ui.RemoveCanvas(this);
}
