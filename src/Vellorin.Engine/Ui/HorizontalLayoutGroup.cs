/*
 * Adds up the children's preferred widths and takes the tallest height, then places them from left
 * to right in Arrange.
 */
using System.Numerics;
using Vellorin.Engine.Backends;

namespace Vellorin.Engine.Ui;

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public override Vector2 ComputePreferredSize()
    {
        var kids = CollectChildren();
        float w = 0, h = 0;
        foreach (var k in kids) { var p = k.PreferredSize; w += p.X; h = Math.Max(h, p.Y); }
        w += Math.Max(0, kids.Count - 1) * Spacing;
        return new Vector2(w + Padding.Left + Padding.Right, h + Padding.Top + Padding.Bottom);
    }

    internal override Vector2 FitSize(Vector2 current) => new(ComputePreferredSize().X, current.Y);

    internal override void Arrange(in RectF rect)
    {
        // Must come before the loop: it refills the same child list that kids refers to, which
        // would break a running enumeration.
        var pref = ComputePreferredSize();
        var kids = CollectChildren();
        float innerH = rect.Height - Padding.Top - Padding.Bottom;
        var shift = AlignBlock(rect, pref);
        float x = Padding.Left + shift.X;
        int row = (int)ChildAlignment / 3;
        foreach (var k in kids)
        {
            var p = k.PreferredSize;
            float h = ControlChildHeight ? innerH : p.Y;
            // Each child is aligned by its own height, so shift.Y is not used. With innerH 100, a
            // height of 40 and row 1, y is 30 below the padding.
            float y = Padding.Top + row * 0.5f * (innerH - h);
            SetChild(k, new Vector2(x, y), new Vector2(p.X, h));
            x += p.X + Spacing;
        }
    }
}
