/*
 * Looks up fonts on the machine running the tests, so null is an accepted answer, and checks that
 * the glyph list covers French typography.
 */
using Vellorin.Engine.Fonts;

namespace Vellorin.Engine.Tests.Fonts;

public class FontLocatorTests
{
    [Fact]
    public void FindsATrueTypeFileOrNothing()
    {
        var path = FontLocator.Find();
        if (path == null) return; // a machine without fonts falls back to the built-in font
        Assert.True(File.Exists(path));
        Assert.True(FontLocator.IsTrueType(path), path);
    }

    [Fact]
    public void AFamilyFontconfigDoesNotKnowStillEndsOnARealFileOrNothing()
    {
        // Quotes and shell characters in the name must still end in null or an existing path.
        var path = FontLocator.Find("No Such Family \" ; rm -rf / #");
        Assert.True(path == null || File.Exists(path));
    }

    [Fact]
    public void TheAtlasHoldsEveryLetterOfFrenchTextOnce()
    {
        var codepoints = FrenchGlyphs.Codepoints();
        const string sample = "Œuvre d’été : « À bientôt… » — élève, garçon, cœur, Ÿ, ï, ù, ê – 10 €";

        foreach (var rune in sample.EnumerateRunes()) Assert.Contains(rune.Value, codepoints);
        // A repeated code point would make the two counts differ.
        Assert.Equal(codepoints.Length, codepoints.Distinct().Count());
    }
}
