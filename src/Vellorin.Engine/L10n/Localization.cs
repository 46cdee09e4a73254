using System.Globalization;
using System.Text.Json;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.L10n;

/// <summary>
/// The localization tables: locales read from <c>data/locales/*.json</c>
/// (<c>{ "locale": "en", "name": "English", "tables": { "Table": { "Key": "text with {0}" } } }</c>),
/// the selected locale and a change event. A missing key shows the key itself and is reported once.
/// A count picks its word with <c>{0:plural:one form|other form}</c>, by the locale's plural rule.
/// </summary>
public static class Localization
{
    private static readonly object Gate = new();
    private static readonly List<LocaleInfo> s_locales = new();
    private static readonly Dictionary<string, Dictionary<string, Dictionary<string, string>>> s_tables = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_reported = new(StringComparer.Ordinal);
    private static LocaleInfo? s_selected;

    /// <summary>Raised after the selected locale changed, with the new locale.</summary>
    public static event Action<LocaleInfo>? SelectedLocaleChanged;

    public static IReadOnlyList<LocaleInfo> AvailableLocales
    {
        get { lock (Gate) return s_locales.ToArray(); }
    }

    /// <summary>Locale used when nothing was chosen: English when present, else the first loaded.</summary>
    public const string DefaultLocaleCode = "en";

    public static bool IsInitialized { get; private set; }

    /// <summary>Yield this in a routine to wait until the tables are loaded (loading is synchronous, so it rarely waits).</summary>
    public static IYieldCondition WhenInitialized { get; } = new InitializedCondition();

    private sealed class InitializedCondition : IYieldCondition
    {
        public bool KeepWaiting => !IsInitialized;
    }

    public static LocaleInfo? SelectedLocale
    {
        get { lock (Gate) return s_selected; }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            LocaleInfo? changed = null;
            lock (Gate)
            {
                var known = s_locales.FirstOrDefault(l => l.Code == value.Code)
                    ?? throw new ArgumentException($"Locale {value.Code} is not available.", nameof(value));
                if (s_selected != known) { s_selected = known; changed = known; }
            }
            if (changed is not null) SelectedLocaleChanged?.Invoke(changed);
        }
    }

    /// <summary>Selects the locale with this identifier code; false (nothing changes) when none has it.</summary>
    public static bool SelectLocale(string code)
    {
        LocaleInfo? match;
        lock (Gate) match = s_locales.FirstOrDefault(l => l.Code == code);
        if (match is null) return false;
        SelectedLocale = match;
        return true;
    }

    /// <summary>Reads every <c>*.json</c> of the folder, in name order, replacing what was loaded.</summary>
    public static void LoadDirectory(string directory)
    {
        var files = Directory.GetFiles(directory, "*.json").OrderBy(f => f, StringComparer.Ordinal).ToArray();
        LoadDocuments(files.Select(f => (f, File.ReadAllText(f))));
    }

    /// <summary>Loads locale documents given as (origin for messages, JSON text).</summary>
    public static void LoadDocuments(IEnumerable<(string Origin, string Json)> documents)
    {
        var locales = new List<LocaleInfo>();
        var tables = new Dictionary<string, Dictionary<string, Dictionary<string, string>>>(StringComparer.Ordinal);
        foreach (var (origin, json) in documents)
        {
            var (info, t) = Parse(origin, json);
            // A locale may be spread over several files; each table lives in one of them.
            if (tables.TryGetValue(info.Code, out var known))
            {
                foreach (var table in t)
                    if (!known.TryAdd(table.Key, table.Value)) throw new InvalidDataException($"{origin}: table \"{table.Key}\" of locale \"{info.Code}\" is defined twice.");
                continue;
            }
            locales.Add(info);
            tables[info.Code] = t;
        }
        lock (Gate)
        {
            s_locales.Clear();
            s_locales.AddRange(locales);
            s_tables.Clear();
            foreach (var kv in tables) s_tables[kv.Key] = kv.Value;
            s_reported.Clear();
            s_selected = locales.FirstOrDefault(l => l.Code == DefaultLocaleCode) ?? locales.FirstOrDefault();
            IsInitialized = true;
        }
        if (s_selected is not null) SelectedLocaleChanged?.Invoke(s_selected);
    }

    private static (LocaleInfo, Dictionary<string, Dictionary<string, string>>) Parse(string origin, string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            string code = root.GetProperty("locale").GetString() ?? throw new InvalidDataException($"{origin}: \"locale\" is empty.");
            string name = root.TryGetProperty("name", out var n) ? n.GetString() ?? code : code;
            var tables = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
            foreach (var table in root.GetProperty("tables").EnumerateObject())
            {
                var entries = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var e in table.Value.EnumerateObject())
                    entries[e.Name] = e.Value.GetString() ?? throw new InvalidDataException($"{origin}: {table.Name}.{e.Name} is not a text.");
                tables[table.Name] = entries;
            }
            return (new LocaleInfo(code, name), tables);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new InvalidDataException($"{origin}: not a locale file ({ex.Message}).", ex);
        }
    }

    /// <summary>The text of table/key in the selected locale with the arguments put in; the key itself when missing.</summary>
    public static string GetString(string table, string key, params object?[]? args)
    {
        string? text;
        string code;
        lock (Gate)
        {
            code = s_selected?.Code ?? "";
            text = s_tables.TryGetValue(code, out var tables) && tables.TryGetValue(table, out var entries) && entries.TryGetValue(key, out var t) ? t : null;
        }
        if (text is null)
        {
            ReportOnce($"missing|{code}|{table}|{key}", $"No text for {table}/{key} in locale \"{code}\"; showing the key.");
            return key;
        }
        if (args is null || args.Length == 0) return text;
        try
        {
            text = ChoosePlurals(text, code, args);
            return string.Format(Culture(code), text, args);
        }
        catch (FormatException)
        {
            ReportOnce($"format|{code}|{table}|{key}", $"The text of {table}/{key} in locale \"{code}\" has placeholders its {args.Length} argument(s) do not fill.");
            return text;
        }
    }

    /// <summary>Every (table, key, text) of a locale, for passes over the tables (checks, relabelling).</summary>
    public static IReadOnlyList<(string Table, string Key, string Text)> EntriesOf(string code)
    {
        lock (Gate)
        {
            if (!s_tables.TryGetValue(code, out var tables)) return [];
            return tables.SelectMany(t => t.Value.Select(e => (t.Key, e.Key, e.Value))).ToList();
        }
    }

    /// <summary>The raw text of table/key in the given locale, or null.</summary>
    public static string? TextIn(string code, string table, string key)
    {
        lock (Gate)
            return s_tables.TryGetValue(code, out var tables) && tables.TryGetValue(table, out var e) && e.TryGetValue(key, out var t) ? t : null;
    }

    public static bool HasKey(string table, string key)
    {
        lock (Gate)
            return s_selected is not null && s_tables.TryGetValue(s_selected.Code, out var t) && t.TryGetValue(table, out var e) && e.ContainsKey(key);
    }

    /// <summary>Every table/key pair of a locale (for the data checks that every key exists in every locale).</summary>
    public static IReadOnlyCollection<string> KeysOf(string code)
    {
        lock (Gate)
        {
            if (!s_tables.TryGetValue(code, out var tables)) return [];
            return tables.SelectMany(t => t.Value.Keys.Select(k => $"{t.Key}/{k}")).ToHashSet(StringComparer.Ordinal);
        }
    }

    private static void ReportOnce(string id, string message)
    {
        bool first;
        lock (Gate) first = s_reported.Add(id);
        if (first) Log.Warning(message);
    }

    private static readonly System.Text.RegularExpressions.Regex PluralPattern = new(@"\{(\d+):plural:([^|{}]*)\|([^{}]*)\}", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>Replaces each <c>{n:plural:one|other}</c> by the form the count of argument n takes in the locale.</summary>
    public static string ChoosePlurals(string text, string localeCode, object?[] args)
    {
        if (!text.Contains(":plural:", StringComparison.Ordinal)) return text;
        return PluralPattern.Replace(text, m =>
        {
            int index = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            if (index >= args.Length || !TryCount(args[index], out decimal count)) return m.Groups[3].Value;
            return IsOne(localeCode, count) ? m.Groups[2].Value : m.Groups[3].Value;
        });
    }

    /// <summary>English: only 1 is singular; French: 0 and 1 (and what lies between).</summary>
    public static bool IsOne(string localeCode, decimal count) =>
        localeCode.StartsWith("fr", StringComparison.OrdinalIgnoreCase) ? Math.Abs(count) < 2 : Math.Abs(count) == 1;

    private static bool TryCount(object? value, out decimal count)
    {
        switch (value)
        {
            case int i: count = i; return true;
            case long l: count = l; return true;
            case decimal d: count = d; return true;
            case double f: count = (decimal)f; return true;
            case string str: return decimal.TryParse(str, NumberStyles.Number, CultureInfo.InvariantCulture, out count);
            default: count = 0; return false;
        }
    }

    private static CultureInfo Culture(string code)
    {
        try { return CultureInfo.GetCultureInfo(code); }
        catch (CultureNotFoundException) { return CultureInfo.InvariantCulture; }
    }
}
