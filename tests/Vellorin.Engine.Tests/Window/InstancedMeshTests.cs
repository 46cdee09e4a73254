using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Backends.Raylib;
using Vellorin.Engine.Rendering;

namespace Vellorin.Engine.Tests.Window;

/// <summary>Copies of a mesh drawn in one instanced draw must look as they do drawn one by one, at both lightings.</summary>
[Trait("Category", "Window")]
[Collection(InProcessWindowCollection.Name)]
public class InstancedMeshTests
{
    private const int Width = 320, Height = 180;
    private static readonly ColorRgba Sky = new(30, 60, 110);

    [WindowFact]
    public void InstancedCopiesDrawThePictureOfSeparateDrawsAtTheFullLighting() => Compare(fast: false);

    [WindowFact]
    public void InstancedCopiesDrawThePictureOfSeparateDrawsAtTheFastLighting() => Compare(fast: true);

    private static void Compare(bool fast)
    {
        var separate = Draw(fast, instanced: false);
        var together = Draw(fast, instanced: true);

        int lit = 0, off = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var a = separate[x, y];
                var b = together[x, y];
                if (a != (Sky.R, Sky.G, Sky.B)) lit++;
                if (Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))) > 2) off++;
            }
        Assert.True(lit > Width * Height / 40, $"the copies were not drawn ({lit} pixels)");
        // A wrong matrix, normal, colour, pulse or emission would move whole copies, not a few edge pixels.
        Assert.True(off < lit / 200, $"{off} of {lit} drawn pixels differ");
    }

    private static PngImage Draw(bool fast, bool instanced)
    {
        // A GL that refuses the instanced shader falls back to separate draws: that must not pass for a match.
        var warnings = new List<string>();
        var shot = Path.Combine(Path.GetTempPath(), $"vellorin-instanced-{Environment.ProcessId}-{fast}-{instanced}.png");
        using (var backend = new RaylibBackend(new RaylibBackendOptions { Width = Width, Height = Height, Msaa = false, KeepLastFrame = true, TargetFps = 0, Warn = warnings.Add }))
        {
            backend.RaylibRenderer.FastLighting = fast;
            var r = backend.Renderer;
            Assert.True(backend.BeginFrame());
            r.Clear(Sky);
            var lighting = new LightingState(new Vector3(-0.3f, -1f, -0.5f), new ColorRgba(255, 250, 240), 1f, new ColorRgba(160, 180, 255), 0.5f)
                with { FogColor = new ColorRgba(90, 100, 120), FogStart = 6f, FogEnd = 14f };
            r.Begin3D(new CameraState(new Vector3(0, 2.5f, 6), new Vector3(0, 0, -2), Vector3.UnitY, 60f, Sky), lighting);
            // Squashed, turned and spread into the fog, in their own colours, one pulsing and one glowing.
            var copies = new MeshInstance[6];
            for (int i = 0; i < copies.Length; i++)
            {
                var world = Matrix4x4.CreateScale(1f, 0.5f + 0.3f * i, 1.4f) * Matrix4x4.CreateRotationY(0.6f * i) * Matrix4x4.CreateTranslation(-3f + 1.3f * i, -0.5f, -1.5f * i);
                var material = new MaterialState(new ColorRgba((byte)(60 + 30 * i), (byte)(200 - 25 * i), 90), i == 2 ? 0.8f : 0f, 1f, i == 4 ? 0.5f : 0f, default, 0.25);
                copies[i] = new MeshInstance(material, world);
            }
            var sphere = Meshes.Sphere(1f, 8, 12);
            if (instanced) r.DrawMeshInstances(sphere, copies);
            else foreach (var c in copies) r.DrawMesh(sphere, c.Material, c.World);
            r.End3D();
            backend.EndFrame();
            Assert.True(backend.SaveScreenshot(shot));
        }
        Assert.DoesNotContain(warnings, w => w.Contains("shader", StringComparison.Ordinal));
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
