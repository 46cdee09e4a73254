/*
 * Damages one file in a temporary copy of the shipped data and checks that
 * DataFolder.TryLoadCatalog reports it. Each case copies the whole folder, replaces the first
 * match of a text in one file and loads the result. Loading must return false with a null catalog
 * and write a message that says where the fault is.
 */
using Vellorin.Game.Data;
using Vellorin.Game.Tests.Profile;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Data;

/// <summary>A broken copy of the shipped data folder stops the start with a message, never with a crash.</summary>
public sealed class DataFolderTests
{
    /// <summary>
    /// The cases are a key given twice inside a unit, a key given twice at the top level, and very
    /// deep nesting. The last expects only the file name in the message.
    /// </summary>
    [Theory]
    [InlineData("units/units.json", "\"defaultLevel\": 1,", "\"defaultLevel\": 1, \"defaultLevel\": 2,", "units/units.json: unit 'Piquier' (35e3fb6d-b008-4859-af68-a6c856956029), field 'defaultLevel'")]
    [InlineData("units/units.json", "\"units\": [", "\"units\": [], \"units\": [", "units/units.json, field 'units'")]
    [InlineData("units/units.json", "\"units\": [", "\"units\": [[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[", "units/units.json")]
    public void BrokenDataFile_IsADataErrorNamingFileAssetAndField(string file, string find, string replace, string where)
    {
        using var folder = new TempFolder();
        CopyDirectory(DataFolder.DefaultPath, folder.Path);
        string path = Path.Combine(folder.Path, file);
        string text = File.ReadAllText(path);
        // Stops the test early if the shipped file no longer holds the text; otherwise
        // ReplaceFirst would get an index of -1 and throw a less helpful exception.
        Assert.Contains(find, text, StringComparison.Ordinal);
        File.WriteAllText(path, ReplaceFirst(text, find, replace));
        var errors = new StringWriter();

        Assert.False(DataFolder.TryLoadCatalog(folder.Path, errors, out GameCatalog? catalog));

        Assert.Null(catalog);
        Assert.StartsWith("Broken game data: " + where, errors.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Only the first match changes, so exactly one asset is broken and the message can name it.
    /// </summary>
    private static string ReplaceFirst(string text, string find, string replace)
    {
        int at = text.IndexOf(find, StringComparison.Ordinal);
        return string.Concat(text.AsSpan(0, at), replace, text.AsSpan(at + find.Length));
    }

    private static void CopyDirectory(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            // File.Copy doesn't create folders, so the target's folder must exist first. Creating
            // one that is already there does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
