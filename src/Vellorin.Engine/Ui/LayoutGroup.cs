using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Ui;

public readonly record struct Padding(float Left, float Top, float Right, float Bottom)
{
    public static Padding All(float p) => new(p, p, p, p);
}

/// <summary>
/// Places the active children of its object (those with a <see cref="RectTransform"/> and no
/// <see cref="LayoutElement.IgnoreLayout"/>) each layout pass, at their preferred sizes. With
/// <see cref="FitContent"/> the object's own size along the main axis follows its children (its anchors
/// must then coincide on that axis, as for the content of a scroll view).
/// </summary>
public abstract class LayoutGroup : Component
{
    private readonly List<RectTransform> _children = new();

    public Padding Padding { get; set; }
    public float Spacing { get; set; }
    /// <summary>Where the block of children sits when it is smaller than the rect.</summary>
    public TextAlignment ChildAlignment { get; set; } = TextAlignment.TopLeft;
    /// <summary>Stretch children across the cross axis (width in a vertical group, height in a horizontal one).</summary>
    public bool ControlChildWidth { get; set; }
    public bool ControlChildHeight { get; set; }
    public bool FitContent { get; set; }

    protected internal override bool WantsUpdate => false;

    protected List<RectTransform> CollectChildren()
    {
        _children.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var o = t.GetChild(i).SceneObject;
            if (!o.ActiveInHierarchy) continue;
            var rt = o.GetComponent<RectTransform>();
            if (rt is null) continue;
            if (o.GetComponent<LayoutElement>() is { IgnoreLayout: true }) continue;
            _children.Add(rt);
        }
        return _children;
    }

    /// <summary>Size of the children block with padding.</summary>
    public abstract Vector2 ComputePreferredSize();

    internal abstract Vector2 FitSize(Vector2 current);

    internal abstract void Arrange(in RectF rect);

    protected static void SetChild(RectTransform child, Vector2 offset, Vector2 size)
    {
        child.AnchorMin = child.AnchorMax = child.Pivot = Vector2.Zero;
        child.AnchoredPosition = offset;
        child.SizeDelta = size;
    }

    protected Vector2 AlignBlock(in RectF rect, Vector2 block)
    {
        int row = (int)ChildAlignment / 3, col = (int)ChildAlignment % 3;
        float freeX = rect.Width - block.X, freeY = rect.Height - block.Y;
        return new Vector2(col * 0.5f * freeX, row * 0.5f * freeY);
    }
}
