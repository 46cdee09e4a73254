namespace Vellorin.Engine.Audio;

/// <summary>Attack, decay and release in seconds; sustain as a level 0..1 held until the note is released.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public static readonly Envelope Pluck = new(0.002f, 0.12f, 0.25f, 0.08f);
    public static readonly Envelope Short = new(0.001f, 0.04f, 0f, 0.02f);
    public static readonly Envelope Pad = new(0.15f, 0.3f, 0.7f, 0.3f);

    /// <summary>Level at <paramref name="t"/> seconds for a note held <paramref name="held"/> seconds.</summary>
    public float LevelAt(float t, float held)
    {
        if (t < 0f) return 0f;
        if (t < held) return HeldLevel(t);
        float release = t - held;
        if (Release <= 0f || release >= Release) return 0f;
        return HeldLevel(held) * (1f - release / Release);
    }

    private float HeldLevel(float t)
    {
        if (t < Attack) return Attack <= 0f ? 1f : t / Attack;
        t -= Attack;
        if (t < Decay) return 1f + (Sustain - 1f) * (t / Decay);
        return Sustain;
    }
}
