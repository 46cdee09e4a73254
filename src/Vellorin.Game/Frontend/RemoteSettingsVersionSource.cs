using Vellorin.Game.Services;

namespace Vellorin.Game.Frontend;

/// <summary>The home screen's view of the remote settings: the newest version and where to download it.</summary>
public sealed class RemoteSettingsVersionSource : INewVersionSource
{
    public static readonly RemoteSettingsVersionSource Shared = new();

    // The desktop build stands where the phone build checked for its own platform: the settings name one
    // download address, and a newer version with a web address to go to is all the button needs.
    public bool NewVersionDispo => UpdateRemoteSettings.Latest is { NewVersionDispo: true };

    public string DownloadUrl => UpdateRemoteSettings.Latest?.CurrentApk ?? string.Empty;

    public event Action? Updated
    {
        add => UpdateRemoteSettings.OnRemoteSettingsUpdated += value;
        remove => UpdateRemoteSettings.OnRemoteSettingsUpdated -= value;
    }
}
