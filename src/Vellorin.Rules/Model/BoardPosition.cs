using System.Globalization;

namespace Vellorin.Rules.Model;

/// <summary>A tile of the board: x = column from 0 at the left, y = row from 0 at the Ally edge.</summary>
public readonly struct BoardPosition : IEquatable<BoardPosition>
{
    public readonly int x;
    public readonly int y;

    public BoardPosition(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    /// <summary>Stands for no tile (the hero's place, a withdrawn unit without a recorded tile).</summary>
    public static BoardPosition UndefinedPosition => new(-1, -1);

    public static BoardPosition Left => new(-1, 0);

    public static BoardPosition Up => new(0, 1);

    public static BoardPosition Down => new(0, -1);

    public static BoardPosition Right => new(1, 0);

    public static BoardPosition One => new(1, 1);

    public static BoardPosition operator +(BoardPosition a, BoardPosition b) => new(a.x + b.x, a.y + b.y);

    public static bool operator ==(BoardPosition a, BoardPosition b) => a.x == b.x && a.y == b.y;

    public static bool operator !=(BoardPosition a, BoardPosition b) => !(a == b);

    public static BoardPosition Add(BoardPosition a, BoardPosition b) => a + b;

    public bool Equals(BoardPosition other) => this == other;

    public override bool Equals(object? obj) => obj is BoardPosition other && this == other;

    public override int GetHashCode() => HashCode.Combine(x, y);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({x}, {y})");
}
