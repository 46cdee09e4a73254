using Vellorin.Engine.Backends;

namespace Vellorin.Engine.Audio;

/// <summary>
/// Seconds of audio played: the device's count when there is a device, else the frame clock, so
/// scheduled sounds keep their timing on a machine without sound.
/// </summary>
public sealed class AudioClock(IAudioDevice device)
{
    /// <summary>The frame clock's latest time, set by the engine once per frame.</summary>
    public double FrameTime { get; set; }

    public bool UsesDevice => device.IsAvailable;

    public double Time => device.IsAvailable ? device.AudioTimeSeconds : FrameTime;
}
