/*
 * Builds a fixed set of named clips in memory, so no sound files are read here. The constructor
 * does the work: each effect is a list of tones with start times, which Add renders into one
 * buffer, normalises and stores under its name. Chord, Arpeggio and Fanfares turn note numbers
 * into such lists, while the theme comes finished from ThemeMusic. After construction the bank is
 * only read, by the indexer or TryGet. AudioSystem creates it on first use with the engine's
 * sample rate, so at pitch 1 a voice steps through a clip one sample at a time.
 */
namespace Vellorin.Engine.Audio;

/// <summary>
/// The game's sounds, synthesised at start-up. Short effects are normalised to a common peak so the SFX
/// volume means the same for all of them; the music sits lower to leave room for effects.
/// </summary>
public sealed class SoundBank
{
    public const string Click = "Click";
    public const string Toggle = "Toggle";
    public const string MenuUnwrap = "MenuUnwrap";
    public const string MenuWrap = "MenuWrap";
    public const string Pick = "Pick";
    public const string Wrong = "Wrong";
    public const string Good = "Good";
    public const string Move = "Move";
    public const string Hit = "Hit";
    public const string Whoosh = "Whoosh";
    public const string Summon = "Summon";
    public const string Cast = "Cast";
    public const string LevelUp = "LevelUp";
    public const string Buff = "Buff";
    public const string Death = "Death";
    public const string Explosion = "Explosion";
    public const string Fanfare = "Fanfare";
    public const string Defeat = "Defeat";
    public const string Theme = "Theme";

    /// <summary>
    /// Sets the final peak of an effect, so a tone's Volume only balances it against the other
    /// tones of the same clip. Raising the Volume of a lone tone does not make its clip louder.
    /// </summary>
    public const float EffectPeak = 0.8f;
    /// <summary>
    /// Against EffectPeak this is 0.55 / 0.8, about 0.69, so the music peaks roughly 3 dB below the
    /// effects before any mixer volume applies.
    /// </summary>
    public const float MusicPeak = 0.55f;

    /// <summary>
    /// Names match by exact case, unlike the mixer's groups and parameters: "click" does not find
    /// "Click".
    /// </summary>
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    public SoundBank(int sampleRate = Synth.SampleRate, bool includeMusic = true)
    {
        // Must be set before the first Add, which reads it for buffer lengths and start offsets;
        // at 0 the buffers would be empty.
        SampleRate = sampleRate;
        Add(Click, 0.06f, new Tone { Wave = Waveform.Square, Frequency = 1400f, EndFrequency = 900f, Duration = 0.02f, Envelope = Envelope.Short, Volume = 0.4f, LowPass = 5000f });
        Add(Toggle, 0.08f, new Tone { Wave = Waveform.Triangle, Frequency = 700f, EndFrequency = 1100f, Duration = 0.04f, Envelope = Envelope.Short, Volume = 0.6f });
        Add(MenuUnwrap, 0.25f, new Tone { Wave = Waveform.Noise, Frequency = 9000f, Duration = 0.18f, Envelope = new(0.08f, 0.1f, 0.3f, 0.05f), Volume = 0.35f, LowPass = 2500f, HighPass = 400f },
            new Tone { Wave = Waveform.Sine, Frequency = 300f, EndFrequency = 600f, Duration = 0.18f, Envelope = new(0.05f, 0.1f, 0.4f, 0.05f), Volume = 0.3f });
        Add(MenuWrap, 0.25f, new Tone { Wave = Waveform.Noise, Frequency = 9000f, Duration = 0.18f, Envelope = new(0.02f, 0.12f, 0.3f, 0.05f), Volume = 0.35f, LowPass = 2000f, HighPass = 300f },
            new Tone { Wave = Waveform.Sine, Frequency = 600f, EndFrequency = 300f, Duration = 0.18f, Envelope = new(0.02f, 0.1f, 0.4f, 0.05f), Volume = 0.3f });
        Add(Pick, 0.12f, new Tone { Wave = Waveform.Triangle, Frequency = 520f, EndFrequency = 780f, Duration = 0.07f, Envelope = Envelope.Pluck, Volume = 0.6f });
        // Two neighbouring note numbers sounded together clash, which gives the error sound its
        // harshness.
        Add(Wrong, 0.3f, Chord(0f, 0.22f, Waveform.Square, 0.25f, 1800f, 46, 47));
        // The second note starts at 0.06 s while the first lasts until 0.1 s, so the two overlap
        // instead of leaving a gap.
        Add(Good, 0.3f, Arpeggio(0.06f, 0.1f, Waveform.Triangle, 0.5f, 0f, 72, 79));
        Add(Move, 0.18f, new Tone { Wave = Waveform.Noise, Frequency = 3000f, Duration = 0.1f, Envelope = new(0.01f, 0.08f, 0.2f, 0.05f), Volume = 0.5f, LowPass = 1200f });
        Add(Hit, 0.3f, new Tone { Wave = Waveform.Noise, Frequency = 12000f, Duration = 0.06f, Envelope = new(0.001f, 0.08f, 0f, 0.05f), Volume = 0.7f, LowPass = 3500f },
            new Tone { Wave = Waveform.Sine, Frequency = 180f, EndFrequency = 60f, Duration = 0.15f, Envelope = new(0.001f, 0.15f, 0f, 0.05f), Volume = 0.9f });
        Add(Whoosh, 0.45f, new Tone { Wave = Waveform.Noise, Frequency = 15000f, Duration = 0.32f, Envelope = new(0.16f, 0.16f, 0f, 0.1f), Volume = 0.6f, LowPass = 1800f, HighPass = 250f });
        Add(Summon, 0.5f, new Tone { Wave = Waveform.Sine, Frequency = 220f, EndFrequency = 660f, Duration = 0.3f, Envelope = new(0.02f, 0.2f, 0.5f, 0.15f), Volume = 0.5f, VibratoRate = 12f, VibratoDepth = 0.02f },
            new Tone { Wave = Waveform.Noise, Frequency = 8000f, Duration = 0.25f, Envelope = new(0.1f, 0.1f, 0.2f, 0.1f), Volume = 0.15f, HighPass = 2000f });
        Add(Cast, 0.6f, new Tone { Wave = Waveform.Saw, Frequency = 330f, EndFrequency = 990f, Duration = 0.4f, Envelope = new(0.05f, 0.2f, 0.5f, 0.15f), Volume = 0.3f, LowPass = 2000f, VibratoRate = 7f, VibratoDepth = 0.03f });
        Add(LevelUp, 0.7f, Arpeggio(0.07f, 0.12f, Waveform.Square, 0.25f, 3500f, 60, 64, 67, 72, 76));
        Add(Buff, 0.4f, Arpeggio(0.05f, 0.1f, Waveform.Triangle, 0.5f, 0f, 67, 71, 74, 79));
        Add(Death, 0.7f, new Tone { Wave = Waveform.Saw, Frequency = 300f, EndFrequency = 70f, Duration = 0.5f, Envelope = new(0.01f, 0.3f, 0.4f, 0.15f), Volume = 0.5f, LowPass = 900f });
        Add(Explosion, 0.9f, new Tone { Wave = Waveform.Noise, Frequency = 4000f, Duration = 0.5f, Envelope = new(0.002f, 0.5f, 0f, 0.3f), Volume = 0.9f, LowPass = 900f },
            new Tone { Wave = Waveform.Sine, Frequency = 90f, EndFrequency = 35f, Duration = 0.5f, Envelope = new(0.002f, 0.5f, 0f, 0.2f), Volume = 0.9f });
        // Three short repeats of one note lead to a higher one at 0.45 s, where the chord joins
        // in.
        Add(Fanfare, 1.6f, Fanfares(Waveform.Square, [(0f, 67, 0.12f), (0.15f, 67, 0.12f), (0.3f, 67, 0.12f), (0.45f, 72, 0.8f)], [60, 64, 67]));
        // The same builder with a falling melody: the chord enters with the last note, at 1.05 s.
        Add(Defeat, 1.6f, Fanfares(Waveform.Triangle, [(0f, 67, 0.3f), (0.35f, 65, 0.3f), (0.7f, 63, 0.3f), (1.05f, 60, 0.5f)], [48, 51, 55]));
        // The theme skips Add because it gets its own, lower peak. Without music the name is
        // missing from the bank, so the indexer throws for Theme and TryGet returns false.
        if (includeMusic) clips[Theme] = ThemeMusic.Compose(sampleRate, MusicPeak);
    }

    public int SampleRate { get; }
    public IReadOnlyCollection<string> Names => clips.Keys;

    /// <summary>
    /// For names that must exist: a misspelt one fails here with the name in the message. Use
    /// TryGet where a sound may be absent, such as Theme in a bank built without music.
    /// </summary>
    public AudioClip this[string name] => clips.TryGetValue(name, out var clip) ? clip : throw new KeyNotFoundException("No sound named \"" + name + "\".");

    public bool TryGet(string name, out AudioClip? clip) => clips.TryGetValue(name, out clip);

    /// <summary>
    /// Seconds become whole samples by truncation: 0.25 s at 44100 Hz gives 11025. All tones go
    /// into the buffer before the single Normalize, so the peak is taken from their sum and their
    /// relative volumes survive. Adding a name again replaces its clip.
    /// </summary>
    private void Add(string name, float seconds, params IEnumerable<(float Start, Tone Tone)> tones)
    {
        var buffer = new float[(int)(seconds * SampleRate)];
        foreach (var (start, tone) in tones) Synth.RenderInto(buffer, (int)(start * SampleRate), tone, SampleRate);
        Synth.Normalize(buffer, EffectPeak);
        clips[name] = new AudioClip(name, buffer, SampleRate);
    }

    /// <summary>
    /// Calls that pass bare tones land here and get start 0 for each, so the tones are layered, as
    /// with the noise and the falling sine in Hit.
    /// </summary>
    private void Add(string name, float seconds, params Tone[] tones) => Add(name, seconds, tones.Select(t => (0f, t)));

    private static IEnumerable<(float, Tone)> Chord(float start, float duration, Waveform wave, float duty, float lowPass, params int[] notes) =>
        notes.Select(n => (start, new Tone { Wave = wave, Frequency = Synth.NoteFrequency(n), Duration = duration, Envelope = new(0.005f, 0.1f, 0.6f, 0.06f), Volume = 0.4f, Duty = duty, LowPass = lowPass }));

    /// <summary>
    /// Note i starts at i × step, so LevelUp's five notes begin at 0, 0.07, 0.14, 0.21 and 0.28 s.
    /// A length above the step makes neighbours overlap. The with expression changes a copy, so
    /// Envelope.Pluck keeps its own sustain of 0.25.
    /// </summary>
    private static IEnumerable<(float, Tone)> Arpeggio(float step, float length, Waveform wave, float duty, float lowPass, params int[] notes) =>
        notes.Select((n, i) => (i * step, new Tone { Wave = wave, Frequency = Synth.NoteFrequency(n), Duration = length, Envelope = Envelope.Pluck with { Sustain = 0.5f }, Volume = 0.45f, Duty = duty, LowPass = lowPass }));

    /// <summary>
    /// Yields the melody first, then the chord under its final note. The body runs only when Add
    /// enumerates it, so an empty melody would throw there, at melody[^1], and not at the call.
    /// </summary>
    private static IEnumerable<(float, Tone)> Fanfares(Waveform wave, (float Start, int Note, float Length)[] melody, int[] chord)
    {
        foreach (var (start, note, length) in melody)
            yield return (start, new Tone { Wave = wave, Frequency = Synth.NoteFrequency(note), Duration = length, Envelope = new(0.01f, 0.1f, 0.7f, 0.12f), Volume = 0.45f, Duty = 0.3f, LowPass = 4000f, VibratoRate = 5f, VibratoDepth = 0.006f });
        // Takes the last array entry, not the latest start time, so the melody must be listed in
        // time order for the chord to land on the closing note.
        float last = melody[^1].Start;
        foreach (var n in chord)
            yield return (last, new Tone { Wave = Waveform.Saw, Frequency = Synth.NoteFrequency(n), Duration = melody[^1].Length, Envelope = Envelope.Pad, Volume = 0.2f, LowPass = 1500f });
    }
}
