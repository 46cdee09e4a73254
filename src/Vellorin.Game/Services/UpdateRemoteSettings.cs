using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Services;

/// <summary>
/// Asks the remote-settings service, once when it starts, for the newest version and its download address,
/// and tells its listeners (home screen, debug overlay) whether a newer build exists. The answer arrives off
/// the frame thread and is taken in on the next frame.
/// </summary>
public sealed class UpdateRemoteSettings : Component
{
    /// <summary>The services to ask; null leaves the settings as they are (no services address).</summary>
    public static ServicesClient? Client { get; set; }

    /// <summary>Raised on the frame thread after each update that produced a comparable version.</summary>
    public static event Action? OnRemoteSettingsUpdated;

    /// <summary>The last settings read this run, for screens built after the answer came.</summary>
    public static UpdateRemoteSettings? Latest { get; private set; }

    public string CurrentBuildVersion = BuildInfo.Version;
    public string NewestBuildVersion = string.Empty;
    public bool NewVersionDispo;
    public string CurrentApk = string.Empty;

    private Task<RemoteSettingsSnapshot?>? request;
    private static string lastStamp = string.Empty;

    protected override void Start()
    {
        if (Client is { } client) request = client.GetSettingsAsync();
    }

    protected override void Update()
    {
        if (request is not { IsCompleted: true } done) return;
        request = null;
        // No answer (offline, no server): nothing to compare, the screens keep what they show.
        if (!done.IsCompletedSuccessfully || done.Result is not { } snapshot) return;
        CheckCurrentBuildVersionRemotely(true, snapshot.Version != lastStamp, snapshot.Version, snapshot);
        lastStamp = snapshot.Version;
    }

    /// <summary>Compares the remote newest version with this build's and notifies the listeners.</summary>
    public void CheckCurrentBuildVersionRemotely(bool wasUpdatedFromServer, bool settingsChanged, string serverResponse, RemoteSettingsSnapshot? settings)
    {
        CurrentBuildVersion = BuildInfo.Version;
        NewestBuildVersion = settings?.Values.GetValueOrDefault("CurrentVersion") ?? string.Empty;
        CurrentApk = settings?.Values.GetValueOrDefault("CurrentApk") ?? string.Empty;
        try
        {
            NewVersionDispo = BuildVersion.IsNewer(NewestBuildVersion, CurrentBuildVersion);
        }
        catch (FormatException e)
        {
            // Not a version: the listeners keep what they show.
            Log.Error("The remote version could not be compared: " + e.Message);
            return;
        }
        Latest = this;
        OnRemoteSettingsUpdated?.Invoke();
        Log.Info($"wasUpdatedFromServer: {wasUpdatedFromServer}, settingsChanged: {settingsChanged}, serverResponse: {serverResponse}");
    }

    protected override void OnDestroy()
    {
        if (Latest == this) Latest = null;
    }
}
