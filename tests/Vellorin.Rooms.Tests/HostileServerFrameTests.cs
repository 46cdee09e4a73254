using Vellorin.Rooms.Client;
using Vellorin.Rooms.Wire;

namespace Vellorin.Rooms.Tests;

/// <summary>What a broken or hostile server sends the client is read as untrusted, like client frames on the server.</summary>
public sealed class HostileServerFrameTests
{
    /// <summary>A client that sits in a room, so that every kind of frame reaches its handler.</summary>
    internal static RoomClient ClientInARoom()
    {
        var client = new RoomClient(CoreHarness.Version);
        client.ReceiveFrame(JoinedFrame());
        Assert.NotNull(client.CurrentRoom);
        return client;
    }

    /// <summary>The joined-room frame a real server core sends its first member.</summary>
    internal static byte[] JoinedFrame()
    {
        var h = new CoreHarness();
        var a = h.Connect(1);
        h.Send(a, ClientFrames.CreateRoom(RoomsInfo.Lobby, "room", CoreHarness.Options()));
        return h.Transport.Sent[a][^1];
    }

    [Theory]
    [InlineData("frame type beyond 64 bits of int", "91cfffffffffffffffff")]
    [InlineData("array header longer than the frame", "dd80000000")]
    [InlineData("event code too large", "9408cfffffffffffffffff0190")]
    [InlineData("event sender too large", "940801cfffffffffffffffff90")]
    [InlineData("event content of 2^31 items", "94080101dd80000000")]
    [InlineData("master of a huge actor number", "9205cfffffffffffffffff")]
    [InlineData("player left with a huge actor number", "9304cf7fffffffffffffffc3")]
    [InlineData("nested arrays deeper than the stack", "94080101" + "9191919191919191919191919191919191919191919191919191919191919191")]
    public void HostileFrame_IsIgnored_AndTheClientStaysInItsRoom(string name, string hex)
    {
        var client = ClientInARoom();
        client.ReceiveFrame(Convert.FromHexString(hex));
        Assert.True(client.CurrentRoom != null, name);
    }

    [Theory]
    [InlineData("dd80000000")]
    [InlineData("92cfffffffffffffffffa3616263")]
    [InlineData("9201db7fffffff")]
    [InlineData("c1")]
    public void UnreadableDisconnectReason_IsNoReason(string hex)
    {
        Assert.Null(WireCodec.DecodeDisconnect(Convert.FromHexString(hex)));
    }
}
