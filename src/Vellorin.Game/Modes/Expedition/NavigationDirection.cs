/*
 * Names the steps on the map grid and turns them into offsets, with rows growing upwards: from (2,
 * 3), Up leads to (2, 4).
 */
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Expedition;

/// <summary>A step of the leader on the map grid.</summary>
public enum NavigationDirection
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
    /// <summary>
    /// Means no direction is chosen; Step throws on it, so callers must sort it out first.
    /// </summary>
    None = 4,
}

/// <summary>The (column, row) step of each direction.</summary>
public static class NavigationDirections
{
    /// <summary>
    /// None is left out, so every entry can be passed to Step.
    /// </summary>
    public static readonly NavigationDirection[] All = [NavigationDirection.Up, NavigationDirection.Down, NavigationDirection.Left, NavigationDirection.Right];

    public static BoardPosition Step(NavigationDirection direction) => direction switch
    {
        NavigationDirection.Up => new BoardPosition(0, 1),
        NavigationDirection.Down => new BoardPosition(0, -1),
        NavigationDirection.Left => new BoardPosition(-1, 0),
        NavigationDirection.Right => new BoardPosition(1, 0),
        _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, "Not a step direction."),
    };
}
