namespace Vellorin.Engine.Backends;

/// <summary>
/// Turns the button presses and releases a platform reports between two frames into a state the frame loop
/// can sample: a press released before the frame looked (a quick tap) still reads as down for one frame,
/// then up, so it is a click and not lost. A press the sampling did see is left to the sampling.
/// </summary>
public sealed class PointerTapQueue
{
    private bool open;
    private bool openSeenDown;
    private int taps;
    private bool releaseNextFrame;

    public void OnPress()
    {
        open = true;
        openSeenDown = false;
    }

    public void OnRelease()
    {
        if (!open) return;
        open = false;
        // Pressed and released without one frame seeing it down: a tap the sampling missed.
        if (!openSeenDown) taps++;
    }

    /// <summary>The state for this frame, given what the platform's own sampling says now (after this frame's events).</summary>
    public bool Resolve(bool sampledDown)
    {
        if (sampledDown)
        {
            if (open) openSeenDown = true;
            taps = 0;
            releaseNextFrame = false;
            return true;
        }
        if (releaseNextFrame)
        {
            // The tap's release: up for one frame; a tap that came meanwhile waits for the next frame.
            releaseNextFrame = false;
            return false;
        }
        if (taps == 0) return false;
        taps--;
        releaseNextFrame = true;
        return true;
    }
}
