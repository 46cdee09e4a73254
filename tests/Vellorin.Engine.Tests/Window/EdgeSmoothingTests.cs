using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Backends.Raylib;
using Vellorin.Engine.Rendering;

namespace Vellorin.Engine.Tests.Window;

/// <summary>
/// The edge smoothing pass copies the 3D picture to the window through a shader: it must land the right way
/// up and in place, soften the edges, and leave the interface drawn after it untouched.
/// </summary>
[Trait("Category", "Window")]
[Collection(InProcessWindowCollection.Name)]
public class EdgeSmoothingTests
{
    private const int Width = 320, Height = 180;
    private static readonly ColorRgba Sky = new(30, 60, 110);
    // The canvas square, in the 1280×720 logical units of the canvas: the window is a quarter of that.
    private static readonly RectF Badge = new(1000, 520, 160, 120);

    [WindowFact]
    public void TheSmoothedPictureMatchesThePlainOneAwayFromEdgesAndLeavesTheInterfaceSharp()
    {
        var plain = Draw(smoothEdges: false);
        var smoothed = Draw(smoothEdges: true);

        int far = 0, changed = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var (r0, g0, b0) = plain[x, y];
                var (r1, g1, b1) = smoothed[x, y];
                int d = Math.Abs(r0 - r1) + Math.Abs(g0 - g1) + Math.Abs(b0 - b1);
                if (d > 0) changed++;
                if (d > 60) far++;
            }
        // A flipped, shifted or blank copy would differ over a large part of the picture.
        Assert.True(far < Width * Height / 100, $"{far} pixels differ a lot between the plain and the smoothed picture");
        Assert.True(changed > 0, "smoothing changed no pixel: the edges of the box were not softened");
        // The box stands in the upper left: the picture was not turned upside down.
        Assert.NotEqual(smoothed[100, 50], (Sky.R, Sky.G, Sky.B));
        Assert.Equal((Sky.R, Sky.G, Sky.B), smoothed[100, 150]);
        // The interface square and the pixels just around it are exactly as drawn.
        for (int y = 128; y <= 162; y++)
            for (int x = 248; x <= 292; x++)
                Assert.Equal(plain[x, y], smoothed[x, y]);
        Assert.Equal((255, 255, 255), smoothed[270, 145]);
    }

    private static PngImage Draw(bool smoothEdges)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"vellorin-smooth-{Environment.ProcessId}-{smoothEdges}.png");
        using (var backend = new RaylibBackend(new RaylibBackendOptions { Width = Width, Height = Height, Msaa = false, SmoothEdges = smoothEdges, KeepLastFrame = true, TargetFps = 0, Warn = _ => { } }))
        {
            var r = backend.Renderer;
            Assert.True(backend.BeginFrame());
            r.Clear(Sky);
            r.Begin3D(new CameraState(new Vector3(0, 0, 6), Vector3.Zero, Vector3.UnitY, 60f, Sky),
                new LightingState(new Vector3(-0.3f, -1f, -0.5f), new ColorRgba(255, 255, 255), 1f, new ColorRgba(255, 255, 255), 0.4f));
            var world = Matrix4x4.CreateScale(1.6f) * Matrix4x4.CreateRotationZ(0.4f) * Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateTranslation(-2.2f, 1f, 0f);
            r.DrawMesh(Meshes.UnitCube, new MaterialState(new ColorRgba(230, 160, 60), 0f, 0f, 0f, default, 0), world);
            r.End3D();
            r.BeginCanvas(Camera.DefaultLogicalSize);
            r.DrawRect(Badge, new ColorRgba(255, 255, 255));
            backend.EndFrame();
            Assert.True(backend.SaveScreenshot(shot));
        }
        try
        {
            var png = PngImage.Load(shot);
            Assert.Equal((Width, Height), (png.Width, png.Height));
            return png;
        }
        finally
        {
            File.Delete(shot);
        }
    }
}
