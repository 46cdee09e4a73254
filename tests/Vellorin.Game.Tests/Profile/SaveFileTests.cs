/*
 * Pins down the bytes SaveFile produces and the reasons it gives for refusing others. The header
 * holds the magic, the format version, the body length and the checksum, and a MessagePack map
 * follows. Most tests encode the sample profile, alter or cut the bytes, and expect Decode to
 * throw a SaveFileException whose message names the check that failed. Where the body itself must
 * be odd, Frame puts a correct header around it so that the earlier checks pass.
 */
using System.Buffers.Binary;
using MessagePack;
using Vellorin.Game.Profile;

namespace Vellorin.Game.Tests.Profile;

public class SaveFileTests
{
    [Fact]
    public void RoundTripKeepsEveryField()
    {
        var data = ProfileAssert.Sample();
        var back = SaveFile.Decode(SaveFile.Encode(data));
        ProfileAssert.Equal(data, back);
        // This id is stored with the status false, so the lookup must give false after a round
        // trip although the id is known.
        Assert.False(back.heroesPlayerData.IsHeroUnlocked("e4eaaaf2-d142-11e1-b3e4-080027620cdd"));
        Assert.True(back.heroesPlayerData.IsHeroUnlocked("886313e1-3b8a-5372-9b90-0c9aee199e5d"));
    }

    [Fact]
    public void HeaderHoldsMagicVersionLengthAndChecksum()
    {
        byte[] bytes = SaveFile.Encode(ProfileAssert.Sample());
        Assert.Equal("VSAV"u8.ToArray(), bytes[..4]);
        Assert.Equal(SaveFile.CurrentFormatVersion, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal(2, SaveFile.CurrentFormatVersion);
        Assert.Equal(bytes.Length - SaveFile.HeaderLength, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8)));
        // The checksum covers the body and not the header, so a header field can be changed in a
        // test without making the checksum wrong.
        Assert.Equal(Crc32.Compute(bytes.AsSpan(SaveFile.HeaderLength)), BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(12)));
        Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8)); // the standard check value
    }

    [Fact]
    public void BodyIsAMapOfFieldNamesWithNoTypeNames()
    {
        byte[] bytes = SaveFile.Encode(ProfileAssert.Sample());
        string json = MessagePackSerializer.ConvertToJson(bytes.AsMemory(SaveFile.HeaderLength));
        foreach (string field in new[] { "numberOfGamesPlayed", "timeSpentInGame", "gamesWon", "gamesLost", "surrenders",
                     "puzzlePlayerData", "puzzleLevelIds", "puzzleLevelStatuses", "puzzleLevelStatusById",
                     "heroesPlayerData", "heroesIds", "heroesStatuses", "heroesStatusesById" })
            Assert.Contains($"\"{field}\":", json, StringComparison.Ordinal);
        // The namespace would appear here if the serializer had written type names; renaming a
        // class could then make old saves unreadable.
        Assert.DoesNotContain("Vellorin", json, StringComparison.Ordinal);
    }

    public static TheoryData<string, byte[], string> DamagedFiles()
    {
        byte[] good = SaveFile.Encode(ProfileAssert.Sample());
        var random = new Random(20261222);
        byte[] noise = new byte[300];
        random.NextBytes(noise);
        byte[] flipped = (byte[])good.Clone();
        // The fifth byte from the end lies in the body. The length stays right, so the checksum is
        // what must catch the change.
        flipped[^5] ^= 0x20;
        byte[] extra = [.. good, 0];
        var inconsistent = new PlayerData();
        // Two ids but one status, encoded with a valid header and checksum, so that the comparison
        // of the list lengths is what rejects it.
        inconsistent.heroesPlayerData.heroesIds = ["a", "b"];
        inconsistent.heroesPlayerData.heroesStatuses = [true];
        byte[] zeroVersion = (byte[])good.Clone();
        BinaryPrimitives.WriteInt32LittleEndian(zeroVersion.AsSpan(4), 0);
        byte[] nilBody = Frame(MessagePackSerializer.Serialize<object?>(null));
        // A text where a number belongs. MessagePack can read the map itself, but not as a
        // profile.
        byte[] wrongShape = Frame(MessagePackSerializer.Serialize(new Dictionary<string, object> { ["gamesWon"] = "many" }));

        // Each case gives the text its error must contain. The limits are deliberate: three bytes
        // can't hold the magic and are "not a save file", while four correct ones are a save file
        // that is "truncated".
        var data = new TheoryData<string, byte[], string>
        {
            { "random bytes", noise, "not a save file" },
            { "too short for the magic", good[..3], "not a save file" },
            { "magic only", good[..4], "truncated" },
            { "header cut", good[..10], "truncated" },
            { "body cut in the middle", good[..(good.Length / 2)], "truncated" },
            { "last byte missing", good[..^1], "truncated" },
            { "byte flipped", flipped, "checksum" },
            { "trailing byte", extra, "unexpected bytes" },
            { "lists of different lengths", SaveFile.Encode(inconsistent), "heroesIds and heroesStatuses must have the same number of elements" },
            { "version 0", zeroVersion, "invalid format version" },
            { "nil body", nilBody, "no profile" },
            { "field of the wrong type", wrongShape, "can't be read" },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFileIsRejectedWithItsReason(string name, byte[] bytes, string reason)
    {
        var e = Assert.Throws<SaveFileException>(() => SaveFile.Decode(bytes));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        // The two kinds of failure must stay apart, because the store moves a damaged file aside
        // but leaves a newer one where it is.
        Assert.False(e.IsFromNewerVersion, name);
    }

    [Fact]
    public void EveryTruncationIsRejected()
    {
        byte[] good = SaveFile.Encode(ProfileAssert.Sample());
        // Starts at length 0: Decode refuses empty input, even though the store takes an empty
        // file for a new profile before it gets that far.
        for (int length = 0; length < good.Length; length++)
            Assert.Throws<SaveFileException>(() => SaveFile.Decode(good.AsMemory(0, length)));
    }

    [Fact]
    public void FileFromANewerFormatIsRefusedAndSaysSo()
    {
        byte[] future = SaveFile.Encode(ProfileAssert.Sample(), SaveFile.CurrentFormatVersion + 1);
        future[^1] ^= 0xFF; // whatever a newer format holds behind its version, it is not parsed
        // The last byte is broken too, yet the error is about the version. So the version has to
        // be checked before the checksum.
        var e = Assert.Throws<SaveFileException>(() => SaveFile.Decode(future));
        Assert.True(e.IsFromNewerVersion);
        Assert.Equal(SaveFile.CurrentFormatVersion + 1, e.NewerFormatVersion);
        Assert.Equal("The save file was written by a newer version of the game (save format 3; this version reads formats up to 2).", e.Message);
    }

    /// <summary>
    /// Wraps a body in a header with the right length and checksum, leaving the body's content as
    /// the one thing Decode can object to.
    /// </summary>
    private static byte[] Frame(byte[] body)
    {
        var bytes = new byte[SaveFile.HeaderLength + body.Length];
        "VSAV"u8.CopyTo(bytes);
        // Format 1 is older than the current 2 but still accepted; otherwise these cases would
        // fail on their version and never reach the body.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 1);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), body.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(12), Crc32.Compute(body));
        body.CopyTo(bytes.AsSpan(SaveFile.HeaderLength));
        return bytes;
    }
}
