/*
 * Blends a colour from time-sorted keys. The constructor sorts once, and Evaluate relies on that
 * order to find the first key at or after the given time. Times outside the keys take the nearest
 * end colour.
 */
using Vellorin.Engine.Backends;

namespace Vellorin.Engine.Rendering.Particles;

/// <summary>Colour over a particle's life: keys at normalized times 0..1, blended linearly, alpha included.</summary>
public sealed class ColorGradient
{
    private readonly (float Time, ColorRgba Color)[] keys;

    public ColorGradient(params (float Time, ColorRgba Color)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A gradient needs at least one key.", nameof(keys));
        // The sort is stable, so keys with equal times keep their given order and make a sharp
        // step.
        this.keys = [.. keys.OrderBy(k => k.Time)];
    }

    public static ColorGradient Fade(ColorRgba start, ColorRgba end) => new((0f, start), (1f, end));

    public ColorRgba Evaluate(float t)
    {
        if (t <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                var (t0, c0) = keys[i - 1];
                var (t1, c1) = keys[i];
                float f = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
                return Lerp(c0, c1, f);
            }
        }
        return keys[^1].Color;
    }

    public static ColorRgba Lerp(ColorRgba a, ColorRgba b, float f)
    {
        f = Math.Clamp(f, 0f, 1f);
        // Fading alpha 255 to 0 at f = 0.25 gives 191.25, stored as 191.
        return new ColorRgba(
            (byte)MathF.Round(a.R + (b.R - a.R) * f),
            (byte)MathF.Round(a.G + (b.G - a.G) * f),
            (byte)MathF.Round(a.B + (b.B - a.B) * f),
            (byte)MathF.Round(a.A + (b.A - a.A) * f));
    }
}
