namespace Vellorin.Game.Network;

/// <summary>
/// A client notification the host must not miss (ready to start, done or not done recruiting, replay):
/// raised again every interval until its owner stops it, so a host that missed one (across a
/// reconnection, say) still gets it; receivers treat repeats as no change. The clock is passed in.
/// </summary>
public sealed class RepeatedClientNotification
{
    private readonly float interval;
    private readonly System.Action send;
    private Func<bool>? stillWanted;
    private float lastTime;

    /// <param name="interval">Seconds between two sends (<see cref="NetworkParams.intervalBetweenClientNotifications"/>).</param>
    /// <param name="send">Raises the event once.</param>
    public RepeatedClientNotification(float interval, System.Action send)
    {
        if (interval <= 0) throw new ArgumentOutOfRangeException(nameof(interval), interval, "The interval must be above 0.");
        this.interval = interval;
        this.send = send;
    }

    public bool IsRunning { get; private set; }

    /// <summary>
    /// Starts repeating: at once and then after each interval when <paramref name="sendAtOnce"/> is set,
    /// else first after one interval. Before each repeat <paramref name="stillWanted"/> is asked (for
    /// example: is the turn it started in still the current turn); a false answer stops the repeats.
    /// Starting again restarts the timing.
    /// </summary>
    public void Start(float now, bool sendAtOnce, Func<bool>? stillWanted = null)
    {
        this.stillWanted = stillWanted;
        IsRunning = true;
        lastTime = now;
        if (sendAtOnce) send();
    }

    public void Stop()
    {
        IsRunning = false;
        stillWanted = null;
    }

    /// <summary>Called once per frame with the current time in seconds.</summary>
    public void Update(float now)
    {
        if (!IsRunning || now - lastTime < interval) return;
        if (stillWanted != null && !stillWanted())
        {
            Stop();
            return;
        }
        lastTime = now;
        send();
    }
}
