namespace Vellorin.Game.Settings;

/// <summary>Why the automatic quality came out as it did.</summary>
public enum QualityReason
{
    /// <summary>The picture is drawn by the processor (llvmpipe, softpipe, swrast): edge smoothing costs too much there.</summary>
    SoftwareRenderer,
    /// <summary>The measured frames left room for edge smoothing.</summary>
    FastFrames,
    /// <summary>The measured frames were too slow for edge smoothing.</summary>
    SlowFrames,
    /// <summary>No frames could be measured (no real window); high, as before.</summary>
    NotMeasured,
}

/// <summary>What the automatic quality chose, on which renderer, from which typical frame time (milliseconds; 0 when none was measured).</summary>
public sealed record QualityDecision(bool High, QualityReason Reason, string Renderer, double FrameMilliseconds);
