/*
 * Checks the camera shake at two levels: the presets as plain functions from time to offset, and
 * the component that plays them. Peak samples a preset to compare its start, its end and its
 * stated amplitude. The last test starts a shake through the static ShakeAll and steps a host
 * until the component reports that it is over.
 */
using Vellorin.Engine.Rendering;

namespace Vellorin.Engine.Tests.Rendering;

public class CameraShakePresetTests
{
    public static TheoryData<CameraShakePreset> Presets => new() { CameraShakePreset.Small, CameraShakePreset.Medium, CameraShakePreset.Strong };

    /// <summary>
    /// Finds the longest offset by sampling each millisecond from the start up to, but not
    /// including, the end; a peak between two samples can be missed slightly.
    /// </summary>
    private static float Peak(CameraShakePreset p, float from, float to)
    {
        float peak = 0f;
        for (float t = from; t < to; t += 0.001f) peak = MathF.Max(peak, p.OffsetAt(t).Length());
        return peak;
    }

    [Theory]
    [MemberData(nameof(Presets))]
    public void ShakesWithinItsAmplitudeThenDiesOut(CameraShakePreset preset)
    {
        // The first and last fifth of the duration are compared, so the fade is judged relative to
        // each preset's own strength.
        float early = Peak(preset, 0f, preset.Duration * 0.2f);
        float late = Peak(preset, preset.Duration * 0.8f, preset.Duration);

        Assert.True(early > preset.Amplitude * 0.3f, "the shake must be visible at its start");
        Assert.True(Peak(preset, 0f, preset.Duration) <= preset.Amplitude * 1.01f);
        Assert.True(late < early * 0.2f, "the shake must fade");
        Assert.Equal(System.Numerics.Vector3.Zero, preset.OffsetAt(preset.Duration));
        Assert.Equal(System.Numerics.Vector3.Zero, preset.OffsetAt(-0.01f));
    }

    [Fact]
    public void StrongerPresetsShakeMoreAndLonger()
    {
        Assert.True(CameraShakePreset.Small.Amplitude < CameraShakePreset.Medium.Amplitude && CameraShakePreset.Medium.Amplitude < CameraShakePreset.Strong.Amplitude);
        Assert.True(CameraShakePreset.Small.Duration < CameraShakePreset.Medium.Duration && CameraShakePreset.Medium.Duration < CameraShakePreset.Strong.Duration);
    }

    [Fact]
    public void TheCameraComponentCarriesTheShakeAndDropsItWhenDone()
    {
        using var t = new TestHost();
        var obj = new Vellorin.Engine.Runtime.SceneObject("Camera", t.Host);
        obj.AddComponent<CameraComponent>();
        var shake = obj.AddComponent<CameraShake>();
        t.Step();

        CameraShake.ShakeAll(CameraShakePreset.Strong);
        t.Step(0.03);
        Assert.True(shake.IsShaking);
        Assert.NotEqual(System.Numerics.Vector3.Zero, shake.Offset);

        // Together with the 0.03 s step this makes 1.03 s, so the test relies on the Strong preset
        // being shorter than that.
        t.Steps(60, 1.0 / 60);
        Assert.False(shake.IsShaking);
        Assert.Equal(System.Numerics.Vector3.Zero, shake.Offset);
    }
}
