namespace Vellorin.Engine.Audio;

/// <summary>
/// One playing (or scheduled) clip in the <see cref="AudioEngine"/>. Times are on the audio clock in seconds;
/// the position is in the clip's samples. Changes take effect from the next mixed sample.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioClip clip) => Clip = clip;

    public AudioClip Clip { get; }
    public AudioMixerGroup? Output { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    /// <summary>Loops between the clip's loop points instead of ending.</summary>
    public bool Loop { get; set; }
    /// <summary>Audio-clock time at which the voice becomes audible.</summary>
    public double StartTime { get; set; }
    /// <summary>Audio-clock time at which it stops; infinity for never.</summary>
    public double EndTime { get; set; } = double.PositiveInfinity;
    /// <summary>Read position in the clip, in samples.</summary>
    public double Position { get; set; }
    public bool IsFinished { get; private set; }

    public void Stop() => IsFinished = true;

    /// <summary>Adds this voice into <paramref name="output"/>, whose first sample is at <paramref name="startTime"/>.</summary>
    internal void MixInto(Span<float> output, double startTime, int sampleRate, float gain)
    {
        if (IsFinished) return;
        var samples = Clip.Samples;
        double step = Pitch * Clip.SampleRate / sampleRate;
        double dt = 1.0 / sampleRate;
        int loopStart = Clip.LoopStartSample, loopEnd = Clip.LoopEndSample;
        float level = Volume * gain;
        for (int i = 0; i < output.Length; i++)
        {
            double t = startTime + i * dt;
            if (t < StartTime) continue;
            if (t >= EndTime)
            {
                IsFinished = true;
                return;
            }
            if (Position >= (Loop ? loopEnd : samples.Length))
            {
                if (!Loop || loopEnd <= loopStart)
                {
                    IsFinished = true;
                    return;
                }
                Position = loopStart + (Position - loopEnd);
            }
            int index = (int)Position;
            float frac = (float)(Position - index);
            float a = samples[index];
            float b = index + 1 < samples.Length ? samples[index + 1] : (Loop ? samples[loopStart] : 0f);
            output[i] += (a + (b - a) * frac) * level;
            Position += step;
        }
    }
}
