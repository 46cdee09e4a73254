/*
 * Checks the conversion between linear volume and decibels, then how AudioMixer combines those
 * values into a gain per group. Parameters are set in decibels, while GetGain answers with a
 * linear factor.
 */
using Vellorin.Engine.Audio;

namespace Vellorin.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// The conversion is 20 · log10(volume), so 0.5 gives about -6.02. It bottoms out at -80, which
    /// 0.0001 reaches exactly and which zero and negative volumes share.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0.0001f, -80f)]
    [InlineData(0f, -80f)]
    [InlineData(-1f, -80f)]
    public void DecibelsFromVolume(float volume, float decibels) => Assert.Equal(decibels, Decibels.FromLinear(volume), 3);

    /// <summary>
    /// The floor maps back to 0, not to the 0.0001 the formula would give, and NaN counts as
    /// silence too.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void VolumeFromDecibels(float decibels, float volume) => Assert.Equal(volume, Decibels.ToLinear(decibels), 4);

    [Fact]
    public void GroupsMultiplyTheirOwnVolumeByTheMasters()
    {
        var mixer = new AudioMixer();
        Assert.True(mixer.SetFloat(AudioMixer.SfxVolume, Decibels.FromLinear(0.5f)));
        Assert.True(mixer.SetFloat("masterVolume", Decibels.FromLinear(0.5f))); // names match whatever their case

        // Sfx is 0.5 · 0.5; Music keeps its own full volume and gets only the master's 0.5.
        Assert.Equal(0.25f, mixer.GetGain(mixer.Sfx), 4);
        Assert.Equal(0.5f, mixer.GetGain(mixer.Music), 4);
        mixer.SetFloat(AudioMixer.MusicVolume, Decibels.Silence);
        Assert.Equal(0f, mixer.GetGain(mixer.Music));
    }

    [Fact]
    public void UnknownParametersAreRefusedAndLeaveTheMixAlone()
    {
        var mixer = new AudioMixer();
        Assert.False(mixer.SetFloat("Reverb", -10f));
        Assert.False(mixer.GetFloat("Reverb", out _));
        Assert.True(mixer.GetFloat(AudioMixer.MusicVolume, out var db));
        Assert.Equal(0f, db);
    }
}
