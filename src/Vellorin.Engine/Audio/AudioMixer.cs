namespace Vellorin.Engine.Audio;

/// <summary>
/// The mixer: groups "Master", "Music" and "SFX" (the last two feed the master), each with its volume
/// parameter in decibels ("MasterVolume", "MusicVolume", "SFXVolume"). Parameter names match
/// case-insensitively, so "masterVolume" reaches the master too.
/// </summary>
public sealed class AudioMixer
{
    public const string MasterVolume = "MasterVolume";
    public const string MusicVolume = "MusicVolume";
    public const string SfxVolume = "SFXVolume";

    private readonly Dictionary<string, float> parameters = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, AudioMixerGroup> groups = new(StringComparer.OrdinalIgnoreCase);

    public AudioMixer()
    {
        Master = AddGroup("Master", MasterVolume, null);
        Music = AddGroup("Music", MusicVolume, Master);
        Sfx = AddGroup("SFX", SfxVolume, Master);
    }

    public AudioMixerGroup Master { get; }
    public AudioMixerGroup Music { get; }
    public AudioMixerGroup Sfx { get; }
    public IEnumerable<AudioMixerGroup> Groups => groups.Values;

    public AudioMixerGroup AddGroup(string name, string volumeParameter, AudioMixerGroup? parent)
    {
        var group = new AudioMixerGroup(name, volumeParameter, parent);
        groups.Add(name, group);
        parameters.TryAdd(volumeParameter, 0f);
        return group;
    }

    public AudioMixerGroup? FindGroup(string name) => groups.GetValueOrDefault(name);

    /// <summary>Sets a parameter; false (and no change) when the mixer has no such parameter.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!parameters.ContainsKey(name)) return false;
        parameters[name] = float.IsNaN(value) ? Decibels.Silence : MathF.Min(value, 20f);
        return true;
    }

    public bool GetFloat(string name, out float value) => parameters.TryGetValue(name, out value);

    /// <summary>The linear gain a group's voices get: its own volume times every parent's.</summary>
    public float GetGain(AudioMixerGroup? group)
    {
        group ??= Master;
        float gain = 1f;
        for (var g = group; g != null; g = g.Parent) gain *= Decibels.ToLinear(parameters[g.VolumeParameter]);
        return gain;
    }
}
