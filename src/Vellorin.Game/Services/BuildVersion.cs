using System.Globalization;

namespace Vellorin.Game.Services;

/// <summary>
/// A dotted numeric version of two to four parts (major, minor, build, revision), compared part by part; a
/// part that is absent ranks below any present one, so 1.2 is older than 1.2.0.
/// </summary>
public sealed class BuildVersion
{
    private readonly int[] parts;

    private BuildVersion(int[] parts) => this.parts = parts;

    /// <exception cref="FormatException">The text is empty or not such a version.</exception>
    public static BuildVersion Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new FormatException("The version is empty.");
        string[] pieces = text.Trim().Split('.');
        if (pieces.Length is < 2 or > 4) throw new FormatException($"\"{text}\" is not a version of two to four numbers.");
        var parts = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            if (pieces[i].Length == 0 || !pieces[i].All(char.IsAsciiDigit) || !int.TryParse(pieces[i], NumberStyles.None, CultureInfo.InvariantCulture, out parts[i]))
                throw new FormatException($"\"{text}\" is not a version of two to four numbers.");
        }
        return new BuildVersion(parts);
    }

    public int CompareTo(BuildVersion? other)
    {
        if (other is null) return 1;
        for (int i = 0; i < Math.Max(parts.Length, other.parts.Length); i++)
        {
            // An absent part ranks below any present one, zero included.
            long mine = i < parts.Length ? parts[i] : -1;
            long theirs = i < other.parts.Length ? other.parts[i] : -1;
            if (mine != theirs) return mine.CompareTo(theirs);
        }
        return 0;
    }

    /// <summary>True when <paramref name="newest"/> is a newer version than <paramref name="current"/>; throws when either is not a version.</summary>
    public static bool IsNewer(string? newest, string? current) => Parse(newest).CompareTo(Parse(current)) > 0;

    public override string ToString() => string.Join('.', parts);
}
