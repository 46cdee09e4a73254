/*
 * Renders tones with Synth and measures the raw samples: length, peak level, zero crossings and
 * the steepest step between neighbours. The expected figures are ranges where the waveform or a
 * moving pitch makes an exact value impractical. The last two tests apply the same kind of
 * measurement to the finished clips of SoundBank.
 */
using Vellorin.Engine.Audio;

namespace Vellorin.Engine.Tests.Audio;

public class SynthTests
{
    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Noise)]
    public void AToneLastsItsDurationPlusReleaseAtItsVolume(Waveform wave)
    {
        var tone = new Tone { Wave = wave, Frequency = 440f, Duration = 0.2f, Envelope = new(0.01f, 0.05f, 0.5f, 0.1f), Volume = 0.5f };
        var samples = Synth.Render(tone);

        // The release comes after the duration: 0.2 + 0.1 = 0.3 s, rounded up to a whole sample.
        Assert.Equal((int)MathF.Ceiling(0.3f * Synth.SampleRate), samples.Length);
        float peak = samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 0.5001f);
        // Sustain holds half the level; the release ends in silence.
        float held = samples.Skip((int)(0.15f * Synth.SampleRate)).Take(2000).Max(MathF.Abs);
        // The window opens at 0.15 s, after attack and decay end at 0.06 s, and closes before the
        // release at 0.2 s. Sustain 0.5 times volume 0.5 gives 0.25, plus a small margin.
        Assert.InRange(held, 0.15f, 0.2601f);
        Assert.True(samples.TakeLast(50).All(s => MathF.Abs(s) < 0.01f));
    }

    [Fact]
    public void APitchSlideEndsAtItsEndFrequency()
    {
        // With a zero release the samples end exactly when the slide does, so the last window is
        // the end of the slide.
        var tone = new Tone { Wave = Waveform.Square, Frequency = 200f, EndFrequency = 800f, Duration = 1f, Envelope = new(0f, 0f, 1f, 0f) };
        var samples = Synth.Render(tone);

        // Counts rising zero crossings, one per cycle, so a steady 200 Hz would give 20 in 0.1 s.
        // It looks at count - 1 pairs because each one also reads sample i + 1.
        int CrossingsIn(int from, int count) => Enumerable.Range(from, count - 1).Count(i => samples[i] < 0 && samples[i + 1] >= 0);
        Assert.InRange(CrossingsIn(0, 4410), 19, 22);          // first 0.1 s at about 200 Hz
        Assert.InRange(CrossingsIn(samples.Length - 4410, 4410), 72, 81); // last 0.1 s near 800 Hz
    }

    [Fact]
    public void ALowPassTakesTheEdgeOffASquare()
    {
        var raw = Synth.Render(new Tone { Wave = Waveform.Square, Frequency = 220f, Duration = 0.2f, Envelope = new(0f, 0f, 1f, 0f) });
        var soft = Synth.Render(new Tone { Wave = Waveform.Square, Frequency = 220f, Duration = 0.2f, Envelope = new(0f, 0f, 1f, 0f), LowPass = 500f });

        // The steepest step between two samples: a full swing for the raw edge, a small slope once filtered.
        static float Steepest(float[] s) => Enumerable.Range(1, s.Length - 1).Max(i => MathF.Abs(s[i] - s[i - 1]));
        Assert.True(Steepest(raw) > 0.9f);
        // The ratio is taken against the raw tone, which differs only in the filter, so the drop
        // is due to LowPass alone.
        Assert.True(Steepest(soft) < Steepest(raw) * 0.2f);
    }

    [Fact]
    public void EverySoundOfTheBankIsAudibleAndNeverClips()
    {
        var bank = new SoundBank();
        foreach (var name in bank.Names)
        {
            var clip = bank[name];
            // The sound's name is the failure message, since one loop covers the whole bank.
            Assert.True(clip.LengthSeconds is > 0.01 and < 60, name);
            float peak = clip.Peak();
            Assert.InRange(peak, 0.3f, 1f);
            Assert.Equal(Synth.SampleRate, clip.SampleRate);
        }
        Assert.Equal(SoundBank.EffectPeak, bank[SoundBank.Hit].Peak(), 3);
    }

    [Fact]
    public void TheThemeHasAnIntroAndALoopOfWholeBars()
    {
        var theme = new SoundBank()[SoundBank.Theme];
        // Four beats at 104 beats per minute, about 2.31 s; the intro is then about 4.62 s and the
        // loop about 18.46 s.
        double bar = 4 * 60.0 / 104;

        Assert.True(theme.HasIntro);
        Assert.Equal(2 * bar, (double)theme.LoopStartSample / theme.SampleRate, 2);
        Assert.Equal(8 * bar, (double)(theme.LoopEndSample - theme.LoopStartSample) / theme.SampleRate, 2);
        // Notes end inside the loop, so its end is quiet and joins its start without a click.
        Assert.True(theme.Samples.Skip(theme.LoopEndSample - 200).All(s => MathF.Abs(s) < 0.02f));
        // The loop must also start audibly, otherwise a silent track would pass the quiet-ending
        // check.
        Assert.True(theme.Samples.Skip(theme.LoopStartSample).Take(2000).Max(MathF.Abs) > 0.05f);
    }
}
