/*
 * Drives a RepeatedClientNotification with simulated time and checks at which moments it sends,
 * for both ways of starting and both ways of ending.
 */
using Vellorin.Game.Network;

namespace Vellorin.Game.Tests.Network;

public class RepeatedClientNotificationTests
{
    /// <summary>Frames every 0.5 s from 0 to 5 s; the times at which the notification was sent.</summary>
    private static List<float> Run(bool sendAtOnce, float stopAt = float.MaxValue, float wantedUntil = float.MaxValue)
    {
        var sent = new List<float>();
        // The callbacks capture this variable, not its value, so a send during Start records 0 and
        // later ones record the current frame.
        float now = 0;
        var notification = new RepeatedClientNotification(2f, () => sent.Add(now));
        notification.Start(now, sendAtOnce, () => now <= wantedUntil);
        for (now = 0.5f; now <= 5f; now += 0.5f)
        {
            // Stopping comes before the update, so the frame at stopAt itself no longer sends.
            if (now >= stopAt) notification.Stop();
            notification.Update(now);
        }
        return sent;
    }

    [Fact]
    public void AtOnceThenEachInterval() => Assert.Equal([0f, 2f, 4f], Run(sendAtOnce: true));

    [Fact]
    public void FirstAfterOneInterval() => Assert.Equal([2f, 4f], Run(sendAtOnce: false));

    [Fact]
    public void StoppedWithinTheFirstInterval_SendsNothing() => Assert.Empty(Run(sendAtOnce: false, stopAt: 1.5f));

    [Fact]
    public void StopsByItselfOnceNoLongerWanted_ForExampleWhenTheTurnChanged() => Assert.Equal([0f, 2f], Run(sendAtOnce: true, wantedUntil: 3f));
}
