namespace Vellorin.Rules.Model;

/// <summary>
/// A reference to a text in a localization table (table + key), resolved to the current language through
/// a settable resolver that the game wires to its localization service. Written in data files as
/// "Table/Key". The default resolver answers the key itself, so rules run without any localization.
/// </summary>
public sealed class LocalizedText : IEquatable<LocalizedText>
{
    public static readonly LocalizedText Empty = new(string.Empty, string.Empty);

    private static Func<string, string, object?[], string> resolver = DefaultResolve;

    public LocalizedText(string table, string key)
    {
        Table = table ?? string.Empty;
        Key = key ?? string.Empty;
    }

    public string Table { get; }

    public string Key { get; }

    /// <summary>True when no text is set.</summary>
    public bool IsEmpty => Key.Length == 0;

    /// <summary>Sets the function that turns (table, key, arguments) into the text of the current language.</summary>
    public static void SetResolver(Func<string, string, object?[], string> newResolver) => resolver = newResolver ?? throw new ArgumentNullException(nameof(newResolver));

    /// <summary>Parses "Table/Key"; an empty text gives <see cref="Empty"/>.</summary>
    public static LocalizedText Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return Empty;
        int slash = text.IndexOf('/');
        if (slash <= 0 || slash == text.Length - 1) throw new FormatException($"Localized text \"{text}\" is not of the form Table/Key.");
        return new LocalizedText(text[..slash], text[(slash + 1)..]);
    }

    /// <summary>The text in the current language, formatted with the arguments.</summary>
    public string Resolve(params object?[] args) => IsEmpty ? string.Empty : resolver(Table, Key, args);

    public override string ToString() => IsEmpty ? string.Empty : Table + "/" + Key;

    public bool Equals(LocalizedText? other) => other is not null && Table == other.Table && Key == other.Key;

    public override bool Equals(object? obj) => Equals(obj as LocalizedText);

    public override int GetHashCode() => HashCode.Combine(Table, Key);

    private static string DefaultResolve(string table, string key, object?[] args) =>
        args.Length == 0 ? key : key + "(" + string.Join(", ", args) + ")";
}
