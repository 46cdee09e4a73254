/*
 * Checks that the camera's two conversions, screen point to ray and world point to screen, agree
 * with each other and with its position and target. The expected numbers assume a canvas of 1280 ×
 * 720, whose centre is (640, 360). No host or backend is needed, as the camera is built directly.
 */
using System.Numerics;
using Vellorin.Engine.Rendering;

namespace Vellorin.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera BoardCamera() => new() { Position = new Vector3(2.5f, 9f, -6.5f), Target = new Vector3(2.5f, 0f, 2.5f), FieldOfViewDegrees = 45f };

    [Fact]
    public void TheCentreOfTheCanvasLooksAtTheTarget()
    {
        var camera = BoardCamera();
        var ray = camera.ScreenPointToRay(new Vector2(640, 360));

        var expected = Vector3.Normalize(camera.Target - camera.Position);
        Assert.True(Vector3.Dot(ray.Direction, expected) > 0.9999f);
    }

    /// <summary>
    /// Each point on a ray projects to the pixel the ray came from, so the distance 7.3 is
    /// arbitrary. The cases include two opposite corners of the canvas.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1280f, 720f)]
    [InlineData(200f, 600f)]
    [InlineData(1111f, 77f)]
    public void RaysAndScreenPointsAgree(float x, float y)
    {
        var camera = BoardCamera();
        var ray = camera.ScreenPointToRay(new Vector2(x, y));
        var screen = camera.WorldToScreenPoint(ray.GetPoint(7.3f));

        Assert.Equal(x, screen.X, 1);
        Assert.Equal(y, screen.Y, 1);
    }

    [Fact]
    public void ScreenUpIsWorldUpAndScreenRightIsTheCamerasRight()
    {
        var camera = new Camera { Position = new Vector3(0, 0, -10), Target = Vector3.Zero };
        var above = camera.WorldToScreenPoint(new Vector3(0, 1, 0));
        var right = camera.WorldToScreenPoint(-Vector3.UnitX); // looking down +Z, the right hand is −X

        // Screen Y grows downwards, so a point above the centre has a smaller Y.
        Assert.True(above.Y < 360);
        Assert.True(right.X > 640);
    }
}
