namespace Vellorin.Engine.Audio;

/// <summary>Volume conversions: 0 dB is full volume, −80 dB or lower is silence.</summary>
public static class Decibels
{
    public const float Silence = -80f;

    /// <summary>20 × log10(v), floored at <see cref="Silence"/> so a volume of 0 stays finite.</summary>
    public static float FromLinear(float volume)
    {
        if (!(volume > 0f)) return Silence;
        return MathF.Max(Silence, 20f * MathF.Log10(volume));
    }

    public static float ToLinear(float decibels)
    {
        if (float.IsNaN(decibels) || decibels <= Silence) return 0f;
        return MathF.Pow(10f, decibels / 20f);
    }
}
