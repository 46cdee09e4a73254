using System.Numerics;

namespace Vellorin.Engine.Backends;

/// <summary>
/// Where the logical canvas lands in a window of another size: scaled uniformly to fit and centred,
/// the rest filled with black bars. The renderer draws through it and the input mapping reads through it,
/// so a pointer over a drawn widget always lands on that widget.
/// </summary>
public readonly record struct Letterbox(float Scale, Vector2 Offset, Vector2 LogicalSize)
{
    /// <summary>The canvas's rectangle in screen pixels.</summary>
    public RectF ScreenRect => new(Offset.X, Offset.Y, LogicalSize.X * Scale, LogicalSize.Y * Scale);

    public static Letterbox Compute(Vector2 screenSize, Vector2 logicalSize)
    {
        if (logicalSize.X <= 0 || logicalSize.Y <= 0) throw new ArgumentOutOfRangeException(nameof(logicalSize), "Logical size must be positive.");
        if (screenSize.X <= 0 || screenSize.Y <= 0) return new Letterbox(1f, Vector2.Zero, logicalSize);
        float scale = MathF.Min(screenSize.X / logicalSize.X, screenSize.Y / logicalSize.Y);
        return new Letterbox(scale, (screenSize - logicalSize * scale) * 0.5f, logicalSize);
    }

    public Vector2 ScreenToLogical(Vector2 screenPoint) => (screenPoint - Offset) / Scale;

    public Vector2 LogicalToScreen(Vector2 logicalPoint) => logicalPoint * Scale + Offset;

    public RectF LogicalToScreen(in RectF rect)
    {
        var p = LogicalToScreen(new Vector2(rect.X, rect.Y));
        return new RectF(p.X, p.Y, rect.Width * Scale, rect.Height * Scale);
    }
}
