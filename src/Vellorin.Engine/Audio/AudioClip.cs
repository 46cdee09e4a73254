namespace Vellorin.Engine.Audio;

/// <summary>
/// A sound as mono float samples (−1..1). Music clips mark where their loop starts and ends, in samples:
/// the part before <see cref="LoopStartSample"/> is an intro played once.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate, int loopStartSample = 0, int? loopEndSample = null)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "Sample rate must be positive.");
        int end = loopEndSample ?? samples.Length;
        if (loopStartSample < 0 || end > samples.Length || loopStartSample >= end && samples.Length > 0)
            throw new ArgumentOutOfRangeException(nameof(loopStartSample), "Loop points must lie inside the clip, start before end.");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        LoopStartSample = loopStartSample;
        LoopEndSample = end;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int LoopStartSample { get; }
    public int LoopEndSample { get; }
    public int SampleCount => Samples.Length;
    public double LengthSeconds => (double)Samples.Length / SampleRate;
    public bool HasIntro => LoopStartSample > 0;

    public float Peak()
    {
        float peak = 0f;
        foreach (var s in Samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }
}
