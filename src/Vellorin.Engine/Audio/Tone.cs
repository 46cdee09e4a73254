namespace Vellorin.Engine.Audio;

/// <summary>
/// One synthesised note: a waveform sliding from <see cref="Frequency"/> to <see cref="EndFrequency"/> over
/// the held time, shaped by an envelope and optional one-pole filters (cut-offs in Hz, 0 = off).
/// The note sounds for <see cref="Duration"/> plus the envelope's release.
/// </summary>
public sealed record Tone
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    public float Frequency { get; init; } = 440f;
    /// <summary>Frequency reached at the end of the held time; null keeps the pitch.</summary>
    public float? EndFrequency { get; init; }
    public float Duration { get; init; } = 0.1f;
    public Envelope Envelope { get; init; } = Envelope.Pluck;
    public float Volume { get; init; } = 0.5f;
    public float LowPass { get; init; }
    public float HighPass { get; init; }
    /// <summary>Pulse width of the square wave (0.5 = square).</summary>
    public float Duty { get; init; } = 0.5f;
    public float VibratoRate { get; init; }
    public float VibratoDepth { get; init; }
    /// <summary>Seed of the noise generator, so a clip sounds the same every run.</summary>
    public uint Seed { get; init; } = 1;

    public float TotalSeconds => Duration + Envelope.Release;
}
