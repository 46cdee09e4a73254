namespace Vellorin.Engine.Runtime;

/// <summary>
/// The frame clock of one host. It reads the backend's clock once at the start of each frame; everything
/// that needs time during the frame reads these values, so a frame sees one consistent instant.
/// </summary>
public sealed class Time
{
    private double _lastBackendSeconds;
    private double _scaledTotal;
    private double _unscaledTotal;
    private float _timeScale = 1f;

    internal Time(double backendStartSeconds) => _lastBackendSeconds = backendStartSeconds;

    /// <summary>Scaled seconds since the previous frame (0 while <see cref="TimeScale"/> is 0).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds since the previous frame, ignoring <see cref="TimeScale"/>.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Multiplier of game time (0 pauses; 2 runs twice as fast). Never negative.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a finite value of at least 0.");
    }

    /// <summary>A long pause (a dragged window, a breakpoint) counts as at most this many seconds.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Number of frames started so far (1 during the first frame).</summary>
    public int FrameCount { get; private set; }

    /// <summary>Scaled seconds since the host started.</summary>
    public float TimeSinceStart => (float)_scaledTotal;
    public double TimeSinceStartAsDouble => _scaledTotal;

    /// <summary>Unscaled seconds since the host started.</summary>
    public float RealtimeSinceStart => (float)_unscaledTotal;
    public double RealtimeSinceStartAsDouble => _unscaledTotal;

    internal void BeginFrame(double backendSeconds)
    {
        double raw = Math.Max(0, backendSeconds - _lastBackendSeconds);
        _lastBackendSeconds = backendSeconds;
        double unscaled = Math.Min(raw, MaximumDeltaTime);
        UnscaledDeltaTime = (float)unscaled;
        DeltaTime = (float)(unscaled * _timeScale);
        _unscaledTotal += unscaled;
        _scaledTotal += unscaled * _timeScale;
        FrameCount++;
    }
}
