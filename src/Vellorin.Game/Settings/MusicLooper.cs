using System.Collections;
using Vellorin.Engine.Audio;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Settings;

/// <summary>
/// Plays a tune with an intro once and then its loop section without a gap: two players of the same clip
/// take turns, each scheduled on the audio clock to start where the other ends. One looper owns the music
/// at a time; another asked to play meanwhile stays silent.
/// </summary>
public sealed class MusicLooper : Component
{
    public AudioSource? AudioSource1;
    public AudioSource? AudioSource2;
    public MusicData? musicData;
    public float audioMargin = 0.2f;
    public bool playAtStart;
    public float startLoopTime;
    public float loopDuration;
    public bool play = true;

    private RoutineHandle? routine;

    /// <summary>The looper that owns the music, or null.</summary>
    public static MusicLooper? CurrentlyPlaying { get; private set; }

    /// <summary>Which player the loop has just scheduled (1 or 2; 0 before the first loop).</summary>
    public int LastScheduledPlayer { get; private set; }

    protected override bool WantsUpdate => false;

    /// <summary>A looper on the object with its two players on the music channel.</summary>
    public static MusicLooper Create(SceneObject owner, AudioClip clip, bool playAtStart = false)
    {
        var audio = AudioSystem.Get(owner.Host);
        var looper = owner.AddComponent(new MusicLooper
        {
            AudioSource1 = owner.AddComponent(new AudioSource { Output = audio.Mixer.Music, Volume = 0.6f }),
            AudioSource2 = owner.AddComponent(new AudioSource { Output = audio.Mixer.Music, Volume = 0.6f }),
            musicData = MusicData.FromClip(clip),
            playAtStart = playAtStart,
        });
        return looper;
    }

    protected override void Start()
    {
        if (playAtStart) StartPlaying();
    }

    /// <summary>Starts <see cref="Play"/> as this looper's routine.</summary>
    public void StartPlaying()
    {
        if (CurrentlyPlaying is not null && CurrentlyPlaying != this && !CurrentlyPlaying.IsDestroyed) return;
        if (routine is { IsRunning: true }) return;
        routine = StartRoutine(Play());
    }

    public IEnumerator Play()
    {
        if (CurrentlyPlaying is { } other && other != this && !other.IsDestroyed) yield break;
        if (musicData?.Music is null || AudioSource1 is null || AudioSource2 is null) yield break;
        SetupMusic();
        var clock = AudioSystem.Get(Host).Clock;
        double now = clock.Time;
        AudioSource1.PlaybackPosition = 0;
        AudioSource1.PlayScheduled(now);
        AudioSource1.SetScheduledEndTime(now + startLoopTime + audioMargin);
        double nextStart = now + startLoopTime;
        bool secondNext = true;
        while (play)
        {
            var next = secondNext ? AudioSource2 : AudioSource1;
            next.PlaybackPosition = startLoopTime;
            next.PlayScheduled(nextStart);
            next.SetScheduledEndTime(nextStart + loopDuration + audioMargin);
            LastScheduledPlayer = secondNext ? 2 : 1;
            secondNext = !secondNext;
            double target = nextStart;
            yield return Wait.Until(() => !play || clock.Time >= target);
            if (!play) yield break;
            nextStart = clock.Time + loopDuration;
        }
    }

    public void SetupMusic()
    {
        play = true;
        CurrentlyPlaying = this;
        var clip = musicData!.Music!;
        startLoopTime = musicData.startLoopTimeSamples / clip.SampleRate;
        loopDuration = (musicData.endLoopTimeSamples - musicData.startLoopTimeSamples) / clip.SampleRate;
        if (AudioSource1 is not null) AudioSource1.Clip = clip;
        if (AudioSource2 is not null) AudioSource2.Clip = clip;
    }

    public void StopPlaying()
    {
        if (CurrentlyPlaying != this) return;
        play = false;
        CurrentlyPlaying = null;
        if (routine is not null) StopRoutine(routine);
        routine = null;
        AudioSource1?.Stop();
        AudioSource2?.Stop();
    }

    protected override void OnDestroy() => StopPlaying();
}
