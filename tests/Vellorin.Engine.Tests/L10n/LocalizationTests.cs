/*
 * Loads locale documents into the static Localization class and checks lookups, formatting,
 * switching of locale, merging and missing keys. Since that state outlives a test, each test loads
 * its own documents before reading anything. The last test reads the locale files deployed beside
 * the test assembly instead of the inline ones.
 */
using Microsoft.Extensions.Logging;
using Vellorin.Engine.L10n;
using Vellorin.Engine.Logging;

namespace Vellorin.Engine.Tests.L10n;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which keeps them from
/// replacing each other's loaded tables.
/// </summary>
[Collection(StaticStateCollection.Name)]
public class LocalizationTests
{
    private const string En = """{ "locale": "en", "name": "English", "tables": { "UI": { "Greet": "Hello {0}, turn {1}", "Bye": "Bye" } } }""";
    /// <summary>
    /// The N1 format makes the culture visible: 3 becomes "3,0" with the French decimal comma.
    /// </summary>
    private const string Fr = """{ "locale": "fr", "name": "Français", "tables": { "UI": { "Greet": "Bonjour {0}, tour {1:N1}", "Bye": "Salut" } } }""";

    private static void Load() => Localization.LoadDocuments([("en.json", En), ("fr.json", Fr)]);

    [Fact]
    public void Strings_take_arguments_and_follow_the_selected_locale()
    {
        Load();
        Assert.Equal(["en", "fr"], Localization.AvailableLocales.Select(l => l.Code));
        Assert.Equal("en", Localization.SelectedLocale!.Code);
        var s = new LocalizedString("UI", "Greet", "Ana", 3);
        Assert.Equal("Hello Ana, turn 3", s.GetLocalizedString());

        var seen = new List<string>();
        // Subscribing does not call the handler; the first entry comes from the switch to French.
        s.StringChanged += seen.Add;
        Assert.True(Localization.SelectLocale("fr"));
        Assert.Equal(["Bonjour Ana, tour 3,0"], seen);
        Assert.False(Localization.SelectLocale("de"));
        Assert.Equal("fr", Localization.SelectedLocale!.Code);
        // Assigning new arguments also raises StringChanged, with the text formatted again in the
        // current locale.
        s.Arguments = ["Léa", 4];
        Assert.Equal("Bonjour Léa, tour 4,0", seen[^1]);
    }

    [Fact]
    public void A_locale_spread_over_files_merges_its_tables_and_refuses_a_table_twice()
    {
        const string EnTutorial = """{ "locale": "en", "tables": { "Tutorial": { "Step1": "Drag a card" } } }""";
        // Documents are joined by their "locale" field, not by file name, so "en" is listed once
        // with both tables. The second English file may omit the display name.
        Localization.LoadDocuments([("en.json", En), ("fr.json", Fr), ("tutorial.en.json", EnTutorial)]);
        Assert.Equal(["en", "fr"], Localization.AvailableLocales.Select(l => l.Code));
        Assert.Equal("Drag a card", Localization.GetString("Tutorial", "Step1"));
        Assert.Equal("Bye", Localization.GetString("UI", "Bye"));

        // Both documents define the table UI for "en"; the message must name the file that repeats
        // it.
        var ex = Assert.Throws<InvalidDataException>(() => Localization.LoadDocuments([("en.json", En), ("more.en.json", En)]));
        Assert.Contains("more.en.json", ex.Message, StringComparison.Ordinal);
        // Puts the usual two locales back after the refused load, as the static state stays
        // behind.
        Load();
    }

    [Fact]
    public void A_missing_key_shows_the_key_and_warns_once()
    {
        Load();
        // Captured after loading, so the count covers only the lookups below: two misses, one
        // warning.
        using var log = Log.Capture();
        Assert.Equal("Nope", Localization.GetString("UI", "Nope"));
        Assert.Equal("Nope", Localization.GetString("UI", "Nope"));
        Assert.Equal(1, log.Count("UI/Nope"));
        Assert.True(log.Contains(LogLevel.Warning, "UI/Nope"));
        // Too few arguments: the raw text, not a crash.
        Assert.Equal("Hello {0}, turn {1}", Localization.GetString("UI", "Greet", "only one"));
    }

    [Fact]
    public void The_shipped_locales_load_and_share_their_keys()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "data", "locales");
        Localization.LoadDirectory(dir);
        var codes = Localization.AvailableLocales.Select(l => l.Code).ToArray();
        Assert.Contains("en", codes);
        Assert.Contains("fr", codes);
        // Sorted first, so the order of keys in the files does not matter, but a key present in
        // only one locale fails the test.
        Assert.Equal(Localization.KeysOf("en").Order(), Localization.KeysOf("fr").Order());
    }
}
