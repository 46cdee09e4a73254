/*
 * Plays clips through AudioSource and AudioSystem on a host without a sound device, and mixes
 * buffers directly through AudioEngine. In the source tests the audio clock advances with the
 * host's steps of 1/60 s, so a position is the number of steps divided by 60, minus any scheduled
 * delay. The last test skips the host and reads the mixed samples themselves.
 */
using Vellorin.Engine.Audio;
using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Tests.Audio;

/// <summary>The machine under test has no sound device: everything must still run on time, silently.</summary>
public class AudioSourceTests
{
    /// <summary>
    /// Every sample is a constant 0.5 rather than a wave, so any mixed sample shows the applied
    /// gain directly.
    /// </summary>
    private static AudioClip Tone(float seconds) => new("test", Enumerable.Repeat(0.5f, (int)(seconds * Synth.SampleRate)).ToArray(), Synth.SampleRate);

    private static AudioSource Source(TestHost t, AudioClip clip)
    {
        var source = new SceneObject("Speaker", t.Host).AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    [Fact]
    public void WithoutADeviceTheClockFollowsTheFrameClockAndAClipEndsOnTime()
    {
        using var t = new TestHost();
        t.Step();
        var system = AudioSystem.Get(t.Host);
        Assert.False(system.IsAudible);
        var source = Source(t, Tone(0.5f));

        double started = system.Clock.Time;
        source.Play();
        t.Steps(24, 1.0 / 60); // 0.4 s
        Assert.True(source.IsPlaying);
        Assert.InRange(system.Clock.Time - started, 0.39, 0.41);
        t.Steps(12, 1.0 / 60); // 0.6 s
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ScheduledStartAndEndFollowTheAudioClock()
    {
        using var t = new TestHost();
        t.Step();
        var system = AudioSystem.Get(t.Host);
        var source = Source(t, Tone(10f));
        double now = system.Clock.Time;

        source.PlayScheduled(now + 0.5);
        source.SetScheduledEndTime(now + 1.0);
        // 15 steps are 0.25 s, before the start at 0.5 s: the source already counts as playing
        // while its position stays at 0.
        t.Steps(15, 1.0 / 60);
        Assert.True(source.IsPlaying);
        Assert.Equal(0, source.PlaybackPosition, 3); // scheduled, not yet sounding
        // Now 0.75 s after scheduling, so 0.25 s into the clip.
        t.Steps(30, 1.0 / 60);
        Assert.InRange(source.PlaybackPosition, 0.2, 0.3);
        // At 1.25 s the scheduled end at 1.0 s has passed; the 10 s clip would otherwise still be
        // running.
        t.Steps(30, 1.0 / 60);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ALoopingSourcePlaysPastItsEndFromTheLoopStart()
    {
        using var t = new TestHost();
        t.Step();
        var samples = new float[Synth.SampleRate]; // 1 s: 0.25 s intro, then the loop
        var clip = new AudioClip("music", samples, Synth.SampleRate, Synth.SampleRate / 4);
        var source = Source(t, clip);
        source.Loop = true;
        source.Output = AudioSystem.Get(t.Host).Mixer.Music;

        source.Play();
        t.Steps(90, 1.0 / 60); // 1.5 s: intro + loop, then 0.5 s into the loop again
        Assert.True(source.IsPlaying);
        // The first pass ends at 1 s; the remaining 0.5 s counts from the loop start, 0.25 + 0.5 =
        // 0.75. Restarting from the very beginning would give 0.5.
        Assert.InRange(source.PlaybackPosition, 0.73, 0.77);
    }

    [Fact]
    public void TheMixFollowsVolumesAndMixerGroups()
    {
        var engine = new AudioEngine(new Vellorin.Engine.Backends.Headless.SilentAudioDevice());
        var clip = Tone(1f);
        var voice = engine.Play(clip, engine.Mixer.Sfx, 0);
        voice.Volume = 0.5f;
        var buffer = new float[256];

        engine.Mix(buffer);
        // Sample 0.5 times voice volume 0.5, with the group and master at full gain.
        Assert.Equal(0.25f, buffer[100], 4);
        engine.Mixer.SetFloat(AudioMixer.SfxVolume, Decibels.FromLinear(0.5f));
        // The same buffer is used again, so the expected 0.125 also shows that Mix overwrites its
        // contents instead of adding to them.
        engine.Mix(buffer);
        Assert.Equal(0.125f, buffer[100], 4);
        engine.Mixer.SetFloat(AudioMixer.MasterVolume, Decibels.Silence);
        engine.Mix(buffer);
        Assert.All(buffer, s => Assert.Equal(0f, s));
    }
}
