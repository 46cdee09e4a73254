using Vellorin.Engine.Backends;

namespace Vellorin.Engine.Audio;

/// <summary>The device of a machine with no sound: nothing is heard, the audio clock follows the frame clock.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public bool IsAvailable => false;
    public double AudioTimeSeconds => 0;
    public int SampleRate => Synth.SampleRate;
    public void SetMixCallback(Action<Span<float>>? fill) { }
}
