using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Backends.Raylib;
using Vellorin.Engine.Rendering;

namespace Vellorin.Engine.Tests.Window;

/// <summary>
/// The low quality lights the diffuse terms at the vertices: the picture must stay the one the full lighting
/// draws, highlight and fog included, within a few levels of colour.
/// </summary>
[Trait("Category", "Window")]
[Collection(InProcessWindowCollection.Name)]
public class FastLightingTests
{
    private const int Width = 320, Height = 180;
    private static readonly ColorRgba Sky = new(30, 60, 110);

    [WindowFact]
    public void TheFastLightingDrawsThePictureOfTheFullOne() => AssertAlike(Draw(fast: false), Draw(fast: true));

    // The ground lit wholly at the vertices of a grid, fog and highlight too, still draws the per-pixel picture.
    [WindowFact]
    public void AGroundLitAtTheVerticesDrawsThePictureOfTheFullOne() => AssertAlike(Draw(fast: false), Draw(fast: true, groundAtVertices: true));

    private static void AssertAlike(PngImage full, PngImage fast)
    {
        int lit = 0, off = 0, worst = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var a = full[x, y];
                var b = fast[x, y];
                if (a != (Sky.R, Sky.G, Sky.B)) lit++;
                int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                worst = Math.Max(worst, d);
                if (d > 6) off++;
            }
        Assert.True(lit > Width * Height / 10, "the meshes were not drawn");
        // A missing highlight, fog or sun would move thousands of pixels by far more than this.
        Assert.True(off < lit / 100, $"{off} of {lit} drawn pixels differ by more than 6 levels");
        Assert.True(worst < 40, $"a pixel differs by {worst} levels");
    }

    private static PngImage Draw(bool fast, bool groundAtVertices = false)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"vellorin-lighting-{Environment.ProcessId}-{fast}-{groundAtVertices}.png");
        using (var backend = new RaylibBackend(new RaylibBackendOptions { Width = Width, Height = Height, Msaa = false, KeepLastFrame = true, TargetFps = 0, Warn = _ => { } }))
        {
            backend.RaylibRenderer.FastLighting = fast;
            var r = backend.Renderer;
            Assert.True(backend.BeginFrame());
            r.Clear(Sky);
            // Fog from the middle of the scene on, so the far sphere and the ground's far end fade.
            var lighting = new LightingState(new Vector3(-0.3f, -1f, -0.5f), new ColorRgba(255, 250, 240), 1f, new ColorRgba(160, 180, 255), 0.5f)
                with { FogColor = new ColorRgba(90, 100, 120), FogStart = 6f, FogEnd = 14f };
            r.Begin3D(new CameraState(new Vector3(0, 2.5f, 6), new Vector3(0, 0, -2), Vector3.UnitY, 60f, Sky), lighting);
            var ground = groundAtVertices ? Meshes.Grid(30f, 30f, 20) : Meshes.Plane(30f, 30f);
            r.DrawMesh(ground, new MaterialState(new ColorRgba(60, 90, 60), 0f, 0f, 0f, default, 0, LitAtVertices: groundAtVertices), Matrix4x4.CreateTranslation(0, -1f, 0));
            r.DrawMesh(Meshes.UnitSphere, new MaterialState(new ColorRgba(220, 220, 230), 0f, 0f, 0f, default, 0), Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(-1.2f, 0, 0));
            r.DrawMesh(Meshes.Cone(0.6f, 1.6f, 10), new MaterialState(new ColorRgba(200, 60, 40), 0f, 0f, 0.2f, default, 0), Matrix4x4.CreateTranslation(1.4f, -1f, 0.5f));
            r.DrawMesh(Meshes.UnitSphere, new MaterialState(new ColorRgba(230, 160, 60), 0f, 0f, 0f, default, 0), Matrix4x4.CreateScale(3f) * Matrix4x4.CreateTranslation(2f, 0.5f, -9f));
            r.End3D();
            backend.EndFrame();
            Assert.True(backend.SaveScreenshot(shot));
        }
        try
        {
            return PngImage.Load(shot);
        }
        finally
        {
            File.Delete(shot);
        }
    }
}
