using System.Numerics;

namespace Vellorin.Engine.Rendering;

/// <summary>
/// How a camera shakes: peak offset in world units, how long, how fast it wobbles (Hz) and how quickly it
/// dies down (exponent of the fade: 1 fades linearly, higher fades sooner).
/// </summary>
public sealed record CameraShakePreset(string Name, float Amplitude, float Duration, float Frequency, float Decay)
{
    public static readonly CameraShakePreset Small = new("Small", 0.04f, 0.2f, 22f, 1.5f);
    public static readonly CameraShakePreset Medium = new("Medium", 0.1f, 0.35f, 18f, 2f);
    public static readonly CameraShakePreset Strong = new("Strong", 0.22f, 0.6f, 14f, 2.5f);

    /// <summary>The offset <paramref name="elapsed"/> seconds after the shake started; zero outside the duration.</summary>
    public Vector3 OffsetAt(float elapsed, int seed = 0)
    {
        if (elapsed < 0f || elapsed >= Duration || Duration <= 0f) return Vector3.Zero;
        float fade = MathF.Pow(1f - elapsed / Duration, Decay);
        float phase = elapsed * Frequency * 2f * MathF.PI;
        float s = seed * 1.618f;
        // Three incommensurate sines per axis read as random shaking without a random source.
        var wobble = new Vector3(
            MathF.Sin(phase + s) * 0.6f + MathF.Sin(phase * 2.37f + 1.3f + s) * 0.4f,
            MathF.Sin(phase * 1.13f + 2.1f + s) * 0.6f + MathF.Sin(phase * 3.11f + 0.4f + s) * 0.4f,
            MathF.Sin(phase * 0.91f + 4.2f + s) * 0.3f);
        return wobble * (Amplitude * fade);
    }
}
