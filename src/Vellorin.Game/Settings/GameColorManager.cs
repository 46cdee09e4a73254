using Vellorin.Engine.Backends;

namespace Vellorin.Game.Settings;

/// <summary>
/// Holds the colour table in use. The colour-blind-safe table replaces the standard one when the player
/// chooses it; figures, tiles and hints built after the switch take its colours.
/// </summary>
public static class GameColorManager
{
    private static readonly GameColorTable StandardTable = GameColorTable.Standard();
    private static readonly GameColorTable ColorBlindTable = GameColorTable.ColorBlindSafe();

    public static GameColorTable Table { get; private set; } = StandardTable;

    public static bool ColorBlindSafe
    {
        get => Table == ColorBlindTable;
        set => Table = value ? ColorBlindTable : StandardTable;
    }

    public static ColorRgba GetColor(GameColor color) => color switch
    {
        GameColor.Orange => Table.orange,
        GameColor.Yellow => Table.yellow,
        GameColor.Green => Table.green,
        GameColor.Blue => Table.blue,
        GameColor.Black => Table.black,
        GameColor.White => Table.white,
        GameColor.Red => Table.red,
        GameColor.Gray => Table.gray,
        GameColor.Brown => Table.brown,
        GameColor.FireRed => Table.fireRed,
        GameColor.Navy => Table.navy,
        GameColor.DarkBrown => Table.darkBrown,
        GameColor.DarkGreen => Table.darkGreen,
        _ => throw new ArgumentOutOfRangeException(nameof(color), color, "Expected color does not exist"),
    };
}
