namespace Vellorin.Engine.Audio;

/// <summary>
/// Mixes voices in code. A sound device pulls mixed samples through its callback; with no device the
/// engine renders silently as the frame clock advances, so voices start, end and loop on the same
/// schedule either way and the game logic waiting on them behaves the same.
/// </summary>
public sealed class AudioEngine
{
    private readonly List<AudioVoice> voices = [];
    private readonly Backends.IAudioDevice device;
    private float[] scratch = new float[4096];
    private long samplesMixed;

    public AudioEngine(Backends.IAudioDevice device, AudioMixer? mixer = null)
    {
        this.device = device;
        Mixer = mixer ?? new AudioMixer();
        SampleRate = device.SampleRate > 0 ? device.SampleRate : Synth.SampleRate;
        Clock = new AudioClock(device);
        if (device.IsAvailable) device.SetMixCallback(Mix);
    }

    public AudioMixer Mixer { get; }
    public AudioClock Clock { get; }
    public int SampleRate { get; }
    public IReadOnlyList<AudioVoice> Voices => voices;
    /// <summary>Seconds of audio mixed so far (ahead of what is heard by the device's buffer).</summary>
    public double MixedSeconds => (double)samplesMixed / SampleRate;

    /// <summary>Adds a voice; it starts at <paramref name="startTime"/> on the audio clock (now when null).</summary>
    public AudioVoice Play(AudioClip clip, AudioMixerGroup? output = null, double? startTime = null)
    {
        var voice = new AudioVoice(clip) { Output = output, StartTime = startTime ?? Clock.Time };
        voices.Add(voice);
        return voice;
    }

    /// <summary>Called once per frame with the frame clock's time.</summary>
    public void Update(double frameTimeSeconds)
    {
        Clock.FrameTime = frameTimeSeconds;
        if (!device.IsAvailable)
        {
            long target = (long)(frameTimeSeconds * SampleRate);
            while (samplesMixed < target)
            {
                int n = (int)Math.Min(scratch.Length, target - samplesMixed);
                Mix(scratch.AsSpan(0, n));
            }
        }
        voices.RemoveAll(v => v.IsFinished);
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of the mix (mono, clamped to −1..1).</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        double start = (double)samplesMixed / SampleRate;
        for (int i = 0; i < voices.Count; i++)
        {
            var voice = voices[i];
            voice.MixInto(output, start, SampleRate, Mixer.GetGain(voice.Output));
        }
        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
        samplesMixed += output.Length;
        if (scratch.Length < output.Length) scratch = new float[output.Length];
    }
}
