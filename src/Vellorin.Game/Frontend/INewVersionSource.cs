namespace Vellorin.Game.Frontend;

/// <summary>
/// Tells the home screen whether a newer build exists and where to get it. The remote settings answer it; with
/// no source the new-version button stays hidden.
/// </summary>
public interface INewVersionSource
{
    /// <summary>True once the remote settings are known and report a newer version for this platform.</summary>
    bool NewVersionDispo { get; }

    /// <summary>The download address of the newer build.</summary>
    string DownloadUrl { get; }

    /// <summary>Raised whenever the remote settings are fetched again.</summary>
    event Action? Updated;
}
