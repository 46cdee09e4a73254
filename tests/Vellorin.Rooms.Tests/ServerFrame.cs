/*
 * Gives tests a typed view of one raw frame sent by the room server. Parse reads just the header
 * to learn the type and keeps all the bytes. Each reading method then asserts the type it expects
 * and starts again from the first byte, so a frame can be read more than once.
 */
using MessagePack;
using Vellorin.Rooms.Wire;

namespace Vellorin.Rooms.Tests;

/// <summary>A server frame decoded for assertions.</summary>
internal sealed record ServerFrame(ServerFrameType Type, byte[] Raw)
{
    public static ServerFrame Parse(byte[] raw)
    {
        var r = new MessagePackReader(raw);
        return new ServerFrame((ServerFrameType)WireCodec.OpenFrame(ref r, out _), raw);
    }

    public (RoomOperation Op, RoomSnapshot Room, int Actor, string Token) Joined()
    {
        Assert.Equal(ServerFrameType.JoinedRoom, Type);
        var r = Open();
        // Tuple items are evaluated from left to right, so their order is the order of the fields
        // on the wire.
        return ((RoomOperation)WireCodec.ReadInt(ref r), WireCodec.ReadRoom(ref r), WireCodec.ReadInt(ref r), WireCodec.ReadString(ref r, 64));
    }

    public (RoomOperation Op, int Code, string Message) Failed()
    {
        Assert.Equal(ServerFrameType.OperationFailed, Type);
        var r = Open();
        return ((RoomOperation)WireCodec.ReadInt(ref r), WireCodec.ReadInt(ref r), WireCodec.ReadString(ref r, 512));
    }

    public (int Code, int Sender, object?[]? Content) Event(EventContentFormatter formatter)
    {
        Assert.Equal(ServerFrameType.Event, Type);
        var r = Open();
        var code = WireCodec.ReadInt(ref r);
        var sender = WireCodec.ReadInt(ref r);
        // Consumed is the offset just behind the sender, so the formatter gets the rest of the
        // frame as the content.
        return (code, sender, formatter.FromBytes(Raw.AsMemory((int)r.Consumed)));
    }

    public (int Actor, bool Inactive) Left()
    {
        Assert.Equal(ServerFrameType.PlayerLeft, Type);
        var r = Open();
        return (WireCodec.ReadInt(ref r), WireCodec.ReadBool(ref r));
    }

    public PlayerSnapshot Entered()
    {
        Assert.Equal(ServerFrameType.PlayerEntered, Type);
        var r = Open();
        return WireCodec.ReadPlayer(ref r);
    }

    public int Master()
    {
        Assert.Equal(ServerFrameType.MasterChanged, Type);
        var r = Open();
        return WireCodec.ReadInt(ref r);
    }

    private MessagePackReader Open()
    {
        // The reader is a struct, so it goes by ref; otherwise only a copy would move past the
        // header.
        var r = new MessagePackReader(Raw);
        WireCodec.OpenFrame(ref r, out _);
        return r;
    }
}
