using System.Diagnostics;
using Vellorin.Rooms.Client;

namespace Vellorin.Rooms.Tests;

/// <summary>A frame caught by LiteNetLib's lost channel wake-up still reaches its client.</summary>
public sealed class ChannelRearmTests
{
    [Fact]
    public void FrameQueuedOnAChannelTheSendLoopJustDroppedIsStillDelivered()
    {
        Assert.True(LiteNetChannels.Available, "LiteNetLib's channel layout changed: the workaround is off.");
        using var net = new Loopback();
        var (a, logA, eventsA) = net.Client(1, manual: true);
        var (b, logB, _) = net.Client(2, manual: true);
        net.Connect(a);
        net.Connect(b);
        net.Pump(() => a.IsConnected && b.IsConnected, "connections");
        a.CreateRoom(RoomsInfo.Lobby, "rearm", new RoomOptions { MaxPlayers = 2 });
        net.Pump(() => logA.Contains("joined"), "room creation");
        b.JoinRoom("rearm");
        net.Pump(() => logB.Contains("joined") && logA.Contains("entered:2"), "join");

        // The server's channel to A, once the send loop has taken it off A's send list.
        var port = ((System.Net.IPEndPoint)a.ReceiveSocket!.LocalEndPoint!).Port;
        var peer = net.Server.PeerFrom(port) ?? throw new InvalidOperationException("No server peer for A.");
        var channel = LiteNetChannels.Channel(peer) ?? throw new InvalidOperationException("A's channel does not exist.");
        net.Pump(() => !LiteNetChannels.IsListed(channel) && peer.GetPacketsCountInReliableQueue(0, true) == 0, "A's channel at rest");

        // What the race leaves: the mark still set while B's event is queued for A, cleared just after.
        LiteNetChannels.SetListedMark(channel, true);
        Assert.True(b.RaiseEvent(7, ["after the race"]));
        var watch = Stopwatch.StartNew();
        while (peer.GetPacketsCountInReliableQueue(0, true) == 0)
        {
            b.Service();
            Assert.True(watch.ElapsedMilliseconds < 8000, "B's event never reached the server");
            Thread.Sleep(1);
        }
        LiteNetChannels.SetListedMark(channel, false);

        net.Pump(() => eventsA.Any(e => e.Code == 7), "B's event at A");
    }
}
