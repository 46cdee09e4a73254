/*
 * Runs the scene-side rendering components against a backend that counts draw calls instead of
 * showing anything. Most tests build objects in a TestHost, step it, and read the counts or the
 * recorded meshes from CountingRenderer. Lights and materials are checked directly through the
 * values they produce, Light.Combine and Material.ToState. The last test steps a mixed scene twice
 * and compares the thread's allocation counter.
 */
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Rendering.Particles;
using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Tests.Rendering;

public class CameraComponentTests
{
    /// <summary>
    /// Adds a unit cube with one material at the origin; callers then move it, disable it or
    /// replace its mesh and materials.
    /// </summary>
    private static MeshRenderer Cube(TestHost t, string name, ColorRgba color)
    {
        var r = new SceneObject(name, t.Host).AddComponent<MeshRenderer>();
        r.Mesh = Meshes.UnitCube;
        r.Material = new Material(color);
        return r;
    }

    [Fact]
    public void TheCameraDrawsEveryEnabledRendererOncePerMaterialAndItsParticles()
    {
        using var t = new TestHost();
        new SceneObject("Camera", t.Host).AddComponent<CameraComponent>();
        // Expected mesh calls: one for "a", none for the disabled and the inactive cube, two for
        // the cube with two materials, so 3.
        Cube(t, "a", ColorRgba.White);
        Cube(t, "off", ColorRgba.White).Enabled = false;
        Cube(t, "hidden", ColorRgba.White).SceneObject.SetActive(false);
        Cube(t, "two passes", ColorRgba.White).SetMaterials(new Material(ColorRgba.White), new Material(new ColorRgba(255, 255, 0, 128)));
        // The settings are put on the instance before it is added, so they are in place when the
        // component wakes and PlayOnAwake is read. The fixed seed makes the run repeatable.
        var fire = new SceneObject("Fire", t.Host).AddComponent(new ParticleSystemComponent { Settings = ParticlePresets.Fire, PlayOnAwake = true, Random = new Random(1) });

        t.Steps(3);
        var r = t.Backend.CountingRenderer;
        // One pass after three steps: the counters describe a single frame, not the sum of the
        // three.
        Assert.Equal(1, r.Passes3D);
        Assert.Equal(3, r.MeshCalls);
        Assert.Equal(1, r.ParticleCalls);
        Assert.True(fire.ParticleCount > 0);
    }

    [Fact]
    public void OpaqueMeshesDrawNearToFarWithTheGroundLastAndPartsOfOneObjectInTheirOrder()
    {
        using var t = new TestHost();
        var camera = new SceneObject("Camera", t.Host);
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        camera.AddComponent<CameraComponent>();
        // The red channel serves as an identity here: each material has its own value, so the
        // recorded colours can be read back as the draw order.
        var ground = Cube(t, "ground", new ColorRgba(1, 0, 0));
        // The plane's centre is 10 from the eye, nearer than the figure at 12 and the far cube at
        // 18. Sorting by centre distance alone would draw it second, yet it has to come last.
        ground.Mesh = Meshes.Plane(60f, 60f);
        var far = Cube(t, "far", new ColorRgba(2, 0, 0));
        far.Transform.LocalPosition = new Vector3(0, 0, 8);
        // A figure halfway: its body, then an overlay lying on it whose own centre is nearer the eye.
        var figure = new SceneObject("Figure", t.Host);
        figure.Transform.LocalPosition = new Vector3(0, 0, 2);
        // The overlay's centre ends at z = 0.5, which is 10.5 from the eye against 12 for the
        // body. Sorting the parts separately would put the overlay first and break the layering.
        foreach (var (name, color, z) in new[] { ("body", new ColorRgba(3, 0, 0), 0f), ("overlay", new ColorRgba(4, 0, 0), -1.5f) })
        {
            var part = new SceneObject(name, t.Host, figure.Transform);
            part.Transform.LocalPosition = new Vector3(0, 0, z);
            part.AddComponent(new MeshRenderer { Mesh = Meshes.UnitCube, Material = new Material(color) });
        }
        var near = Cube(t, "near", new ColorRgba(5, 0, 0));
        near.Transform.LocalPosition = new Vector3(0, 0, -5);
        // Both materials belong to one renderer at the same distance, so 5 before 6 checks that
        // the passes keep their given order.
        near.SetMaterials(new Material(new ColorRgba(5, 0, 0)), new Material(new ColorRgba(6, 0, 0)));
        var renderer = t.Backend.CountingRenderer;
        renderer.RecordMeshes = true;

        t.Step();

        Assert.Equal([5, 6, 3, 4, 2, 1], renderer.DrawnMeshes.Select(d => (int)d.Color.R));
    }

    [Fact]
    public void MainIsTheTaggedCameraElseTheFirstEnabledOne()
    {
        using var t = new TestHost();
        var first = new SceneObject("First", t.Host).AddComponent<CameraComponent>();
        var tagged = new SceneObject("Tagged", t.Host) { Tag = CameraComponent.MainCameraTag }.AddComponent<CameraComponent>();

        Assert.Same(tagged, CameraComponent.Main);
        // The tag alone is not enough: once disabled, the tagged camera is passed over and the
        // first one takes its place.
        tagged.Enabled = false;
        Assert.Same(first, CameraComponent.Main);
    }

    [Fact]
    public void DirectionalLightsFoldIntoOneSunWeightedByIntensity()
    {
        using var t = new TestHost();
        // Builds a light whose direction comes from its transform. The object stands at the
        // origin, so the target passed to LookAt is also the direction.
        Light Add(LightKind kind, Vector3 direction, ColorRgba color, float intensity)
        {
            var obj = new SceneObject("Light", t.Host);
            obj.Transform.LookAt(direction);
            return obj.AddComponent(new Light { Kind = kind, Color = color, Intensity = intensity });
        }
        var day = Add(LightKind.Directional, new Vector3(0, -1, 1), new ColorRgba(255, 255, 255), 0.75f);
        var night = Add(LightKind.Directional, new Vector3(0, -1, -1), new ColorRgba(0, 0, 255), 0.25f);
        var ambient = Add(LightKind.Ambient, Vector3.UnitZ, new ColorRgba(100, 100, 100), 1f);

        // Weighted by intensity, the colours add up to (0.75, 0.75, 1). The largest channel
        // becomes the sun's intensity, and dividing by it leaves 0.75 × 255 = 191 for red and
        // green. The ambient light stays out of the sun and yields its own 100 / 255.
        var lit = Light.Combine([day, night, ambient]);
        Assert.Equal(1f, lit.SunIntensity, 3);                     // blue channel: 0.75 + 0.25
        Assert.Equal(new ColorRgba(191, 191, 255), lit.SunColor);  // white and blue mixed by weight
        Assert.True(lit.SunDirection.Z > 0.2f);                    // leans towards the stronger light
        Assert.Equal(100f / 255f, lit.AmbientIntensity, 3);

        // The disabled light is still passed in, so Combine itself has to skip it; the result is
        // then the day light unchanged.
        night.Enabled = false;
        var dayOnly = Light.Combine([day, night]);
        Assert.Equal(0.75f, dayOnly.SunIntensity, 3);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0, -1, 1)), dayOnly.SunDirection) < 1e-3f);
    }

    [Fact]
    public void MaterialsCarryTheShaderParametersAndClonesAreIndependent()
    {
        var m = new Material(new ColorRgba(10, 20, 30));
        m.SetFloat(Material.PulseIntensity, 1f);
        m.SetFloat(Material.PulseFrequency, 4f);
        var copy = m.Clone();
        copy.SetFloat(Material.PulseIntensity, 0f);

        var state = m.ToState(2.5);
        // Emission was never set and reads as 0, while the time is whatever the caller hands to
        // ToState. Pulse intensity is still 1 although the clone was set to 0.
        Assert.Equal((1f, 4f, 0f, 2.5), (state.PulseIntensity, state.PulseFrequency, state.Emission, state.Time));
        Assert.Equal(0f, copy.ToState(0).PulseIntensity);
    }

    [Fact]
    public void ASteadyWorldFrameAllocatesNothing()
    {
        using var t = new TestHost();
        var cam = new SceneObject("Camera", t.Host);
        cam.AddComponent<CameraComponent>();
        cam.AddComponent<CameraShake>();
        new SceneObject("Sun", t.Host).AddComponent(new Light());
        // Every fifth cube is translucent, ten of the fifty, so both the opaque and the blended
        // drawing are measured.
        for (int i = 0; i < 50; i++) Cube(t, "cube" + i, i % 5 == 0 ? new ColorRgba(255, 255, 255, 100) : ColorRgba.White);
        new SceneObject("Fire", t.Host).AddComponent(new ParticleSystemComponent { Settings = ParticlePresets.Fire, PlayOnAwake = true, Random = new Random(3) });
        // The first 120 frames let lists and pools grow to their working size and get the code
        // compiled, so the second 120 measure only the steady state.
        t.Steps(120);

        // The counter covers this thread alone, so tests running in parallel on other threads do
        // not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Steps(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
