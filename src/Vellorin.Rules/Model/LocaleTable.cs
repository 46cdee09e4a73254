/*
 * Answers two-step lookups, table name first and then key, over dictionaries handed in ready-made.
 */
namespace Vellorin.Rules.Model;

/// <summary>The texts of one locale file: tables of keys to texts.</summary>
public sealed class LocaleTable
{
    public LocaleTable(string fileName, string locale, string name, Dictionary<string, Dictionary<string, string>> tables)
    {
        FileName = fileName;
        Locale = locale;
        Name = name;
        // Kept by reference, not copied, so later changes to the caller's dictionaries show in
        // lookups here.
        Tables = tables;
    }

    public string FileName { get; }

    public string Locale { get; }

    public string Name { get; }

    public Dictionary<string, Dictionary<string, string>> Tables { get; }

    public bool Contains(LocalizedText text) => Tables.TryGetValue(text.Table, out Dictionary<string, string>? table) && table.ContainsKey(text.Key);

    /// <summary>
    /// A missing table and a missing key both give null, never an exception.
    /// </summary>
    public string? Find(string table, string key) =>
        Tables.TryGetValue(table, out Dictionary<string, string>? entries) && entries.TryGetValue(key, out string? text) ? text : null;
}
