/*
 * Wraps children into rows of equal cells. SizeFor measures the block and Arrange places the
 * cells, and both take the column count from Columns so that they agree on where rows break. The
 * height depends on the width, so FitSize keeps the width and replaces only the height.
 */
using System.Numerics;
using Vellorin.Engine.Backends;

namespace Vellorin.Engine.Ui;

/// <summary>Children in cells of one size, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 CellSpacing { get; set; }
    /// <summary>Number of columns (0: as many as fit the width).</summary>
    public int ColumnCount { get; set; }

    private int Columns(float width, int count)
    {
        if (ColumnCount > 0) return ColumnCount;
        float inner = width - Padding.Left - Padding.Right;
        // The last column has no gap after it, so one gap is added before dividing: 320 wide,
        // cells of 100 and gaps of 10 give 330 / 110 = 3.
        int fit = (int)MathF.Floor((inner + CellSpacing.X) / (CellSize.X + CellSpacing.X));
        // At least one column keeps the row division valid; no more than the child count lets a
        // short row be aligned as a block.
        return Math.Max(1, Math.Min(fit, Math.Max(1, count)));
    }

    public override Vector2 ComputePreferredSize() => SizeFor(GetComponent<RectTransform>()?.Rect.Width ?? 0);

    private Vector2 SizeFor(float width)
    {
        int n = CollectChildren().Count;
        int cols = Columns(width, n);
        // Rounds up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows.
        int rows = n == 0 ? 0 : (n + cols - 1) / cols;
        float w = cols * CellSize.X + Math.Max(0, cols - 1) * CellSpacing.X;
        float h = rows * CellSize.Y + Math.Max(0, rows - 1) * CellSpacing.Y;
        return new Vector2(w + Padding.Left + Padding.Right, h + Padding.Top + Padding.Bottom);
    }

    internal override Vector2 FitSize(Vector2 current) => new(current.X, ComputePreferredSize().Y);

    internal override void Arrange(in RectF rect)
    {
        var block = SizeFor(rect.Width);
        var kids = CollectChildren();
        int cols = Columns(rect.Width, kids.Count);
        var shift = AlignBlock(rect, block);
        for (int i = 0; i < kids.Count; i++)
        {
            int c = i % cols, r = i / cols;
            var pos = new Vector2(Padding.Left + c * (CellSize.X + CellSpacing.X), Padding.Top + r * (CellSize.Y + CellSpacing.Y)) + shift;
            SetChild(kids[i], pos, CellSize);
        }
    }
}
