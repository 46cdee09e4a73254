namespace Vellorin.Engine.Fonts;

/// <summary>The characters our texts use: printable ASCII, Latin-1 and the French typographic extras.</summary>
public static class FrenchGlyphs
{
    private static readonly int[] extras =
    [
        0x0152, 0x0153, // Œ œ
        0x0178, // Ÿ
        0x2018, 0x2019, 0x201C, 0x201D, 0x201E, // ‘ ’ “ ” „
        0x2026, 0x2013, 0x2014, // … – —
        0x2022, 0x20AC, 0x2039, 0x203A, // • € ‹ ›
        0x00A0, 0x202F, // no-break spaces before French punctuation
        0x2190, 0x2192, 0x2191, 0x2193, // arrows for hints
        0x2605, 0x2606, 0x2665, 0x2694, // ★ ☆ ♥ ⚔ (drawn when the font has them)
        0x25BC, 0x261D, // ▼ ☝ the tutorial's pointing arrow and hand
        0x25C0, 0x25B6, 0x2714, // ◀ ▶ ✔ the replay viewer's step buttons, the puzzles' solved mark
    ];

    /// <summary>Every codepoint to bake into the font atlas, without duplicates.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA1; c <= 0xFF; c++) list.Add(c);
        foreach (var c in extras) if (!list.Contains(c)) list.Add(c);
        return [.. list];
    }
}
