namespace Vellorin.Game.Profile;

/// <summary>A save file that can't be read: damaged, truncated, not a save file, or from a newer game.</summary>
public sealed class SaveFileException : Exception
{
    public SaveFileException() { }
    public SaveFileException(string message) : base(message) { }
    public SaveFileException(string message, Exception innerException) : base(message, innerException) { }

    public SaveFileException(string message, int newerFormatVersion) : base(message) => NewerFormatVersion = newerFormatVersion;

    /// <summary>The format version of a file written by a newer game, or null when the file is damaged.</summary>
    public int? NewerFormatVersion { get; }

    public bool IsFromNewerVersion => NewerFormatVersion.HasValue;
}
