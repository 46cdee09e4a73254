using System.Numerics;
using Vellorin.Engine.Input;
using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Ui;

/// <summary>
/// Scrolls <see cref="Content"/> inside <see cref="Viewport"/> (which clips it, through a <see cref="RectMask"/>)
/// with the wheel and by dragging. The content is anchored at the viewport's top-left; its scroll offset
/// is kept between 0 and the overflow.
/// </summary>
public sealed class ScrollView : Component, IScrollHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? Viewport { get; set; }
    public RectTransform? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    /// <summary>Canvas units per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    protected internal override bool WantsUpdate => false;

    protected internal override void Awake()
    {
        if (Content is not null)
        {
            Content.AnchorMin = Content.AnchorMax = Content.Pivot = Vector2.Zero;
        }
        if (Viewport is not null && Viewport.GetComponent<RectMask>() is null) Viewport.SceneObject.AddComponent<RectMask>();
    }

    /// <summary>How far the content reaches past the viewport (0 when it fits).</summary>
    public Vector2 Overflow
    {
        get
        {
            if (Content is null || Viewport is null) return Vector2.Zero;
            var size = Content.SizeDelta;
            var view = Viewport.Rect;
            return new Vector2(Math.Max(0, size.X - view.Width), Math.Max(0, size.Y - view.Height));
        }
    }

    /// <summary>Scroll offset in canvas units (0,0 = top-left of the content visible).</summary>
    public Vector2 Offset
    {
        get => Content is null ? Vector2.Zero : -Content.AnchoredPosition;
        set
        {
            if (Content is null) return;
            var o = Overflow;
            var v = new Vector2(Horizontal ? Math.Clamp(value.X, 0, o.X) : 0, Vertical ? Math.Clamp(value.Y, 0, o.Y) : 0);
            Content.AnchoredPosition = -v;
        }
    }

    /// <summary>Vertical position from 0 (top) to 1 (bottom).</summary>
    public float VerticalNormalizedPosition
    {
        get => Overflow.Y > 0 ? Offset.Y / Overflow.Y : 0f;
        set => Offset = new Vector2(Offset.X, Math.Clamp(value, 0, 1) * Overflow.Y);
    }

    internal void ClampBeforeLayout()
    {
        var current = Offset;
        Offset = current;
    }

    public void OnScroll(PointerEventData e)
    {
        // A wheel step up (positive) shows what is above.
        if (Vertical) Offset -= new Vector2(0, e.ScrollDelta * ScrollSensitivity);
        else if (Horizontal) Offset -= new Vector2(e.ScrollDelta * ScrollSensitivity, 0);
    }

    public void OnBeginDrag(PointerEventData e) { }
    public void OnDrag(PointerEventData e) => Offset -= e.Delta;
    public void OnEndDrag(PointerEventData e) { }
}
