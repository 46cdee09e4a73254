using Vellorin.Engine.Backends;

namespace Vellorin.Game.Settings;

/// <summary>One colour per <see cref="GameColor"/>.</summary>
public sealed class GameColorTable
{
    public ColorRgba orange, yellow, green, blue, black, white, red, gray, brown, fireRed, navy, darkBrown, darkGreen;

    /// <summary>The game's own colours: allies blue, enemies fire red, good hints green, bad ones red.</summary>
    public static GameColorTable Standard() => new()
    {
        orange = new(255, 110, 70),
        yellow = new(240, 196, 72),
        green = new(110, 235, 120),
        blue = new(52, 118, 232),
        black = new(20, 20, 24),
        white = new(240, 240, 236),
        red = new(240, 70, 60),
        gray = new(130, 130, 140),
        brown = new(140, 98, 82),
        fireRed = new(232, 96, 28),
        navy = new(78, 104, 140),
        darkBrown = new(96, 64, 44),
        darkGreen = new(40, 110, 60),
    };

    /// <summary>
    /// Colours that stay apart for red-green and blue-yellow colour blindness (after Okabe and Ito): green
    /// hints become sky blue, red ones vermillion, enemies orange against deep-blue allies.
    /// </summary>
    public static GameColorTable ColorBlindSafe() => new()
    {
        orange = new(230, 159, 0),
        yellow = new(240, 228, 66),
        green = new(86, 180, 233),
        blue = new(0, 114, 178),
        black = new(20, 20, 24),
        white = new(240, 240, 236),
        red = new(213, 94, 0),
        gray = new(130, 130, 140),
        brown = new(150, 110, 60),
        fireRed = new(230, 159, 0),
        navy = new(60, 100, 150),
        darkBrown = new(110, 80, 40),
        darkGreen = new(0, 158, 115),
    };
}
