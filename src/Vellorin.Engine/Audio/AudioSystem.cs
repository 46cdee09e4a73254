using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Audio;

/// <summary>
/// The process-wide sound: the voice engine over the backend's device, the mixer, the audio clock and the
/// synthesised sound bank. Created on first use on a persistent object; advances the silent mix each frame
/// when there is no device.
/// </summary>
public sealed class AudioSystem : Singleton<AudioSystem>
{
    private SoundBank? sounds;

    public AudioEngine Engine { get; private set; } = null!;
    public AudioMixer Mixer => Engine.Mixer;
    public AudioClock Clock => Engine.Clock;
    /// <summary>Whether the machine plays sound at all.</summary>
    public bool IsAudible => Host.Backend.Audio.IsAvailable;

    /// <summary>The synthesised clips, built on first use (the music takes a moment).</summary>
    public SoundBank Sounds => sounds ??= new SoundBank(Engine.SampleRate);

    /// <summary>The instance of the current host, made if there is none yet.</summary>
    public static AudioSystem Get(EngineHost host)
    {
        host.MakeCurrent();
        if (Instance is { } existing) return existing;
        var obj = new SceneObject("Audio", host);
        return obj.AddComponent<AudioSystem>();
    }

    /// <summary>Plays a clip once, not tied to an object (interface sounds).</summary>
    public AudioVoice PlayOneShot(AudioClip clip, float volume = 1f, AudioMixerGroup? output = null)
    {
        var voice = Engine.Play(clip, output ?? Mixer.Sfx);
        voice.Volume = volume;
        return voice;
    }

    protected override void OnAwake()
    {
        var device = Host.Backend.Audio;
        Engine = new AudioEngine(device);
        Engine.Update(Time.RealtimeSinceStartAsDouble);
    }

    protected internal override void Update() => Engine.Update(Time.RealtimeSinceStartAsDouble);
}
