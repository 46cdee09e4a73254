using System.Buffers.Binary;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Network;

/// <summary>
/// Writes the primitive fields of the custom wire types: little-endian 32-bit numbers, fixed-width ASCII
/// ids, factions as the writer's player ids and positions tagged with the writer's id, so that the reader
/// can turn them to its own point of view. Every Add returns the serializer, so calls chain.
/// </summary>
public sealed class Serializer
{
    public readonly string allyId;
    public readonly string enemyId;
    private readonly int guidSize;
    private byte[] result;
    private int length;

    public Serializer(string allyId, string enemyId, int guidSize = 36, int capacity = 256)
    {
        this.allyId = allyId;
        this.enemyId = enemyId;
        this.guidSize = guidSize;
        result = new byte[Math.Max(16, capacity)];
    }

    public int Length => length;

    /// <summary>The bytes written so far.</summary>
    public byte[] GetBytes() => result.AsSpan(0, length).ToArray();

    public Serializer Add(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);
        return this;
    }

    public Serializer Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

    public Serializer Add(bool value) => Add(value ? 1 : 0);

    /// <summary>An id: exactly the id width in characters, written as ASCII with no length and no terminator.</summary>
    public Serializer Add(string id)
    {
        if (id is null) throw new ArgumentException("Cannot write a null id.", nameof(id));
        if (id.Length != guidSize)
        {
            // A shorter or longer id would shift every later field of the block.
            throw new ArgumentException("Cannot write id \"" + id + "\": ids on the wire have exactly " + guidSize + " characters, this one has " + id.Length + ".", nameof(id));
        }
        return AddAscii(id);
    }

    /// <summary>The action type field: the class name padded with blanks to the field width; names are never cut.</summary>
    public Serializer AddActionType(string paddedName) => AddAscii(paddedName);

    public Serializer Add(Factions faction) => Add(faction == Factions.Ally ? allyId : enemyId);

    public Serializer Add(BoardPosition position) => Add(allyId).Add(position.x).Add(position.y);

    /// <summary>x and y only, for lists that carry the writer's id once.</summary>
    public Serializer AddPair(BoardPosition position) => Add(position.x).Add(position.y);

    public Serializer Add(IReadOnlyList<string> ids)
    {
        Add(ids.Count);
        foreach (string id in ids) Add(id);
        return this;
    }

    public Serializer Add(IReadOnlyList<BoardPosition> positions)
    {
        Add(positions.Count).Add(allyId);
        foreach (BoardPosition position in positions) AddPair(position);
        return this;
    }

    public Serializer Add(IReadOnlyList<int> values)
    {
        Add(values.Count);
        foreach (int value in values) Add(value);
        return this;
    }

    public Serializer Add(IReadOnlyList<bool> values)
    {
        Add(values.Count);
        foreach (bool value in values) Add(value);
        return this;
    }

    public Serializer Add(UnitData unitData) => Add(unitData.unitId);

    public Serializer Add(HeroData heroData) => Add(heroData.heroId);

    public Serializer Add(UnitLogic unit) =>
        Add(unit.UnitId).Add(unit.SummonId).Add(unit.SummonTurnId).Add(unit.Faction).Add(unit.Position)
            .Add(unit.Level).Add(unit.AttackModifier).Add(unit.HealthModifier).Add(unit.RecruitmentPosition);

    public Serializer Add(IReadOnlyList<UnitLogic> units)
    {
        Add(units.Count);
        foreach (UnitLogic unit in units) Add(unit);
        return this;
    }

    private Serializer AddAscii(string text)
    {
        Span<byte> target = Reserve(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            target[i] = c < 128 ? (byte)c : (byte)'?';
        }
        return this;
    }

    private Span<byte> Reserve(int count)
    {
        if (length + count > result.Length) Array.Resize(ref result, Math.Max(result.Length * 2, length + count));
        Span<byte> span = result.AsSpan(length, count);
        length += count;
        return span;
    }
}
