/*
 * Compares the shipped English and French text tables with each other and with the table and key
 * names found in the source code. LoadAll merges the JSON files into one dictionary per language,
 * keyed "Table/Key", and the tests then work on those dictionaries alone. One test runs the same
 * helpers on two small faulty files, to prove that the checks can fail. The source scan finds its
 * folder by walking up from the test binaries to the solution file.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Vellorin.Game.Data;

namespace Vellorin.Game.Tests.Settings;

/// <summary>
/// The shipped texts: every key in both languages, the same placeholders in both, no English left in the
/// French tables, and every table/key the code asks for present. Reads every locale file, whatever area it belongs to.
/// </summary>
public sealed partial class LocaleTablesTests
{
    // Texts that are the same word in both languages (names, units, symbols); anything else equal in both is a
    // French entry still waiting for its translation.
    private static readonly HashSet<string> SameInBothLanguages = new(StringComparer.Ordinal)
    {
        "UI/GameTitle", "Home/Title", "Units/Grenadier.Name", "HeroPowers/BrasseurOpenBar.Name", "HeroPowers/CorypheeEncouragements.Name",
        "HeroPowers/CorypheeTransposition.Name", "HeroPowers/CroiseFlammesKamikaze.Name", "Solo/Normal", "Solo/Menu", "Replays/Pause",
    };

    private static readonly string LocalesFolder = Path.Combine(DataFolder.DefaultPath, "locales");

    /// <summary>
    /// The language comes from the "locale" property inside each file, not from the file name, so
    /// several files can add to one language. A key defined twice for a language fails here, and
    /// with it every test that loads that folder.
    /// </summary>
    private static Dictionary<string, Dictionary<string, string>> LoadAll(string folder)
    {
        var byLocale = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        // A fixed order makes the duplicate message stable: it names the later of the two files.
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            string code = doc.RootElement.GetProperty("locale").GetString()!;
            if (!byLocale.TryGetValue(code, out var entries)) byLocale[code] = entries = new(StringComparer.Ordinal);
            foreach (var table in doc.RootElement.GetProperty("tables").EnumerateObject())
                foreach (var e in table.Value.EnumerateObject())
                    Assert.True(entries.TryAdd(table.Name + "/" + e.Name, e.Value.GetString()!), $"{Path.GetFileName(file)}: {table.Name}/{e.Name} is defined twice for {code}.");
        }
        return byLocale;
    }

    [Fact]
    public void English_and_French_hold_the_same_keys_and_placeholders()
    {
        var all = LoadAll(LocalesFolder);
        Assert.Equal(["en", "fr"], all.Keys.Order(StringComparer.Ordinal));
        var en = all["en"];
        var fr = all["fr"];
        // Both key comparisons come before the placeholder check, which indexes the French table
        // directly and would throw on a missing key instead of naming it.
        Assert.Empty(en.Keys.Except(fr.Keys).Select(k => "missing in French: " + k));
        Assert.Empty(fr.Keys.Except(en.Keys).Select(k => "missing in English: " + k));
        // Sets are compared, so a translation may reorder or repeat its placeholders: "{0} of {1}"
        // matches "{1} : {0}". The query is lazy and runs inside the assertion that follows.
        var placeholderMismatch = en.Keys.Where(k => !Placeholders(en[k]).SetEquals(Placeholders(fr[k]))).Select(k => $"{k}: \"{en[k]}\" / \"{fr[k]}\"");
        Assert.Empty(placeholderMismatch);
        Assert.Empty(en.Where(kv => string.IsNullOrWhiteSpace(kv.Value)).Select(kv => "empty text: " + kv.Key));
    }

    [Fact]
    public void No_English_text_is_left_in_the_French_tables()
    {
        var all = LoadAll(LocalesFolder);
        var en = all["en"];
        var fr = all["fr"];
        // A key absent from French is skipped here, since the key comparison test reports it.
        // Equal texts count only if they hold enough letters to be words and are not listed as the
        // same in both languages.
        var untranslated = en.Keys.Where(k => fr.TryGetValue(k, out var f) && f == en[k] && IsWords(f) && !SameInBothLanguages.Contains(k))
            .Select(k => $"{k}: \"{en[k]}\"");
        Assert.Empty(untranslated);
    }

    [Fact]
    public void The_checks_catch_a_missing_key_and_an_untranslated_text()
    {
        // Each fault is planted once: Bye has no French entry, Count loses its {0}, and Hello is
        // left in English.
        using var folder = new Profile.TempFolder();
        File.WriteAllText(folder.File("a.en.json"), """{"locale":"en","tables":{"T":{"Hello":"Hello","Bye":"Goodbye","Count":"{0} left"}}}""");
        File.WriteAllText(folder.File("a.fr.json"), """{"locale":"fr","tables":{"T":{"Hello":"Hello","Count":"il en reste"}}}""");
        var all = LoadAll(folder.Path);
        Assert.Equal(["T/Bye"], all["en"].Keys.Except(all["fr"].Keys));
        Assert.False(Placeholders(all["en"]["T/Count"]).SetEquals(Placeholders(all["fr"]["T/Count"])));
        Assert.True(IsWords(all["fr"]["T/Hello"]) && all["fr"]["T/Hello"] == all["en"]["T/Hello"]);
    }

    [Fact]
    public void Every_table_and_key_the_code_names_exists_in_both_languages()
    {
        var all = LoadAll(LocalesFolder);
        string src = Path.Combine(RepositoryRoot(), "src");
        var missing = new List<string>();
        int references = 0;
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            // Skips build output under obj, which holds generated sources rather than the game's
            // own.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            // Only string literals match. A table or key put together at run time is not seen by
            // this scan, so its absence would not be reported.
            foreach (Match m in TableKeyReference().Matches(File.ReadAllText(file)))
            {
                references++;
                string key = m.Groups["table"].Value + "/" + m.Groups["key"].Value;
                foreach (var code in all.Keys)
                    if (!all[code].ContainsKey(key)) missing.Add($"{Path.GetRelativePath(src, file)}: {key} not in {code}");
            }
        }
        // Guards against an empty success: if the pattern stopped matching, nothing would be
        // missing and the next assertion would pass.
        Assert.True(references > 20, "The scan found almost no table references; has the way texts are looked up changed?");
        // A key used several times in one file is reported once per language.
        Assert.Empty(missing.Distinct());
    }

    /// <summary>
    /// Counts letters anywhere in the text, so "{0} %" has none and "OK" has two, and neither
    /// counts as words.
    /// </summary>
    private static bool IsWords(string text) => text.Count(char.IsLetter) >= 3;

    /// <summary>
    /// Keeps just the numbers, without duplicates: "{0} and {0:0.0}" gives the single entry "0".
    /// </summary>
    private static HashSet<string> Placeholders(string text) => [.. PlaceholderPattern().Matches(text).Select(m => m.Groups[1].Value)];

    /// <summary>
    /// Climbs one parent at a time until a folder holds the solution file. Past the root, Parent is
    /// null, the loop ends and the method throws, so the tests must run from somewhere inside the
    /// repository.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vellorin.sln"))) return dir.FullName;
        throw new InvalidOperationException("Cannot find the repository from " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The first group takes the index, and the rest of the braces, such as a format after a colon,
    /// is matched but dropped.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)[^}]*\}")]
    private static partial Regex PlaceholderPattern();

    // FrontendUi.Text("Table", "Key"), Localization.GetString("Table", "Key"), LocalizedLabel.Attach(x, "Table", "Key") and the like.
    [GeneratedRegex(@"(?:\bText|GetString|Attach\([^,()]+,|LocalizedString\(|Localized\()\s*\(?\s*""(?<table>[A-Za-z]+)""\s*,\s*""(?<key>[A-Za-z0-9_.]+)""\s*[,)]")]
    private static partial Regex TableKeyReference();
}
