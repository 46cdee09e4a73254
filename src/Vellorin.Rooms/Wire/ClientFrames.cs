/*
 * Encodes client requests as MessagePack arrays whose first element is the frame type. Most
 * methods pass WireCodec.Build an element count and a callback that must write exactly that many
 * values, in the order the reader expects. Event frames write their own array header, so that
 * content encoded beforehand can be appended without decoding it.
 */
using MessagePack;

namespace Vellorin.Rooms.Wire;

/// <summary>The frames a client sends.</summary>
public static class ClientFrames
{
    public static byte[] JoinRandomRoom(string lobby, int expectedMaxPlayers) =>
        WireCodec.Build(3, (ref MessagePackWriter w) =>
        {
            w.Write((int)ClientFrameType.JoinRandomRoom);
            w.Write(lobby);
            w.Write(expectedMaxPlayers);
        });

    /// <summary>
    /// Nine elements: the type, lobby and name, then six options. A null name is written as nil and
    /// still fills its slot.
    /// </summary>
    public static byte[] CreateRoom(string lobby, string? name, RoomOptions options) =>
        WireCodec.Build(9, (ref MessagePackWriter w) =>
        {
            w.Write((int)ClientFrameType.CreateRoom);
            w.Write(lobby);
            w.Write(name);
            w.Write(options.MaxPlayers);
            w.Write(options.PublishUserId);
            w.Write(options.PlayerTtlMs);
            w.Write(options.EmptyRoomTtlMs);
            w.Write(options.IsVisible);
            w.Write(options.IsOpen);
        });

    public static byte[] JoinRoom(string name) =>
        WireCodec.Build(2, (ref MessagePackWriter w) =>
        {
            w.Write((int)ClientFrameType.JoinRoom);
            w.Write(name);
        });

    public static byte[] LeaveRoom() =>
        WireCodec.Build(1, (ref MessagePackWriter w) => w.Write((int)ClientFrameType.LeaveRoom));

    public static byte[] SetRoomFlags(bool isOpen, bool isVisible) =>
        WireCodec.Build(3, (ref MessagePackWriter w) =>
        {
            w.Write((int)ClientFrameType.SetRoomFlags);
            w.Write(isOpen);
            w.Write(isVisible);
        });

    public static byte[] SetLocalPlayer(string nickname, IReadOnlyDictionary<string, object> properties) =>
        WireCodec.Build(3, (ref MessagePackWriter w) =>
        {
            w.Write((int)ClientFrameType.SetLocalPlayer);
            w.Write(nickname);
            // The whole property set has to count as one element, the third.
            WireCodec.WriteProperties(ref w, properties);
        });

    /// <summary>An event: <paramref name="content"/> is already encoded event content.</summary>
    public static byte[] RaiseEvent(byte code, IReadOnlyList<int>? targetActors, ReadOnlySpan<byte> content)
    {
        // The extra 16 bytes are room for the head; a long target list just makes the buffer grow.
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(content.Length + 16);
        var w = new MessagePackWriter(buffer);
        WriteRaiseEventHead(ref w, code, targetActors);
        // Must hold exactly one MessagePack value, since it fills the array's fourth slot as it
        // stands.
        w.WriteRaw(content);
        // The writer holds back its last bytes until flushed, so reading the buffer earlier would
        // cut the frame short.
        w.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Everything of an event frame before its content, which the caller writes next.</summary>
    public static void WriteRaiseEventHead(ref MessagePackWriter w, byte code, IReadOnlyList<int>? targetActors)
    {
        // Counts the content too, so the frame is malformed until the caller adds it.
        w.WriteArrayHeader(4);
        w.Write((int)ClientFrameType.RaiseEvent);
        w.Write(code);
        // Null and an empty list stay distinct on the wire: nil against an array of length 0.
        // Targets 2 and 5 give a nested array of two numbers, which is still one element of the
        // four.
        if (targetActors == null)
        {
            w.WriteNil();
        }
        else
        {
            w.WriteArrayHeader(targetActors.Count);
            foreach (var t in targetActors)
            {
                w.Write(t);
            }
        }
    }
}
