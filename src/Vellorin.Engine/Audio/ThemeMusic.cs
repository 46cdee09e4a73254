namespace Vellorin.Engine.Audio;

/// <summary>
/// The looping tune: a two-bar intro over a held chord, then an eight-bar loop (bass, arpeggio, melody,
/// drums). Every note ends inside its section, so the loop's end joins its start without a click.
/// </summary>
internal static class ThemeMusic
{
    private const float Bpm = 104f;
    private const int IntroBars = 2;
    private const int LoopBars = 8;

    // A minor, F, C, G — the roots as MIDI notes in the bass octave, with the chord tones above.
    private static readonly int[][] Chords = [[45, 57, 60, 64], [41, 57, 60, 65], [48, 55, 60, 64], [43, 55, 59, 62]];
    // One bar of melody per chord, as (beat, note, beats); the second half of the loop varies it.
    private static readonly (float Beat, int Note, float Length)[][] Melody =
    [
        [(0f, 76, 1f), (1f, 72, 0.5f), (1.5f, 74, 0.5f), (2f, 76, 1.5f)],
        [(0f, 77, 1f), (1f, 76, 0.5f), (1.5f, 74, 0.5f), (2f, 72, 1.5f)],
        [(0f, 72, 0.5f), (0.5f, 74, 0.5f), (1f, 76, 1f), (2f, 79, 1.5f)],
        [(0f, 79, 1f), (1f, 77, 0.5f), (1.5f, 76, 0.5f), (2f, 74, 1.5f)],
        [(0f, 76, 0.5f), (0.5f, 77, 0.5f), (1f, 79, 1f), (2f, 81, 1.5f)],
        [(0f, 81, 1f), (1f, 79, 0.5f), (1.5f, 77, 0.5f), (2f, 76, 1.5f)],
        [(0f, 76, 1f), (1f, 79, 1f), (2f, 84, 1.5f)],
        [(0f, 83, 1f), (1f, 79, 1f), (2f, 74, 1.5f)],
    ];

    public static AudioClip Compose(int sampleRate, float peak)
    {
        float beat = 60f / Bpm;
        float bar = beat * 4f;
        int introSamples = (int)MathF.Round(IntroBars * bar * sampleRate);
        int loopSamples = (int)MathF.Round(LoopBars * bar * sampleRate);
        var buffer = new float[introSamples + loopSamples];

        void Note(float time, Tone tone) => Synth.RenderInto(buffer, (int)(time * sampleRate), tone, sampleRate);

        // Intro: a swelling pad on A minor and a rising arpeggio.
        foreach (var n in Chords[0].Skip(1))
            Note(0f, new Tone { Wave = Waveform.Saw, Frequency = Synth.NoteFrequency(n), Duration = IntroBars * bar - 0.45f, Envelope = new(1.2f, 0.5f, 0.8f, 0.35f), Volume = 0.12f, LowPass = 1100f, VibratoRate = 4f, VibratoDepth = 0.004f });
        int[] rise = [57, 60, 64, 69, 72, 76, 81, 84];
        for (int i = 0; i < rise.Length; i++)
            Note(i * beat, new Tone { Wave = Waveform.Triangle, Frequency = Synth.NoteFrequency(rise[i]), Duration = beat * 0.5f, Envelope = Envelope.Pluck, Volume = 0.3f });

        float loop0 = IntroBars * bar;
        for (int b = 0; b < LoopBars; b++)
        {
            float t0 = loop0 + b * bar;
            var chord = Chords[b % Chords.Length];
            // Bass on beats 1 and 3, an octave jump on the "and" of 4.
            Note(t0, Bass(chord[0], beat * 1.6f));
            Note(t0 + 2 * beat, Bass(chord[0], beat * 1.2f));
            Note(t0 + 3.5f * beat, Bass(chord[0] + 12, beat * 0.3f));
            // Eighth-note arpeggio over the chord tones.
            for (int e = 0; e < 8; e++)
            {
                int note = chord[1 + (e % 3)] + (e >= 4 ? 12 : 0);
                Note(t0 + e * beat * 0.5f, new Tone { Wave = Waveform.Square, Frequency = Synth.NoteFrequency(note), Duration = beat * 0.22f, Envelope = Envelope.Pluck, Volume = 0.07f, Duty = 0.25f, LowPass = 2600f });
            }
            foreach (var (beatAt, note, length) in Melody[b])
                Note(t0 + beatAt * beat, new Tone { Wave = Waveform.Triangle, Frequency = Synth.NoteFrequency(note), Duration = length * beat * 0.9f, Envelope = new(0.01f, 0.15f, 0.6f, 0.12f), Volume = 0.26f, VibratoRate = 5.5f, VibratoDepth = 0.005f });
            // Drums: kick on 1 and 3, snare on 2 and 4, hats on the off-beats.
            for (int q = 0; q < 4; q++)
            {
                float tq = t0 + q * beat;
                if (q % 2 == 0) Note(tq, new Tone { Wave = Waveform.Sine, Frequency = 140f, EndFrequency = 45f, Duration = 0.12f, Envelope = new(0.001f, 0.12f, 0f, 0.04f), Volume = 0.45f });
                else Note(tq, new Tone { Wave = Waveform.Noise, Frequency = 10000f, Duration = 0.08f, Envelope = new(0.001f, 0.1f, 0f, 0.04f), Volume = 0.16f, LowPass = 5000f, HighPass = 900f, Seed = (uint)(7 + q) });
                Note(tq + beat * 0.5f, new Tone { Wave = Waveform.Noise, Frequency = 20000f, Duration = 0.02f, Envelope = new(0.001f, 0.03f, 0f, 0.02f), Volume = 0.07f, HighPass = 6000f, Seed = (uint)(31 + q) });
            }
        }
        Synth.Normalize(buffer, peak);
        return new AudioClip(SoundBank.Theme, buffer, sampleRate, introSamples, buffer.Length);
    }

    private static Tone Bass(int note, float length) => new()
    {
        Wave = Waveform.Triangle, Frequency = Synth.NoteFrequency(note), Duration = length,
        Envelope = new(0.005f, 0.2f, 0.7f, 0.08f), Volume = 0.38f, LowPass = 700f,
    };
}
