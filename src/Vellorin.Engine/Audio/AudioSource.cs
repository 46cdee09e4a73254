using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Audio;

/// <summary>
/// Plays a clip: now, or scheduled on the audio clock (<see cref="PlayScheduled"/>) with an optional scheduled
/// end, looping or not, at a volume and pitch, into a mixer group (sound effects by default).
/// </summary>
public sealed class AudioSource : Component
{
    private AudioVoice? voice;
    private float volume = 1f;
    private float pitch = 1f;
    private double scheduledEnd = double.PositiveInfinity;

    public AudioClip? Clip { get; set; }
    /// <summary>The mixer group; null sends to the mixer's SFX group.</summary>
    public AudioMixerGroup? Output { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    /// <summary>Where the next play starts in the clip, in seconds (the current position while playing).</summary>
    public double PlaybackPosition
    {
        get => voice is { IsFinished: false } v ? v.Position / v.Clip.SampleRate : startOffset;
        set
        {
            startOffset = Math.Max(0, value);
            if (voice is { IsFinished: false } v) v.Position = startOffset * v.Clip.SampleRate;
        }
    }

    private double startOffset;

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (voice != null) voice.Volume = volume;
        }
    }

    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = value;
            if (voice != null) voice.Pitch = value;
        }
    }

    /// <summary>Playing or scheduled to play.</summary>
    public bool IsPlaying => voice is { IsFinished: false };

    public void Play() => PlayScheduled(null);

    /// <summary>Starts at the given audio-clock time (seconds); any earlier playing of this source stops.</summary>
    public void PlayScheduled(double? audioTime)
    {
        Stop();
        if (Clip == null) return;
        var system = AudioSystem.Get(Host);
        voice = system.Engine.Play(Clip, Output ?? system.Mixer.Sfx, audioTime);
        voice.Volume = volume;
        voice.Pitch = pitch;
        voice.Loop = Loop;
        voice.Position = startOffset * Clip.SampleRate;
        voice.EndTime = scheduledEnd;
        scheduledEnd = double.PositiveInfinity;
    }

    /// <summary>Stops at the given audio-clock time; applies to the current play, or to the next if none is on.</summary>
    public void SetScheduledEndTime(double audioTime)
    {
        if (voice is { IsFinished: false } v) v.EndTime = audioTime;
        else scheduledEnd = audioTime;
    }

    public void Stop()
    {
        voice?.Stop();
        voice = null;
    }

    protected internal override bool WantsUpdate => false;

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();
}
