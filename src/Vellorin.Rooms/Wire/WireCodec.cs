/*
 * Builds and reads the binary frames that client and server exchange. Build starts a frame and
 * hands the writer to a callback; on the other side OpenFrame gives the frame type and item count,
 * Expect checks that count, and the typed readers take the items in the order they were written.
 * ReadRoom and ReadPlayer mirror WriteRoom and WritePlayer, so both halves of a pair have to
 * change together. The class holds no mutable state. Shape errors are thrown as
 * WireFormatException, while faults raised by MessagePack itself need Guard around the decoder to
 * become one.
 */
using System.Buffers;
using MessagePack;

namespace Vellorin.Rooms.Wire;

/// <summary>
/// Encoding and decoding of our frames. Every frame is a MessagePack array whose first item
/// is its frame type. Readers check every length against the limits below, so that a peer
/// cannot make the other side allocate or recurse much.
/// </summary>
public static class WireCodec
{
    public const int MaxNameLength = 64;
    public const int MaxNicknameLength = 64;
    public const int MaxPropertyCount = 16;
    public const int MaxPropertyKeyLength = 32;
    public const int MaxPropertyValueLength = 256;
    public const int MaxVersionLength = 64;
    public const int MaxTargets = 16;
    public const int MaxPlayersInSnapshot = 64;

    private const string Magic = "VROOMS";

    /// <summary>
    /// A delegate type of its own, because Action cannot take a ref parameter; by ref, the body
    /// advances the same writer that Build flushes.
    /// </summary>
    public delegate void BodyWriter(ref MessagePackWriter writer);

    /// <summary>Builds one frame: an array header of <paramref name="count"/> items, then the body.</summary>
    public static byte[] Build(int count, BodyWriter body)
    {
        var buffer = new ArrayBufferWriter<byte>(64);
        var writer = new MessagePackWriter(buffer);
        // The count is not compared with what the body writes. A body that writes 3 items under a
        // count of 2 yields a frame whose last item lies outside the array.
        writer.WriteArrayHeader(count);
        body(ref writer);
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Opens a frame: reads its array header and its frame type.</summary>
    public static int OpenFrame(ref MessagePackReader reader, out int count)
    {
        if (reader.NextMessagePackType != MessagePackType.Array)
        {
            throw new WireFormatException("A frame must be an array.");
        }
        count = reader.ReadArrayHeader();
        // The count includes the frame type, so 1 is the smallest valid value: a frame with no
        // further data, such as [4]. The type is returned as a plain number and not checked
        // against the enums.
        if (count < 1)
        {
            throw new WireFormatException("Empty frame.");
        }
        return ReadInt(ref reader);
    }

    public static void Expect(int count, int expected)
    {
        if (count != expected)
        {
            throw new WireFormatException($"Frame has {count} items, {expected} expected.");
        }
    }

    public static int ReadInt(ref MessagePackReader reader)
    {
        if (reader.NextMessagePackType != MessagePackType.Integer)
        {
            throw new WireFormatException("Integer expected.");
        }
        // Read as 64 bits so that 2147483648 gets a clear range error here. An unsigned value
        // above the range of long makes ReadInt64 itself throw an OverflowException, which Guard
        // converts.
        var value = reader.ReadInt64();
        if (value is < int.MinValue or > int.MaxValue)
        {
            throw new WireFormatException("Integer outside the 32-bit range.");
        }
        return (int)value;
    }

    public static bool ReadBool(ref MessagePackReader reader)
    {
        if (reader.NextMessagePackType != MessagePackType.Boolean)
        {
            throw new WireFormatException("Boolean expected.");
        }
        return reader.ReadBoolean();
    }

    public static string ReadString(ref MessagePackReader reader, int maxLength)
    {
        var value = ReadNullableString(ref reader, maxLength);
        return value ?? throw new WireFormatException("String expected, nil found.");
    }

    public static string? ReadNullableString(ref MessagePackReader reader, int maxLength)
    {
        if (reader.TryReadNil())
        {
            return null;
        }
        if (reader.NextMessagePackType != MessagePackType.String)
        {
            throw new WireFormatException("String expected.");
        }
        var value = reader.ReadString()!;
        // Checked after decoding, because the limit counts UTF-16 units while the encoded header
        // gives bytes. 40 emoji that each need a surrogate pair count as 80 and exceed a limit of
        // 64.
        if (value.Length > maxLength)
        {
            throw new WireFormatException($"String of {value.Length} characters is longer than {maxLength}.");
        }
        return value;
    }

    /// <summary>
    /// Counts and lengths are not tested here; CheckProperties does that. A value other than a
    /// string or an int, null included, throws after part of the map is written.
    /// </summary>
    public static void WriteProperties(ref MessagePackWriter writer, IReadOnlyDictionary<string, object> properties)
    {
        writer.WriteMapHeader(properties.Count);
        foreach (var (key, value) in properties)
        {
            writer.Write(key);
            switch (value)
            {
                case string s:
                    writer.Write(s);
                    break;
                case int i:
                    writer.Write(i);
                    break;
                default:
                    throw new ArgumentException($"Property {key} must be a string or an int.");
            }
        }
    }

    public static Dictionary<string, object> ReadProperties(ref MessagePackReader reader)
    {
        if (reader.NextMessagePackType != MessagePackType.Map)
        {
            throw new WireFormatException("Property map expected.");
        }
        var count = reader.ReadMapHeader();
        if (count > MaxPropertyCount)
        {
            throw new WireFormatException($"{count} properties, at most {MaxPropertyCount} allowed.");
        }
        var result = new Dictionary<string, object>(count, StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var key = ReadString(ref reader, MaxPropertyKeyLength);
            object value = reader.NextMessagePackType switch
            {
                MessagePackType.String => ReadString(ref reader, MaxPropertyValueLength),
                MessagePackType.Integer => ReadInt(ref reader),
                _ => throw new WireFormatException($"Property {key} is neither a string nor an integer."),
            };
            // The indexer lets a repeated key overwrite the earlier one: a map with a=1 and then
            // a=2 gives a=2, so the result may hold fewer entries than count.
            result[key] = value;
        }
        return result;
    }

    /// <summary>Checks properties a local caller wants to publish, with the same limits the server applies.</summary>
    public static void CheckProperties(IReadOnlyDictionary<string, object> properties)
    {
        // Faults are raised as ArgumentException and not WireFormatException, since they lie with
        // the local caller and not in bytes that were read.
        if (properties.Count > MaxPropertyCount)
        {
            throw new ArgumentException($"At most {MaxPropertyCount} properties are allowed.");
        }
        foreach (var (key, value) in properties)
        {
            if (key.Length > MaxPropertyKeyLength)
            {
                throw new ArgumentException($"Property key {key} is longer than {MaxPropertyKeyLength} characters.");
            }
            // A string is judged by its length, anything else by being an int: 256 characters
            // pass, 257 fail, and so do a long 5 and null.
            if (value is string s ? s.Length > MaxPropertyValueLength : value is not int)
            {
                throw new ArgumentException($"Property {key} must be an int or a string of at most {MaxPropertyValueLength} characters.");
            }
        }
    }

    /// <summary>
    /// The five items must stay in the order ReadPlayer takes them; a null UserId goes out as nil.
    /// </summary>
    public static void WritePlayer(ref MessagePackWriter writer, PlayerSnapshot player)
    {
        writer.WriteArrayHeader(5);
        writer.Write(player.ActorNumber);
        writer.Write(player.UserId);
        writer.Write(player.Nickname);
        WriteProperties(ref writer, player.Properties);
        writer.Write(player.IsInactive);
    }

    public static PlayerSnapshot ReadPlayer(ref MessagePackReader reader)
    {
        if (reader.NextMessagePackType != MessagePackType.Array || reader.ReadArrayHeader() != 5)
        {
            throw new WireFormatException("Player record expected.");
        }
        var actor = ReadInt(ref reader);
        var userId = ReadNullableString(ref reader, 36);
        var nickname = ReadString(ref reader, MaxNicknameLength);
        var properties = ReadProperties(ref reader);
        var inactive = ReadBool(ref reader);
        return new PlayerSnapshot(actor, userId, nickname, properties, inactive);
    }

    public static void WriteRoom(ref MessagePackWriter writer, RoomSnapshot room)
    {
        // Nine items, the ninth being the nested player list, which has its own header. A new
        // field means changing this number, the one in ReadRoom and the order in both.
        writer.WriteArrayHeader(9);
        writer.Write(room.Name);
        writer.Write(room.Lobby);
        writer.Write(room.MaxPlayers);
        writer.Write(room.IsOpen);
        writer.Write(room.IsVisible);
        writer.Write(room.MasterActorNumber);
        writer.Write(room.PlayerTtlMs);
        writer.Write(room.EmptyRoomTtlMs);
        writer.WriteArrayHeader(room.Players.Count);
        foreach (var player in room.Players)
        {
            WritePlayer(ref writer, player);
        }
    }

    /// <summary>
    /// Leaves the reader right after the room, so that the record can be one item of a larger
    /// frame.
    /// </summary>
    public static RoomSnapshot ReadRoom(ref MessagePackReader reader)
    {
        if (reader.NextMessagePackType != MessagePackType.Array || reader.ReadArrayHeader() != 9)
        {
            throw new WireFormatException("Room record expected.");
        }
        var name = ReadString(ref reader, MaxNameLength);
        var lobby = ReadString(ref reader, MaxNameLength);
        var maxPlayers = ReadInt(ref reader);
        var open = ReadBool(ref reader);
        var visible = ReadBool(ref reader);
        var master = ReadInt(ref reader);
        var playerTtl = ReadInt(ref reader);
        var emptyTtl = ReadInt(ref reader);
        if (reader.NextMessagePackType != MessagePackType.Array)
        {
            throw new WireFormatException("Player list expected.");
        }
        var count = reader.ReadArrayHeader();
        // Checked before the list is allocated, as the count comes from the peer.
        if (count > MaxPlayersInSnapshot)
        {
            throw new WireFormatException("Too many players in a room record.");
        }
        var players = new List<PlayerSnapshot>(count);
        for (var i = 0; i < count; i++)
        {
            players.Add(ReadPlayer(ref reader));
        }
        return new RoomSnapshot(name, lobby, maxPlayers, open, visible, master, playerTtl, emptyTtl, players);
    }

    /// <summary>
    /// A connection request has no frame type: its first item is the magic text, so OpenFrame
    /// cannot read it and DecodeHello is its counterpart. The eight items are the magic, the
    /// protocol version and the six hello fields; absent rejoin values go out as nil.
    /// </summary>
    public static byte[] EncodeHello(ConnectHello hello) => Build(8, (ref MessagePackWriter w) =>
    {
        w.Write(Magic);
        w.Write(RoomsInfo.ProtocolVersion);
        w.Write(hello.AppVersion);
        w.Write(hello.UserId);
        w.Write(hello.Nickname);
        WriteProperties(ref w, hello.Properties);
        w.Write(hello.RejoinRoom);
        w.Write(hello.RejoinToken);
    });

    /// <summary>Reads a connection request's payload; the caller still validates its values.</summary>
    public static ConnectHello DecodeHello(ReadOnlyMemory<byte> payload)
    {
        return Guard(() =>
        {
            // Created inside the lambda because a MessagePackReader is a ref struct and cannot be
            // captured, while the payload can.
            var reader = new MessagePackReader(payload);
            if (reader.NextMessagePackType != MessagePackType.Array || reader.ReadArrayHeader() != 8)
            {
                throw new WireFormatException("Not a room service connection request.");
            }
            // Read as nullable so that nil simply differs from the magic and gets the same message
            // as any other text of up to 16 characters.
            if (ReadNullableString(ref reader, 16) != Magic)
            {
                throw new WireFormatException("Not a room service connection request.");
            }
            var protocol = ReadInt(ref reader);
            // Compared before the remaining fields are read, so a peer with another version gets
            // this message and not one about a field it encodes differently. A different number of
            // items is caught earlier, by the header check.
            if (protocol != RoomsInfo.ProtocolVersion)
            {
                throw new WireFormatException($"Protocol {protocol} is not spoken here (expected {RoomsInfo.ProtocolVersion}).");
            }
            var version = ReadString(ref reader, MaxVersionLength);
            var userId = ReadString(ref reader, 64);
            var nickname = ReadString(ref reader, MaxNicknameLength);
            var properties = ReadProperties(ref reader);
            var rejoinRoom = ReadNullableString(ref reader, MaxNameLength);
            var rejoinToken = ReadNullableString(ref reader, 64);
            if (!reader.End)
            {
                throw new WireFormatException("Trailing bytes in the connection request.");
            }
            return new ConnectHello(version, userId, nickname, properties, rejoinRoom, rejoinToken);
        });
    }

    /// <summary>
    /// The cause travels as its number, so renumbering DisconnectCause changes the wire format.
    /// </summary>
    public static byte[] EncodeDisconnect(DisconnectCause cause, string message) => Build(2, (ref MessagePackWriter w) =>
    {
        w.Write((int)cause);
        w.Write(message);
    });

    /// <summary>Reads the reason a server gives when it refuses or drops a client; null when unreadable.</summary>
    public static (DisconnectCause Cause, string Message)? DecodeDisconnect(ReadOnlyMemory<byte> data)
    {
        if (data.IsEmpty)
        {
            return null;
        }
        try
        {
            var reader = new MessagePackReader(data);
            if (reader.NextMessagePackType != MessagePackType.Array || reader.ReadArrayHeader() != 2)
            {
                return null;
            }
            var cause = (DisconnectCause)ReadInt(ref reader);
            var message = ReadString(ref reader, 512);
            return (cause, message);
        }
        catch (Exception e) when (e is WireFormatException || IsReadFault(e))
        {
            // Unlike Guard, this gives null, and for the whole pair: a message of 513 characters
            // loses the cause as well.
            return null;
        }
    }

    /// <summary>Runs a decoder and turns every reading fault into a <see cref="WireFormatException"/>.</summary>
    public static T Guard<T>(Func<T> decode)
    {
        try
        {
            return decode();
        }
        catch (WireFormatException)
        {
            throw;
        }
        catch (Exception e) when (IsReadFault(e))
        {
            // The first exception stays as the inner one. Exceptions outside IsReadFault pass
            // through unchanged, so a fault in the decoder's own logic, such as a
            // NullReferenceException, is not reported as bad input.
            throw new WireFormatException("Malformed frame: " + e.Message, e);
        }
    }

    /// <summary>The errors that reading bytes from a peer can raise: a number too large, a length beyond the data, nesting too deep.</summary>
    public static bool IsReadFault(Exception e) =>
        e is MessagePackSerializationException or EndOfStreamException or InvalidOperationException or OverflowException or ArgumentException or InsufficientExecutionStackException;

    /// <summary>True for a 36-character lowercase GUID text (8-4-4-4-12 hexadecimal digits).</summary>
    public static bool IsValidUserId(string? userId)
    {
        // The pattern also fails for null, so the loop can index all 36 positions.
        if (userId is not { Length: 36 })
        {
            return false;
        }
        for (var i = 0; i < 36; i++)
        {
            var c = userId[i];
            // Groups of 8, 4, 4, 4 and 12 digits put the hyphens at 8, 8+1+4=13, 18 and 23.
            // Uppercase digits fail, which leaves one accepted spelling per GUID.
            var ok = i is 8 or 13 or 18 or 23 ? c == '-' : c is >= '0' and <= '9' or >= 'a' and <= 'f';
            if (!ok)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Room and lobby names: 1 to 64 printable characters.</summary>
    public static bool IsValidName(string? name) =>
        name is { Length: > 0 and <= MaxNameLength } && !name.Any(char.IsControl);
}
