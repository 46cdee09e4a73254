using Vellorin.Engine.Audio;

namespace Vellorin.Game.Settings;

/// <summary>A music clip and the sample positions where its loop starts and ends; what comes before is the intro.</summary>
public sealed class MusicData
{
    public AudioClip? Music;
    public float startLoopTimeSamples;
    public float endLoopTimeSamples;

    /// <summary>A clip's own loop points.</summary>
    public static MusicData FromClip(AudioClip clip) =>
        new() { Music = clip, startLoopTimeSamples = clip.LoopStartSample, endLoopTimeSamples = clip.LoopEndSample };
}
