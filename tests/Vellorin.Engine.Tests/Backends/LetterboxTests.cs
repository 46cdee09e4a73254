/*
 * Checks how Letterbox fits a 1280 by 720 canvas into a window of another shape and how points map
 * between the two. The scale is the smaller of the two width and height ratios, and the space left
 * over is split evenly into bars.
 */
using System.Numerics;
using Vellorin.Engine.Backends;

namespace Vellorin.Engine.Tests.Backends;

public class LetterboxTests
{
    private static readonly Vector2 Logical = new(1280, 720);

    [Theory]
    [InlineData(1280, 720, 1f, 0, 0)]
    [InlineData(1920, 1080, 1.5f, 0, 0)]
    [InlineData(2560, 1080, 1.5f, 320, 0)] // wider: bars left and right
    [InlineData(1000, 1000, 0.78125f, 0, 218.75f)] // taller: bars top and bottom
    public void FitsTheCanvasAndCentresIt(int width, int height, float scale, float offsetX, float offsetY)
    {
        // For 2560 by 1080 the ratios are 2 and 1.5; 1.5 wins, the canvas is 1920 wide and each
        // bar is (2560 - 1920) / 2 = 320.
        var box = Letterbox.Compute(new Vector2(width, height), Logical);

        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(new Vector2(offsetX, offsetY), box.Offset);
        var r = box.ScreenRect;
        Assert.True(r.X + r.Width <= width + 0.01f && r.Y + r.Height <= height + 0.01f);
    }

    [Fact]
    public void ScreenAndLogicalPointsRoundTrip()
    {
        // Scale 0.78125 with bars of 218.75 above and below, so a screen y of 10 maps to about
        // -267.
        var box = Letterbox.Compute(new Vector2(1000, 1000), Logical);

        Assert.Equal(Vector2.Zero, box.ScreenToLogical(box.Offset));
        var p = new Vector2(640, 360);
        var back = box.ScreenToLogical(box.LogicalToScreen(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
        // A point on a bar lies outside the canvas.
        Assert.True(box.ScreenToLogical(new Vector2(500, 10)).Y < 0);
    }

    [Fact]
    public void AZeroSizedWindowDoesNotDivideByZero()
    {
        var box = Letterbox.Compute(Vector2.Zero, Logical);
        // A window of size zero would give scale 0, by which mapping back to the canvas would have
        // to divide; 1 is used instead.
        Assert.Equal(1f, box.Scale);
    }

    // The renderer draws through one and the pointer maps back through the other: they must never drift apart.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1000, 1000)]
    [InlineData(2560, 1080)]
    [InlineData(801, 599)]
    public void DrawingAndPointerMappingAgree(int width, int height)
    {
        var screen = new Vector2(width, height);
        var drawn = Letterbox.Compute(screen, Logical);
        var input = Letterbox.Compute(screen, Vellorin.Engine.Ui.UiSystem.DefaultLogicalSize);

        // Compared without tolerance: this holds only while UiSystem.DefaultLogicalSize equals the
        // canvas size used here.
        Assert.Equal(drawn.Scale, input.Scale);
        Assert.Equal(drawn.Offset, input.Offset);
    }
}
