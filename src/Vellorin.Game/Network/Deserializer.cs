using System.Buffers.Binary;
using System.Text;
using Vellorin.Rules.Model;
using HeroDataAsset = Vellorin.Rules.Model.HeroData;
using UnitDataAsset = Vellorin.Rules.Model.UnitData;
using UnitLogicValue = Vellorin.Rules.Model.UnitLogic;

namespace Vellorin.Game.Network;

/// <summary>
/// Reads what <see cref="Serializer"/> wrote, from the reader's point of view: factions become Ally only
/// for the reader's own id, and positions written by the other device are mirrored to the reader's board.
/// Every malformed block (too short, impossible counts, unknown data ids) raises
/// <see cref="WireFormatException"/> before anything large is allocated.
/// </summary>
public sealed class Deserializer
{
    /// <summary>Bytes of a unit in a block: two ids, turn, faction id, a position, four ints.</summary>
    public const int UnitBlockSize = 36 + 36 + 4 + 36 + 44 + 4 * 4;

    public readonly BoardPosition boardSize;
    public readonly int guidSize;
    public readonly int heroPowerIdSize;
    public readonly int intSize;
    private readonly byte[] stream;
    private readonly string allyId;
    private int cursor;

    public Deserializer(byte[] stream, BoardPosition boardSize, string allyId, NetworkParams networkParams)
        : this(stream, boardSize, allyId, networkParams.GuidSize, networkParams.HeroPowerIdSize, networkParams.IntSize) { }

    public Deserializer(byte[] stream, BoardPosition boardSize, string allyId, int guidSize = 36, int heroPowerIdSize = 48, int intSize = 4)
    {
        this.stream = stream ?? throw new WireFormatException("No bytes to read.");
        this.boardSize = boardSize;
        this.allyId = allyId;
        this.guidSize = guidSize;
        this.heroPowerIdSize = heroPowerIdSize;
        this.intSize = intSize;
    }

    /// <summary>Bytes not read yet.</summary>
    public int Remaining => stream.Length - cursor;

    public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(intSize, "an int"));

    public float Float() => BitConverter.Int32BitsToSingle(BinaryPrimitives.ReadInt32LittleEndian(Take(intSize, "a float")));

    /// <summary>True only for exactly 1.</summary>
    public bool Bool() => Int() == 1;

    public string Guid() => Encoding.ASCII.GetString(Take(guidSize, "an id"));

    /// <summary>The action type field, blanks included.</summary>
    public string HeroPowerId() => Encoding.ASCII.GetString(Take(heroPowerIdSize, "an action type"));

    public List<int> IntList()
    {
        int count = Count(intSize, "ints");
        var list = new List<int>(count);
        for (int i = 0; i < count; i++) list.Add(Int());
        return list;
    }

    public List<string> GuidList()
    {
        int count = Count(guidSize, "ids");
        var list = new List<string>(count);
        for (int i = 0; i < count; i++) list.Add(Guid());
        return list;
    }

    /// <summary>Ally for the reader's own id, Enemy for any other id.</summary>
    public Factions Faction() => Guid() == allyId ? Factions.Ally : Factions.Enemy;

    public UnitDataAsset UnitData()
    {
        string id = Guid();
        if (!UnitsData.Instance.Contains(id)) throw new WireFormatException("Unknown unit data id \"" + Printable(id) + "\".");
        return UnitsData.GetByUnitId(id);
    }

    public HeroDataAsset HeroData()
    {
        string id = Guid();
        if (!HeroesData.Instance.Contains(id)) throw new WireFormatException("Unknown hero data id \"" + Printable(id) + "\".");
        return HeroesData.GetByHeroId(id);
    }

    /// <summary>A position tagged with its writer's id, turned to the reader's point of view.</summary>
    public BoardPosition BoardPosition()
    {
        string playerId = Guid();
        return AdjustPositionByFaction(playerId, IntPair());
    }

    /// <summary>x and y, as written.</summary>
    public BoardPosition IntPair()
    {
        int x = Int();
        int y = Int();
        return new BoardPosition(x, y);
    }

    /// <summary>Count, the writer's id (present even for an empty list), then the pairs.</summary>
    public List<BoardPosition> BoardPositionList()
    {
        int count = Int();
        string playerId = Guid();
        CheckCount(count, 2 * intSize, "positions");
        var list = new List<BoardPosition>(count);
        for (int i = 0; i < count; i++) list.Add(AdjustPositionByFaction(playerId, IntPair()));
        return list;
    }

    public UnitLogicValue UnitLogic()
    {
        string unitId = Guid();
        string summonId = Guid();
        int summonTurnId = Int();
        Factions faction = Faction();
        BoardPosition position = BoardPosition();
        int level = Int();
        int attackModifier = Int();
        int healthModifier = Int();
        int recruitmentPosition = Int();
        if (!UnitsData.Instance.Contains(unitId)) throw new WireFormatException("Unknown unit data id \"" + Printable(unitId) + "\".");
        return new UnitLogicValue(unitId, summonId, summonTurnId, faction, position, level, attackModifier, healthModifier)
        {
            RecruitmentPosition = recruitmentPosition,
        };
    }

    public List<UnitLogicValue> UnitLogicList()
    {
        int count = Count(UnitBlockSize, "units");
        var list = new List<UnitLogicValue>(count);
        for (int i = 0; i < count; i++) list.Add(UnitLogic());
        return list;
    }

    /// <summary>Mirrors a position written from the other player's point of view; the reader's own echo stays as it is.</summary>
    public BoardPosition AdjustPositionByFaction(string playerId, BoardPosition position) =>
        playerId == allyId ? position : MathPlus.GetReversedBoardPosition(boardSize, position);

    /// <summary>
    /// Reads a count and checks it against the bytes left, so that a forged count can never make the
    /// reader allocate more than the block itself could hold.
    /// </summary>
    public int Count(int minimumElementSize, string what)
    {
        int count = Int();
        CheckCount(count, minimumElementSize, what);
        return count;
    }

    private void CheckCount(int count, int minimumElementSize, string what)
    {
        if (count < 0) throw new WireFormatException("Negative count " + count + " of " + what + " at byte " + (cursor - intSize) + ".");
        if ((long)count * minimumElementSize > Remaining)
        {
            throw new WireFormatException("Block claims " + count + " " + what + " but only " + Remaining + " bytes remain.");
        }
    }

    private ReadOnlySpan<byte> Take(int size, string what)
    {
        if (size > Remaining)
        {
            throw new WireFormatException("Block of " + stream.Length + " bytes ends at byte " + cursor + " where " + what + " of " + size + " bytes was expected.");
        }
        var span = new ReadOnlySpan<byte>(stream, cursor, size);
        cursor += size;
        return span;
    }

    /// <summary>An id from the wire made safe to show in a message.</summary>
    internal static string Printable(string text)
    {
        var builder = new StringBuilder(text.Length);
        foreach (char c in text) builder.Append(c is >= ' ' and < (char)127 ? c : '?');
        return builder.ToString();
    }
}
