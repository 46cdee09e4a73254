/*
 * Copies the stored music and effects volumes into a mixer as decibels, by two routes. Start works
 * from the component's fields, so another mixer, parameter or preference can be set beforehand,
 * while the static Apply needs no component and uses the host's mixer with the standard names.
 */
using Vellorin.Engine.Audio;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Settings;
using Vellorin.Game.Profile;

namespace Vellorin.Game.Settings;

/// <summary>Sets the mixer's music and effects volumes from the stored settings when it starts.</summary>
public sealed class SoundVolumeInitializer : Component
{
    public AudioMixer? audioMixer;
    public string SFXVolumeProperty = AudioMixer.SfxVolume;
    public string MusicVolumeProperty = AudioMixer.MusicVolume;
    public PlayerPrefKeys SFXVolumePlayerPref = PlayerPrefKeys.SFXVolume;
    public PlayerPrefKeys MusicVolumePlayerPref = PlayerPrefKeys.MusicVolume;

    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        var mixer = audioMixer ?? AudioSystem.Get(Host).Mixer;
        mixer.SetFloat(SFXVolumeProperty, Decibels.FromLinear(Stored(SFXVolumePlayerPref)));
        mixer.SetFloat(MusicVolumeProperty, Decibels.FromLinear(Stored(MusicVolumePlayerPref)));
    }

    /// <summary>
    /// The key is the enum member's name, so renaming a member loses the stored value.
    /// </summary>
    private static float Stored(PlayerPrefKeys key) => PlayerPrefs.GetFloat(key.ToString(), 1f);

    /// <summary>Applies the stored volumes to the mixer of the host now.</summary>
    public static void Apply(EngineHost host)
    {
        var mixer = AudioSystem.Get(host).Mixer;
        // UserSettings limits the volume to 0 to 1, so a stored 1.5 is applied as 1.
        mixer.SetFloat(AudioMixer.SfxVolume, Decibels.FromLinear(UserSettings.SfxVolume));
        mixer.SetFloat(AudioMixer.MusicVolume, Decibels.FromLinear(UserSettings.MusicVolume));
    }
}
