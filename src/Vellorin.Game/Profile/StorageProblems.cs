namespace Vellorin.Game.Profile;

/// <summary>What could not be kept: the profile (progress) or the settings.</summary>
public enum StorageKind
{
    Profile,
    Settings,
}

/// <summary>Why, as far as the player can act on it.</summary>
public enum StorageReason
{
    DiskFull,
    NoAccess,
    Other,
}

/// <summary>One failure to keep the player's data on the disk.</summary>
public sealed record StorageProblem(StorageKind Kind, string Path, StorageReason Reason, string Detail);

/// <summary>
/// Where the save and the settings report that they could not write: the game goes on with what it holds in
/// memory, and whoever listens (the on-screen notice) tells the player.
/// </summary>
public static class StorageProblems
{
    public static event Action<StorageProblem>? Reported;

    public static void Report(StorageKind kind, string path, Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        Reported?.Invoke(new StorageProblem(kind, path, Classify(error), error.Message));
    }

    /// <summary>A full disk (or quota) and a folder that may not be written are told apart; anything else is "other".</summary>
    public static StorageReason Classify(Exception error) => error switch
    {
        UnauthorizedAccessException => StorageReason.NoAccess,
        // errno ENOSPC 28, EROFS 30, EDQUOT 122; Windows ERROR_HANDLE_DISK_FULL 39, ERROR_DISK_FULL 112.
        IOException io when (io.HResult & 0xFFFF) is 28 or 122 or 39 or 112 => StorageReason.DiskFull,
        IOException io when (io.HResult & 0xFFFF) is 30 => StorageReason.NoAccess,
        _ => StorageReason.Other,
    };
}
