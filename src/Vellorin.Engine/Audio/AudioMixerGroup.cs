namespace Vellorin.Engine.Audio;

/// <summary>An output of the mixer: its volume is a named decibel parameter and it feeds its parent.</summary>
public sealed class AudioMixerGroup(string name, string volumeParameter, AudioMixerGroup? parent)
{
    public string Name { get; } = name;
    public string VolumeParameter { get; } = volumeParameter;
    public AudioMixerGroup? Parent { get; } = parent;
}
