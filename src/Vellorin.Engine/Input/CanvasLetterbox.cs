using System.Numerics;
using Vellorin.Engine.Backends;

namespace Vellorin.Engine.Input;

/// <summary>
/// How the 1280×720 logical canvas sits in a window: scaled uniformly to fit and centred, with bars on the
/// sides that do not match. The backends draw with it and the input maps the pointer back with it, so both
/// always agree.
/// </summary>
public readonly record struct CanvasLetterbox(float Scale, Vector2 Offset, Vector2 LogicalSize)
{
    public const float LogicalWidth = 1280f;
    public const float LogicalHeight = 720f;
    public static readonly Vector2 DefaultLogicalSize = new(LogicalWidth, LogicalHeight);

    public static CanvasLetterbox Compute(Vector2 screenSize) => Compute(screenSize, DefaultLogicalSize);

    public static CanvasLetterbox Compute(Vector2 screenSize, Vector2 logicalSize)
    {
        if (screenSize.X <= 0 || screenSize.Y <= 0) return new CanvasLetterbox(1f, Vector2.Zero, logicalSize);
        float scale = MathF.Min(screenSize.X / logicalSize.X, screenSize.Y / logicalSize.Y);
        var offset = (screenSize - logicalSize * scale) / 2f;
        return new CanvasLetterbox(scale, offset, logicalSize);
    }

    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - Offset) / Scale;
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * Scale + Offset;

    public RectF CanvasToScreen(in RectF rect)
    {
        var p = CanvasToScreen(new Vector2(rect.X, rect.Y));
        return new RectF(p.X, p.Y, rect.Width * Scale, rect.Height * Scale);
    }

    /// <summary>Whether the screen point falls on the canvas rather than on a bar.</summary>
    public bool Contains(Vector2 screen)
    {
        var c = ScreenToCanvas(screen);
        return c.X >= 0 && c.Y >= 0 && c.X < LogicalSize.X && c.Y < LogicalSize.Y;
    }
}
