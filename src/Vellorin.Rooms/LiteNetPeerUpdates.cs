using System.Linq.Expressions;
using System.Reflection;
using LiteNetLib;

namespace Vellorin.Rooms;

/// <summary>
/// One peer's LiteNetLib update (timeout check, ping, its channels' sends and resends, merged
/// packets out), which the library only runs for every peer at once. A server that knows which
/// peers have frames queued sends for those alone instead of walking thousands of peers per
/// packet. Reached by name; when that fails, <see cref="Available"/> is false.
/// </summary>
internal static class LiteNetPeerUpdates
{
    private static readonly Action<LiteNetPeer, float>? UpdateCall = Build();

    public static bool Available => UpdateCall != null;

    /// <summary>
    /// Sends what the peer has queued. The elapsed time given is 0: the timers advance only with
    /// the manager's own periodic update, which passes each peer the full time since the last one.
    /// </summary>
    public static void Flush(LiteNetPeer peer) => UpdateCall!(peer, 0f);

    private static Action<LiteNetPeer, float>? Build()
    {
        var method = typeof(LiteNetPeer).GetMethod("Update", BindingFlags.NonPublic | BindingFlags.Instance, [typeof(float)]);
        if (method == null || method.ReturnType != typeof(void))
        {
            return null;
        }
        var peer = Expression.Parameter(typeof(LiteNetPeer), "peer");
        var elapsed = Expression.Parameter(typeof(float), "elapsed");
        return Expression.Lambda<Action<LiteNetPeer, float>>(Expression.Call(peer, method, elapsed), peer, elapsed).Compile();
    }
}
