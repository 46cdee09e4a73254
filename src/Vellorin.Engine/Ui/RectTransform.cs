using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Ui;

/// <summary>
/// Places an interface object inside its parent's rect. Coordinates grow right and down: anchor (0,0) is
/// the parent's top-left corner, (1,1) its bottom-right. The anchors span a region of the parent; the size
/// is that region plus <see cref="SizeDelta"/>; the <see cref="Pivot"/> (0..1 within the rect) sits at the
/// anchors' reference point moved by <see cref="AnchoredPosition"/>. The object's local scale (X, Y) scales
/// the result about the pivot. <see cref="Rect"/> is updated by the layout pass each frame.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The rect in canvas units, as of the last layout pass.</summary>
    public RectF Rect { get; internal set; }

    protected internal override bool WantsUpdate => false;

    public RectF ComputeRect(in RectF parent)
    {
        var pMin = new Vector2(parent.X, parent.Y);
        var pSize = new Vector2(parent.Width, parent.Height);
        var aMin = pMin + AnchorMin * pSize;
        var aMax = pMin + AnchorMax * pSize;
        var size = aMax - aMin + SizeDelta;
        var reference = aMin + (aMax - aMin) * Pivot;
        var pivotPos = reference + AnchoredPosition;
        var scale = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        var scaled = size * scale;
        var topLeft = pivotPos - Pivot * scaled;
        return new RectF(topLeft.X, topLeft.Y, Math.Max(0, scaled.X), Math.Max(0, scaled.Y));
    }

    /// <summary>Fills the parent, inset by the given margins (left, top, right, bottom).</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2f, (top - bottom) / 2f);
        return this;
    }

    /// <summary>A fixed-size rect anchored at one point of the parent (e.g. (1,0) = top-right corner).</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Size wanted by layout groups: a <see cref="LayoutElement"/>'s values, else <see cref="SizeDelta"/>.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var le = GetComponent<LayoutElement>();
            var group = GetComponent<LayoutGroup>();
            var size = group is { FitContent: true } ? group.ComputePreferredSize() : SizeDelta;
            if (le is not null)
            {
                if (le.PreferredWidth >= 0) size.X = le.PreferredWidth;
                if (le.PreferredHeight >= 0) size.Y = le.PreferredHeight;
            }
            return size;
        }
    }
}
