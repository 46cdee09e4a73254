using System.Security.Cryptography;
using System.Text;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Data;

/// <summary>
/// A short fingerprint of the rules' data (units, heroes, abilities, powers, battalions, board): replays and
/// desync reports carry it, so a replay made on other numbers is refused instead of being shown wrong.
/// </summary>
public static class CatalogVersion
{
    private static readonly string[] RulesFolders = ["units/", "heroes/", "abilities/", "heropowers/", "battalions/"];

    /// <summary>The fingerprint of the data the running game loaded; empty before it loaded any.</summary>
    public static string Current { get; set; } = string.Empty;

    public static string Of(IEnumerable<DataFile> files)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (DataFile file in files.Where(IsRulesData).OrderBy(f => f.FileName, StringComparer.Ordinal))
        {
            hash.AppendData(Encoding.UTF8.GetBytes(file.FileName + "\n"));
            // Line endings do not change the data.
            hash.AppendData(Encoding.UTF8.GetBytes(file.Text.Replace("\r\n", "\n", StringComparison.Ordinal) + "\n"));
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset())[..12];
    }

    private static bool IsRulesData(DataFile file) =>
        file.FileName == "board.json" || RulesFolders.Any(f => file.FileName.StartsWith(f, StringComparison.Ordinal));
}
