/*
 * Sizes a column as the widest child by the sum of the child heights, then places the children
 * downwards with the same Spacing and Padding. Arrange aligns the block by that same size, so both
 * methods must count gaps alike.
 */
using System.Numerics;
using Vellorin.Engine.Backends;

namespace Vellorin.Engine.Ui;

/// <summary>Children stacked top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public override Vector2 ComputePreferredSize()
    {
        var kids = CollectChildren();
        float w = 0, h = 0;
        foreach (var k in kids) { var p = k.PreferredSize; h += p.Y; w = Math.Max(w, p.X); }
        h += Math.Max(0, kids.Count - 1) * Spacing;
        return new Vector2(w + Padding.Left + Padding.Right, h + Padding.Top + Padding.Bottom);
    }

    internal override Vector2 FitSize(Vector2 current) => new(current.X, ComputePreferredSize().Y);

    internal override void Arrange(in RectF rect)
    {
        var pref = ComputePreferredSize();
        var kids = CollectChildren();
        float innerW = rect.Width - Padding.Left - Padding.Right;
        var shift = AlignBlock(rect, pref);
        float y = Padding.Top + shift.Y;
        // The remainder is 0, 1 or 2, and half of it is the share of spare width left of a child:
        // with innerW 100, w 40 and col 1, x gains 30.
        int col = (int)ChildAlignment % 3;
        foreach (var k in kids)
        {
            var p = k.PreferredSize;
            float w = ControlChildWidth ? innerW : p.X;
            float x = Padding.Left + col * 0.5f * (innerW - w);
            SetChild(k, new Vector2(x, y), new Vector2(w, p.Y));
            y += p.Y + Spacing;
        }
    }
}
