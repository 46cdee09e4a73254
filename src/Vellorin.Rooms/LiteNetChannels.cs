using System.Linq.Expressions;
using System.Reflection;
using LiteNetLib;

namespace Vellorin.Rooms;

/// <summary>
/// Works around a lost wake-up in LiteNetLib's channels. The send loop takes a channel off its
/// peer's send list when the channel's queue looks empty, then clears the channel's "listed" mark;
/// a frame queued from another thread between the two sees the mark still set and does not list
/// the channel again. The frame then waits until something else is queued on that channel: for
/// a request answered with a single frame, forever. More often with native sockets, whose faster
/// receive threads queue answers while the send loop runs. <see cref="Rearm"/> lists the channel
/// again when it holds frames, which the library itself does for every queued frame when the mark is
/// clear (a no-op when the channel is listed). LiteNetLib does not expose its channels, so they are
/// reached by name; when that fails, <see cref="Available"/> is false.
/// </summary>
internal static class LiteNetChannels
{
    /// <summary>The reliable ordered channel of channel number 0: its index among a peer's channels.</summary>
    private const int ReliableOrderedChannel = (int)DeliveryMethod.ReliableOrdered;

    private static readonly FieldInfo? ChannelsField =
        typeof(NetPeer).GetField("_channels", BindingFlags.NonPublic | BindingFlags.Instance);

    private static readonly FieldInfo? ListedField =
        typeof(LiteNetPeer).Assembly.GetType("LiteNetLib.BaseChannel")?.GetField("_isAddedToPeerChannelSendQueue", BindingFlags.NonPublic | BindingFlags.Instance);

    private static readonly Action<object>? List = BuildList();

    private static readonly Func<NetPeer, Array?>? Channels = BuildChannels();

    public static bool Available => Channels != null && List != null;

    /// <summary>Lists the peer's reliable channel for sending again if it holds queued frames; true when it did so.</summary>
    public static bool Rearm(NetPeer peer)
    {
        if (List == null || peer.GetPacketsCountInReliableQueue(0, ordered: true) == 0
            || Channel(peer) is not { } channel)
        {
            return false;
        }
        List(channel);
        return true;
    }

    /// <summary>The peer's reliable channel, once it exists.</summary>
    internal static object? Channel(NetPeer peer) => Channels?.Invoke(peer)?.GetValue(ReliableOrderedChannel);

    /// <summary>Whether the channel is marked as on its peer's send list (tests).</summary>
    internal static bool IsListed(object channel) => ListedField?.GetValue(channel) is 1;

    /// <summary>Sets the channel's "listed" mark, for tests that put a channel in the state the lost wake-up leaves.</summary>
    internal static void SetListedMark(object channel, bool listed) => ListedField?.SetValue(channel, listed ? 1 : 0);

    /// <summary>A compiled read of the channels field: the server reads it for every peer it sends for.</summary>
    private static Func<NetPeer, Array?>? BuildChannels()
    {
        if (ChannelsField == null || !typeof(Array).IsAssignableFrom(ChannelsField.FieldType))
        {
            return null;
        }
        var peer = Expression.Parameter(typeof(NetPeer), "peer");
        return Expression.Lambda<Func<NetPeer, Array?>>(Expression.Convert(Expression.Field(peer, ChannelsField), typeof(Array)), peer).Compile();
    }

    private static Action<object>? BuildList()
    {
        var type = typeof(LiteNetPeer).Assembly.GetType("LiteNetLib.BaseChannel");
        var method = type?.GetMethod("AddToPeerChannelSendQueue", BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes);
        if (type == null || method == null)
        {
            return null;
        }
        var channel = Expression.Parameter(typeof(object), "channel");
        return Expression.Lambda<Action<object>>(Expression.Call(Expression.Convert(channel, type), method), channel).Compile();
    }
}
