namespace Vellorin.Game.Settings;

/// <summary>The named colours of the game; their values come from the colour table in use.</summary>
public enum GameColor
{
    Orange = 0,
    Yellow = 1,
    Green = 2,
    Blue = 3,
    Black = 4,
    White = 5,
    Red = 6,
    Gray = 7,
    Brown = 8,
    FireRed = 9,
    Navy = 10,
    DarkBrown = 11,
    DarkGreen = 12,
}
