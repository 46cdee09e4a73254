using System.Buffers.Binary;
using MessagePack;

namespace Vellorin.Game.Profile;

/// <summary>
/// The byte layout of the save file: a 16-byte header, then the profile as MessagePack with string keys
/// (class fields by name, typed values).
///
/// Header (little-endian): magic "VSAV", format version (int32), body length (int32), CRC-32 of the body (uint32).
/// The version comes right after the magic so that a later format may change everything behind it and still
/// read this one. The body is read with the standard resolver only: no type is ever named by the file.
/// </summary>
public static class SaveFile
{
    public const int CurrentFormatVersion = 2;
    public const int HeaderLength = 16;

    private static ReadOnlySpan<byte> Magic => "VSAV"u8;

    private static readonly MessagePackSerializerOptions Options =
        MessagePackSerializerOptions.Standard.WithSecurity(MessagePackSecurity.UntrustedData);

    /// <summary>Encodes the profile as it stands; callers run <see cref="PlayerData.PrepareSerialization"/> first.</summary>
    public static byte[] Encode(PlayerData data) => Encode(data, CurrentFormatVersion);

    internal static byte[] Encode(PlayerData data, int formatVersion)
    {
        byte[] body = MessagePackSerializer.Serialize(data, Options);
        var bytes = new byte[HeaderLength + body.Length];
        Magic.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), formatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), body.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(12), Crc32.Compute(body));
        body.CopyTo(bytes.AsSpan(HeaderLength));
        return bytes;
    }

    /// <summary>Decodes and initialises a profile, or throws <see cref="SaveFileException"/> saying why it can't.</summary>
    public static PlayerData Decode(ReadOnlyMemory<byte> bytes)
    {
        ReadOnlySpan<byte> span = bytes.Span;
        if (span.Length < 4 || !span[..4].SequenceEqual(Magic))
            throw new SaveFileException("The file is not a save file (unknown header).");
        if (span.Length < 8)
            throw new SaveFileException("The save file is truncated (incomplete header).");
        int version = BinaryPrimitives.ReadInt32LittleEndian(span[4..]);
        if (version > CurrentFormatVersion)
            throw new SaveFileException($"The save file was written by a newer version of the game (save format {version}; this version reads formats up to {CurrentFormatVersion}).", version);
        return version switch
        {
            // Format 2 added the expedition progress; a format 1 profile has none yet and gets an empty one.
            1 => UpgradeFrom1(DecodeVersion1(bytes)),
            2 => DecodeVersion1(bytes),
            _ => throw new SaveFileException($"The save file has an invalid format version ({version})."),
        };
    }

    private static PlayerData UpgradeFrom1(PlayerData data)
    {
        data.expeditionPlayerData = new ExpeditionPlayerData();
        data.expeditionPlayerData.Init();
        return data;
    }

    /// <summary>Formats 1 and 2 share the header and the body's encoding; only the profile's fields differ.</summary>
    private static PlayerData DecodeVersion1(ReadOnlyMemory<byte> bytes)
    {
        ReadOnlySpan<byte> span = bytes.Span;
        if (span.Length < HeaderLength)
            throw new SaveFileException("The save file is truncated (incomplete header).");
        int bodyLength = BinaryPrimitives.ReadInt32LittleEndian(span[8..]);
        uint crc = BinaryPrimitives.ReadUInt32LittleEndian(span[12..]);
        int actual = span.Length - HeaderLength;
        if (bodyLength < 0 || bodyLength > actual)
            throw new SaveFileException($"The save file is truncated ({actual} of {bodyLength} bytes of content).");
        if (bodyLength < actual)
            throw new SaveFileException($"The save file has {actual - bodyLength} unexpected bytes after its content.");
        ReadOnlyMemory<byte> body = bytes[HeaderLength..];
        if (Crc32.Compute(body.Span) != crc)
            throw new SaveFileException("The save file is damaged (checksum mismatch).");

        PlayerData? data;
        try
        {
            data = MessagePackSerializer.Deserialize<PlayerData>(body, Options, out int read);
            if (read != bodyLength)
                throw new SaveFileException("The save file's content does not fill its declared length.");
        }
        catch (MessagePackSerializationException e)
        {
            throw new SaveFileException("The save file's content can't be read: " + e.Message, e);
        }
        if (data is null) throw new SaveFileException("The save file holds no profile.");
        try
        {
            data.Init();
        }
        catch (Exception e) when (e is ApplicationException or ArgumentException)
        {
            // Lists of different lengths, or a null id: the profile is unusable as it stands.
            throw new SaveFileException("The save file's profile is inconsistent: " + e.Message, e);
        }
        return data;
    }
}
