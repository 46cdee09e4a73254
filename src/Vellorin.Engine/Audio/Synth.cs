namespace Vellorin.Engine.Audio;

/// <summary>A small additive synthesiser: renders tones into float sample buffers.</summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>A buffer long enough for the tone, with the tone rendered at its start.</summary>
    public static float[] Render(Tone tone, int sampleRate = SampleRate)
    {
        var buffer = new float[(int)MathF.Ceiling(tone.TotalSeconds * sampleRate)];
        RenderInto(buffer, 0, tone, sampleRate);
        return buffer;
    }

    /// <summary>Adds the tone into <paramref name="buffer"/> from sample <paramref name="offset"/>, cut at the buffer's end.</summary>
    public static void RenderInto(Span<float> buffer, int offset, Tone tone, int sampleRate = SampleRate)
    {
        int count = (int)MathF.Ceiling(tone.TotalSeconds * sampleRate);
        float dt = 1f / sampleRate;
        double phase = 0;
        uint noise = tone.Seed == 0 ? 1u : tone.Seed;
        float noiseValue = 0f;
        float lowState = 0f, highState = 0f, highPrev = 0f;
        float lowAlpha = tone.LowPass > 0f ? OnePoleAlpha(tone.LowPass, sampleRate) : 1f;
        float highRc = tone.HighPass > 0f ? 1f / (2f * MathF.PI * tone.HighPass) : 0f;
        float highAlpha = tone.HighPass > 0f ? highRc / (highRc + dt) : 0f;
        float endFrequency = tone.EndFrequency ?? tone.Frequency;
        for (int i = 0; i < count; i++)
        {
            int index = offset + i;
            if (index < 0) continue;
            if (index >= buffer.Length) break;
            float t = i * dt;
            float slide = tone.Duration > 0f ? Math.Clamp(t / tone.Duration, 0f, 1f) : 1f;
            // Exponential glide sounds even across octaves.
            float frequency = tone.Frequency * MathF.Pow(endFrequency / MathF.Max(1f, tone.Frequency), slide);
            if (tone.VibratoDepth > 0f) frequency *= 1f + tone.VibratoDepth * MathF.Sin(2f * MathF.PI * tone.VibratoRate * t);
            double previous = phase;
            phase += frequency * dt;
            float p = (float)(phase - Math.Floor(phase));
            float sample;
            switch (tone.Wave)
            {
                case Waveform.Sine: sample = MathF.Sin(2f * MathF.PI * p); break;
                case Waveform.Square: sample = p < tone.Duty ? 1f : -1f; break;
                case Waveform.Saw: sample = 2f * p - 1f; break;
                case Waveform.Triangle: sample = 1f - 4f * MathF.Abs(p - 0.5f); break;
                default:
                    // Noise steps at the tone's frequency: high frequencies hiss, low ones rumble.
                    if (Math.Floor(phase) != Math.Floor(previous) || i == 0)
                    {
                        noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
                        noiseValue = (noise / (float)uint.MaxValue) * 2f - 1f;
                    }
                    sample = noiseValue;
                    break;
            }
            if (tone.LowPass > 0f)
            {
                lowState += lowAlpha * (sample - lowState);
                sample = lowState;
            }
            if (tone.HighPass > 0f)
            {
                float filtered = highAlpha * (highState + sample - highPrev);
                highPrev = sample;
                highState = filtered;
                sample = filtered;
            }
            buffer[index] += sample * tone.Volume * tone.Envelope.LevelAt(t, tone.Duration);
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/> (silence stays silent).</summary>
    public static void Normalize(Span<float> buffer, float peak)
    {
        float max = 0f;
        foreach (var s in buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return;
        float k = peak / max;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
    }

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float NoteFrequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    private static float OnePoleAlpha(float cutoff, int sampleRate)
    {
        float rc = 1f / (2f * MathF.PI * cutoff);
        float dt = 1f / sampleRate;
        return dt / (rc + dt);
    }
}
