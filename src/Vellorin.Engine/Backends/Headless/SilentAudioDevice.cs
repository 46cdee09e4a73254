namespace Vellorin.Engine.Backends.Headless;

/// <summary>No sound card: nothing is pulled from the mixer and the audio clock stands still.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsAvailable => false;
    public double AudioTimeSeconds => 0;
    public int SampleRate => 48000;
    public void SetMixCallback(Action<Span<float>>? fill) { }
}
