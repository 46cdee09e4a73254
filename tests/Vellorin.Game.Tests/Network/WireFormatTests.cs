/*
 * Pins down the byte format in which actions, units, positions and factions travel between two
 * devices. Most tests write with the host's serializer, compare the bytes with a block put
 * together by hand from Ascii, Int and Concat, and read it back as host or as guest. Ids are 36
 * ASCII bytes and numbers four little-endian bytes; an action starts with its class name, padded
 * to HeroPowerIdSize. Factions and positions carry player ids, by which the reader decides whether
 * to mirror. The remaining tests check that wrong input is refused, with ArgumentException when
 * writing and WireFormatException when reading.
 */
using System.Buffers.Binary;
using System.Text;
using Vellorin.Game.Network;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using static Vellorin.Game.Tests.Network.WireFixture;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Tests.Network;

public sealed class WireFormatTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the registries are opened before
    /// the test body runs and closed by Dispose after it.
    /// </summary>
    private readonly IDisposable data = UseData();

    public void Dispose() => data.Dispose();

    private static byte[] Ascii(string text) => Encoding.ASCII.GetBytes(text);

    /// <summary>
    /// Builds the expected bytes without the Serializer under test, in the same byte order on any
    /// machine: 258 gives 2, 1, 0, 0.
    /// </summary>
    private static byte[] Int(int value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        return bytes;
    }

    private static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    private static BoardPositionNetSerialization Positions(StaticData device) => new(Params, device, () => BoardSize);

    private static UnitLogicNetSerialization Units(StaticData device) => new(Params, device, () => BoardSize);

    [Fact]
    public void TableHasOneLayoutForEveryConcreteActionClass_AndTheTypeFieldFitsEveryName()
    {
        // Both sides are sorted lists of names, so the comparison below reveals a class without a
        // layout as well as a layout without a class.
        var concrete = ActionNetSerialization.ActionClasses.Where(ActionNetSerialization.NeedsLayout).Select(t => t.Name).Order().ToList();
        var layouts = ActionWireLayouts.All.Select(l => l.Type.Name).Order().ToList();
        Assert.Equal(concrete, layouts);
        Assert.Equal(layouts.Count, layouts.Distinct().Count());
        // A name longer than the field could not be told apart by the reader, so a longer class
        // name calls for a larger HeroPowerIdSize.
        Assert.True(ActionNetSerialization.ActionClasses.Max(t => t.Name.Length) <= Params.HeroPowerIdSize);
        // The lookup by name also knows the classes without a layout, such as HeroPowerAction;
        // reading one of those has to fail at a later step, as the "abstract type" case shows.
        Assert.Equal(ActionNetSerialization.ActionClasses.Count, Actions(Host).actionTypes!.Count);
    }

    [Theory]
    [MemberData(nameof(ConcreteActionClasses), MemberType = typeof(WireFixture))]
    public void EveryActionClass_RoundTripsToTheOtherDeviceAndBack_AndEchoesUnchanged(string className)
    {
        Type type = ActionClass(className);
        // A new action class turns up here by itself through ConcreteActionClasses and fails until
        // it has a sample.
        Assert.True(Samples.TryGetValue(type, out var sample), "Add a sample of " + className + " to WireFixture.Samples.");
        GameAction original = sample();
        ActionNetSerialization host = Actions(Host), guest = Actions(Guest);

        byte[] hostBytes = host.Serialize(original);
        Assert.Equal(className.PadRight(Params.HeroPowerIdSize), Encoding.ASCII.GetString(hostBytes, 0, Params.HeroPowerIdSize));
        // The writer reading its own bytes must find its own id in them and leave factions and
        // positions as they were.
        AssertSameFields(original, host.Deserialize(hostBytes), className + " echo");

        // The guest reads it from its own side; what it sends back reads as the original on the host.
        GameAction atGuest = guest.Deserialize(hostBytes);
        // Only the type is checked here, since the guest's copy rightly differs from the original.
        // On the way back the two mirrorings cancel out: (2, 1) becomes (2, 4) and then (2, 1)
        // again.
        Assert.IsType(type, atGuest);
        AssertSameFields(original, host.Deserialize(guest.Serialize(atGuest)), className + " there and back");
    }

    [Fact]
    public void Primitives_AreLittleEndian32BitValues_AndOnlyOneReadsAsTrue()
    {
        // The lists write a count before their elements, so each one-element list adds 1 and then
        // its value. 12.5 is 0x41480000, stored from its lowest byte as 00 00 48 41.
        var serializer = new Serializer(HostId, GuestId).Add(-2).Add(12.5f).Add(true).Add(false).Add(new List<bool> { true }).Add(new List<int> { 7 });
        Assert.Equal(Concat([0xFE, 0xFF, 0xFF, 0xFF], [0x00, 0x00, 0x48, 0x41], Int(1), Int(0), Int(1), Int(1), Int(1), Int(7)), serializer.GetBytes());
        // The second bool is written as 2 and must read as false. Remaining is 0 at the end only
        // if each read took exactly its own four bytes.
        var reader = new Deserializer(Concat(Int(-2), [0x00, 0x00, 0x48, 0x41], Int(1), Int(2), Int(1), Int(7)), BoardSize, HostId);
        Assert.Equal((-2, 12.5f, true, false), (reader.Int(), reader.Float(), reader.Bool(), reader.Bool()));
        Assert.Equal([7], reader.IntList());
        Assert.Equal(0, reader.Remaining);
    }

    [Fact]
    public void DamageUnitAction_IsExactlyTypeFieldFactionIdSummonIdDamage()
    {
        // The host's Enemy is written as the guest's id. The damage of 258 fills two bytes, 2 and
        // 1, so a wrong byte order would show.
        byte[] bytes = Actions(Host).Serialize(new DamageUnitAction(Factions.Enemy, S1, 258));
        Assert.Equal(Concat(Ascii("DamageUnitAction".PadRight(Params.HeroPowerIdSize)), Ascii(GuestId), Ascii(S1), [2, 1, 0, 0]), bytes);
    }

    [Fact]
    public void SummonUnitAction_BodyFollowsTheWireOrderNotTheConstructorOrder()
    {
        var summon = new SummonUnitAction(Unit, S1, 9, Factions.Enemy, new BoardPosition(2, 5), true, false, 3, 4, -5, true);
        byte[] bytes = Actions(Host).Serialize(summon);
        // GuestId stands for the faction Enemy, and HostId names the writer of the position that
        // follows. Four ids and nine numbers make 4 * 36 + 9 * 4 = 180 bytes, which SummonBodySize
        // has to equal.
        byte[] body = Concat(Ascii(UnitId), Ascii(S1), Int(9), Ascii(GuestId), Ascii(HostId), Int(2), Int(5), Int(1), Int(0), Int(3), Int(4), Int(-5), Int(1));
        Assert.Equal(Concat(Ascii(nameof(SummonUnitAction).PadRight(Params.HeroPowerIdSize)), body), bytes);
        Assert.Equal(ActionWireLayouts.SummonBodySize, body.Length);
        // In a group, the summons follow the count as bare bodies, without a type field of their
        // own.
        byte[] group = Actions(Host).Serialize(new SummonUnitsAction([summon, summon]));
        Assert.Equal(Concat(Ascii(nameof(SummonUnitsAction).PadRight(Params.HeroPowerIdSize)), Int(2), body, body), group);
    }

    [Fact]
    public void UnitDieAction_TypeFieldIsTheNamePaddedWithBlanks()
    {
        byte[] bytes = Actions(Host).Serialize(new UnitDieAction(S2));
        Assert.Equal(Params.HeroPowerIdSize + 36, bytes.Length);
        Assert.Equal("UnitDieAction" + new string(' ', Params.HeroPowerIdSize - 13) + S2, Encoding.ASCII.GetString(bytes));
    }

    [Theory]
    [InlineData(nameof(RecruitAction))]
    [InlineData(nameof(ResetRecruitsAction))]
    public void RecruitBlocks_CarryFourBytesTheReaderIgnores(string className)
    {
        GameAction action = className == nameof(RecruitAction) ? new RecruitAction(Factions.Ally) : new ResetRecruitsAction(Factions.Ally);
        byte[] bytes = Actions(Host).Serialize(action);
        Assert.Equal(Params.HeroPowerIdSize + 36 + 4, bytes.Length);
        // Without the last four bytes the block still reads: the reader never gets to them.
        var read = Actions(Guest).Deserialize(bytes[..^4]);
        // The host wrote Ally, so the guest reads Enemy; this shows that the faction is still
        // decoded from the shortened block.
        Assert.Equal(Factions.Enemy, read is RecruitAction r ? r.faction : ((ResetRecruitsAction)read).faction);
    }

    [Theory]
    // x, y written by the host; what the host (echo) and the guest read on a board of 6 rows.
    [InlineData(2, 0, 2, 0, 2, 5)]
    [InlineData(4, 5, 4, 5, 4, 0)]
    [InlineData(-1, -1, -1, -1, -1, -1)]
    public void Position_IsTheWritersIdThenXAndY_MirroredOnlyOnTheOtherDevice(int x, int y, int echoX, int echoY, int otherX, int otherY)
    {
        // The guest reads row y as 5 - y. The pair (-1, -1) stands for no position and must stay
        // as it is, not turn into row 6.
        byte[] bytes = Positions(Host).Serialize(new BoardPosition(x, y));
        Assert.Equal(Concat(Ascii(HostId), Int(x), Int(y)), bytes);
        Assert.Equal(44, bytes.Length);
        Assert.Equal(new BoardPosition(echoX, echoY), Positions(Host).Deserialize(bytes));
        Assert.Equal(new BoardPosition(otherX, otherY), Positions(Guest).Deserialize(bytes));
    }

    [Theory]
    [InlineData(Factions.Ally, HostId, Factions.Ally, Factions.Enemy)]
    [InlineData(Factions.Enemy, GuestId, Factions.Enemy, Factions.Ally)]
    [InlineData(Factions.None, GuestId, Factions.Enemy, Factions.Ally)]
    public void Faction_TravelsAsAPlayerId(Factions written, string wireId, Factions echo, Factions atOther)
    {
        // A faction has two possible ids on the wire, so None is written like Enemy and does not
        // survive the trip: the host reads Enemy, the guest Ally.
        byte[] bytes = new Serializer(HostId, GuestId).Add(written).GetBytes();
        Assert.Equal(wireId, Encoding.ASCII.GetString(bytes));
        Assert.Equal(echo, new Deserializer(bytes, BoardSize, HostId).Faction());
        Assert.Equal(atOther, new Deserializer(bytes, BoardSize, GuestId).Faction());
        // Any id but the reader's own reads as Enemy, never as an error.
        Assert.Equal(Factions.Enemy, new Deserializer(Ascii(S3), BoardSize, HostId).Faction());
    }

    [Fact]
    public void EmptyLists_AreACountOfZero_AndAPositionListStillCarriesTheWritersId()
    {
        byte[] positions = new Serializer(HostId, GuestId).Add(new List<BoardPosition>()).GetBytes();
        Assert.Equal(Concat(Int(0), Ascii(HostId)), positions);
        // The 77 behind the empty list proves that the reader also skips the writer's id. If it
        // stopped after the count, the next number would come from the text of the id.
        var reader = new Deserializer(Concat(positions, Int(77)), BoardSize, GuestId);
        Assert.Empty(reader.BoardPositionList());
        Assert.Equal(77, reader.Int());

        Assert.Equal(Int(0), new Serializer(HostId, GuestId).Add(new List<string>()).GetBytes());
        Assert.Equal(Int(0), new Serializer(HostId, GuestId).Add(new List<UnitLogic>()).GetBytes());
        Assert.Equal(Int(0), new Serializer(HostId, GuestId).Add(new List<int>()).GetBytes());
    }

    [Fact]
    public void PositionList_CarriesTheWritersIdOnce_AndEveryPairIsMirroredByIt()
    {
        // Writing the id once makes three positions take 4 + 36 + 3 * 8 = 64 bytes, where three
        // single blocks would take 132.
        byte[] bytes = new Serializer(HostId, GuestId).Add(new List<BoardPosition> { new(1, 0), new(-1, -1), new(3, 4) }).GetBytes();
        Assert.Equal(Concat(Int(3), Ascii(HostId), Int(1), Int(0), Int(-1), Int(-1), Int(3), Int(4)), bytes);
        Assert.Equal([new(1, 5), new(-1, -1), new(3, 1)], new Deserializer(bytes, BoardSize, GuestId).BoardPositionList());
    }

    [Fact]
    public void Unit_Is172Bytes_And176AsCustomType_WithItsNineFieldsInOrder()
    {
        UnitLogic unit = NewUnit(S1, Factions.Ally, new BoardPosition(3, 1));
        byte[] block = new Serializer(HostId, GuestId).Add(unit).GetBytes();
        // Four ids (unit, summon, faction, writer of the position) and seven numbers give 4 * 36 +
        // 7 * 4 = 172 bytes.
        Assert.Equal(Concat(Ascii(UnitId), Ascii(S1), Int(7), Ascii(HostId), Ascii(HostId), Int(3), Int(1), Int(2), Int(11), Int(-3), Int(2)), block);
        Assert.Equal(172, block.Length);

        // The custom type puts a 1 in front to say that a unit follows, which adds four bytes and
        // leaves room for null.
        byte[] custom = Units(Host).Serialize(unit);
        Assert.Equal(Concat(Int(1), block), custom);
        Assert.Equal(176, custom.Length);

        UnitLogic atGuest = Units(Guest).Deserialize(custom)!;
        Assert.Equal((Factions.Enemy, new BoardPosition(3, 4), 2, 11, -3, 2, 7), (atGuest.Faction, atGuest.Position, atGuest.Level, atGuest.AttackModifier, atGuest.HealthModifier, atGuest.RecruitmentPosition, atGuest.SummonTurnId));
        // Health is not sent but taken from the unit's data: level 2 selects index 1, which is 5.
        // The modifier of -3 travels separately and is not included.
        Assert.Equal(Unit.baseHealthByLevel[1], atGuest.Health);
    }

    [Fact]
    public void NullUnit_IsFourZeroBytes_AndReadsBackAsNull()
    {
        byte[] bytes = Units(Host).Serialize(null);
        Assert.Equal(Int(0), bytes);
        Assert.Null(Units(Guest).Deserialize(bytes));
        // Only exactly 1 means "a unit follows".
        Assert.Null(Units(Guest).Deserialize(Int(2)));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("short-id")]
    [InlineData("11111111-1111-4111-8111-1111111111112")]
    public void WritingAnIdOfTheWrongLength_IsRefused(string? id)
    {
        // The cases are null, 8 characters and 37 characters. Assert.Throws wants exactly
        // ArgumentException, so a derived type such as ArgumentNullException would fail the null
        // case.
        var error = Assert.Throws<ArgumentException>(() => Actions(Host).Serialize(new UnitDieAction(id!)));
        Assert.Contains("id", error.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void NonAsciiCharactersBecomeQuestionMarks_KeepingTheWidth()
    {
        // The replaced letter is a single character and becomes a single byte, so the id keeps its
        // 36 bytes and the fields behind it stay in place. UTF-8 would need two bytes for it.
        string id = "é" + S1[1..];
        Assert.Equal("?" + S1[1..], Encoding.ASCII.GetString(new Serializer(HostId, GuestId).Add(id).GetBytes()));
    }

    [Fact]
    public void ObjectsThatAreNoKnownActionClass_AreRefusedWhenWritten()
    {
        var error = Assert.Throws<ArgumentException>(() => Actions(Host).Serialize("not an action"));
        Assert.StartsWith("No serialize method for this type: not an action", error.Message);
        Assert.Throws<ArgumentException>(() => Positions(Host).Serialize(3));
    }

    [Theory]
    [InlineData("truncated id")]
    [InlineData("unknown type")]
    [InlineData("abstract type")]
    [InlineData("negative count")]
    [InlineData("huge count")]
    [InlineData("unknown unit")]
    [InlineData("empty")]
    public void MalformedBlocks_RaiseWireFormatException(string fault)
    {
        var host = Actions(Host);
        // Each arm breaks the block at a different step: cutting a byte leaves 35 of 36 for the
        // id, and the huge count promises far more units than the 200 bytes behind it can hold.
        // For the unknown unit, the first byte after the type field is changed, so the id starts
        // with f instead of c and is not in the registry. "empty" takes the default arm, as a
        // misspelled case would.
        byte[] bytes = fault switch
        {
            "truncated id" => host.Serialize(new UnitDieAction(S1))[..^1],
            "unknown type" => Ascii("NoSuchAction".PadRight(Params.HeroPowerIdSize) + S1),
            // A known class without a layout of its own (the base of the hero power actions).
            "abstract type" => Ascii("HeroPowerAction".PadRight(Params.HeroPowerIdSize) + S1 + S2),
            "negative count" => Concat(Ascii(nameof(UnitsDieAction).PadRight(Params.HeroPowerIdSize)), Int(-1)),
            "huge count" => Concat(Ascii(nameof(NewHandAction).PadRight(Params.HeroPowerIdSize)), Int(int.MaxValue), new byte[200]),
            "unknown unit" => host.Serialize(new SummonUnitAction(Unit, S1, 1, Factions.Ally, new(0, 0), true, true, 1, 0, 0, false)).Select((b, i) => i == Params.HeroPowerIdSize ? (byte)'f' : b).ToArray(),
            _ => [],
        };
        // The exact type is required, so an index, lookup or memory exception escaping from the
        // reader fails the test.
        var error = Assert.Throws<WireFormatException>(() => host.Deserialize(bytes));
        Assert.False(string.IsNullOrWhiteSpace(error.Message));
    }
}
