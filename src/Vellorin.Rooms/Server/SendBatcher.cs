using LiteNetLib;

namespace Vellorin.Rooms.Server;

/// <summary>
/// Wakes the managers' send loops for frames queued by the receive threads, at most once per
/// <c>delayMs</c> each. A LiteNetLib send pass walks every peer of its manager, so waking it for every
/// relayed frame made the cost of a frame grow with the number of connected players; batched, a pass
/// carries every frame queued in its window, and a quiet server wakes nothing.
/// </summary>
internal sealed class SendBatcher : IDisposable
{
    private readonly AutoResetEvent signal = new(false);
    private NetManager[] managers = [];
    private int[] pending = [];
    private int armed;
    private int delayMs;
    private volatile bool running;
    private Thread? thread;

    public void Start(NetManager[] started, int delay)
    {
        managers = started;
        pending = new int[started.Length];
        delayMs = delay;
        if (delayMs <= 0)
        {
            return;
        }
        running = true;
        thread = new Thread(Run) { IsBackground = true, Name = "Vellorin room sends" };
        thread.Start();
    }

    /// <summary>Asks for a send pass of manager <paramref name="shard"/> within the batch window (at once without one).</summary>
    public void Wake(int shard)
    {
        if (!running)
        {
            if (shard < managers.Length)
            {
                managers[shard].TriggerUpdate();
            }
            return;
        }
        // Reads first: under load the flags are already set and stay shared in every core's cache.
        if (Volatile.Read(ref pending[shard]) == 0)
        {
            Interlocked.Exchange(ref pending[shard], 1);
        }
        if (Volatile.Read(ref armed) == 0 && Interlocked.Exchange(ref armed, 1) == 0)
        {
            signal.Set();
        }
    }

    private void Run()
    {
        while (running)
        {
            signal.WaitOne();
            if (!running)
            {
                break;
            }
            Thread.Sleep(delayMs);
            // Cleared before the flags are read: a frame queued after this arms the next round.
            Interlocked.Exchange(ref armed, 0);
            for (var i = 0; i < managers.Length; i++)
            {
                if (Interlocked.Exchange(ref pending[i], 0) == 1)
                {
                    managers[i].TriggerUpdate();
                }
            }
        }
    }

    public void Stop()
    {
        if (!running)
        {
            return;
        }
        running = false;
        signal.Set();
        thread?.Join();
        thread = null;
        foreach (var manager in managers)
        {
            manager.TriggerUpdate();
        }
    }

    public void Dispose()
    {
        Stop();
        signal.Dispose();
    }
}
