namespace Vellorin.Engine.Runtime;

/// <summary>
/// What a routine may yield. Every yield waits at least until the next frame, except a nested
/// <see cref="System.Collections.IEnumerator"/>, which runs inline at once. Wait objects hold no progress,
/// so a routine may create one and yield it again and again without allocating.
/// </summary>
public static class Wait
{
    /// <summary>Resume on the next frame (yielding null does the same).</summary>
    public static readonly object? NextFrame;

    /// <summary>Resume once this many seconds of scaled time have passed (never while the time scale is 0).</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, realtime: false);

    /// <summary>Resume once this many real seconds have passed, whatever the time scale.</summary>
    public static WaitSeconds SecondsRealtime(float seconds) => new(seconds, realtime: true);

    /// <summary>Resume on the first frame in which the condition holds (checked once per frame after Update).</summary>
    public static WaitCondition Until(Func<bool> condition) => new(condition, resumeWhen: true);

    /// <summary>Resume on the first frame in which the condition no longer holds.</summary>
    public static WaitCondition While(Func<bool> condition) => new(condition, resumeWhen: false);
}

public sealed class WaitSeconds
{
    internal WaitSeconds(float seconds, bool realtime)
    {
        Seconds = seconds;
        Realtime = realtime;
    }

    public float Seconds { get; }
    public bool Realtime { get; }
}

public sealed class WaitCondition
{
    internal WaitCondition(Func<bool> condition, bool resumeWhen)
    {
        Condition = condition ?? throw new ArgumentNullException(nameof(condition));
        ResumeWhen = resumeWhen;
    }

    internal Func<bool> Condition { get; }
    internal bool ResumeWhen { get; }
}

/// <summary>Something a routine can wait on (a scene load, a tween): it resumes once <see cref="KeepWaiting"/> is false.</summary>
public interface IYieldCondition
{
    bool KeepWaiting { get; }
}
