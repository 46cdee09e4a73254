using System.Net;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Settings;
using Vellorin.Game.Network;
using Vellorin.Game.Profile;
using Vellorin.Rooms.Server;
using Vellorin.Services;

namespace Vellorin.Game.Services;

/// <summary>
/// How the game reaches the server's records, analytics and remote settings: the address (the services'
/// environment variable, the stored setting, else the room server's host on the services' port), the client,
/// and the room session that writes need, which the online match names while it runs.
/// </summary>
public static class GameServicesLink
{
    /// <summary>Stored setting overriding the services' address, e.g. "http://192.168.1.20:7780/".</summary>
    public const string AddressPrefKey = "ServicesAddress";

    /// <summary>Stored setting that shows the debug overlay in a release build (1 = on).</summary>
    public const string DebugDisplayPrefKey = "DebugDisplay";

    public static ServicesClient? Client { get; private set; }

    /// <summary>The live room session (user id and join token) while an online match runs; null outside one.</summary>
    public static Func<(string UserId, string Token)?> SessionSource { get; set; } = () => null;

    /// <summary>Creates the client and the process-wide analytics, remote-settings and debug-overlay objects.</summary>
    public static void Start(EngineHost host)
    {
        Uri? address = ResolveAddress();
        Client?.Dispose();
        Client = address is null ? null : new ServicesClient(address, () => SessionSource());
        var services = new SceneObject("Services", host);
        SceneObject.DontDestroyOnLoad(services);
        services.AddComponent<GameAnalytics>();
        GameAnalytics.Sender = Client is null ? null : (name, parameters) => Client.SendEvent(name, parameters, DateTimeOffset.UtcNow);
        UpdateRemoteSettings.Client = Client;
        services.AddComponent<UpdateRemoteSettings>();
        if (DebugDisplayOn) DebugDisplay.Create(host);
    }

    /// <summary>The debug overlay's setting: on in debug builds until the player turns it off, off in release builds until turned on.</summary>
    public static bool DebugDisplayOn => PlayerPrefs.HasKey(DebugDisplayPrefKey) ? PlayerPrefs.GetInt(DebugDisplayPrefKey) == 1 : BuildInfo.IsDebugBuild;

    /// <summary>Turns the overlay on or off now and for the next runs.</summary>
    public static void SetDebugDisplay(EngineHost host, bool on)
    {
        PlayerPrefs.SetInt(DebugDisplayPrefKey, on ? 1 : 0);
        PlayerPrefs.Save();
        if (DebugDisplay.Instance is { } shown) shown.SceneObject.SetActive(on);
        else if (on) DebugDisplay.Create(host);
    }

    /// <summary>Sends what analytics held back for want of a session; the online match calls it once it is in its room.</summary>
    public static void SessionStarted() => Client?.Flush();

    public static Uri? ResolveAddress()
    {
        string? environment = Environment.GetEnvironmentVariable(ServicesClient.AddressEnvironmentVariable);
        string? stored = PlayerPrefs.HasKey(AddressPrefKey) ? PlayerPrefs.GetString(AddressPrefKey) : null;
        foreach (string? text in new[] { environment, stored })
        {
            if (string.IsNullOrWhiteSpace(text)) continue;
            if (Uri.TryCreate(text.EndsWith('/') ? text : text + "/", UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)) return uri;
            Log.Warning("The services address \"" + text + "\" is not an http address; ignored.");
        }
        string? configured = null;
        try
        {
            configured = NetworkParams.LoadDefault().roomServerAddress;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or FormatException)
        {
            Log.Warning("The network settings could not be read for the services address: " + e.Message);
        }
        string? stored2 = PlayerPrefs.HasKey(RoomServiceConnector.AddressPrefKey) ? PlayerPrefs.GetString(RoomServiceConnector.AddressPrefKey) : null;
        RoomServerAddress rooms = RoomServiceConnector.ChooseAddress(Environment.GetEnvironmentVariable(RoomServiceConnector.AddressEnvironmentVariable), stored2, configured);
        string host = rooms.Host.Contains(':', StringComparison.Ordinal) ? "[" + rooms.Host + "]" : rooms.Host;
        return new Uri("http://" + host + ":" + ServicesClient.DefaultPort.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/");
    }

    /// <summary>
    /// The game's own server for two windows on one machine: rooms on the end point, and the services beside
    /// them on the services' port, stored in SQLite in the player's data folder. The services are optional:
    /// when they cannot start the rooms still run.
    /// </summary>
    public static IDisposable StartEmbeddedServer(IPEndPoint endPoint, string? acceptedVersion)
    {
        RoomServerHost rooms = RoomServiceConnector.StartRoomServerHost(endPoint, acceptedVersion);
        var options = new ServicesOptions { HttpPort = ServicesClient.DefaultPort, BindAddress = endPoint.Address.ToString(), DataFolder = Path.Combine(PersistentDataFolder.Path, "server") };
        ServicesHost? services = null;
        try
        {
            services = new ServicesHost(options, new RoomSessionDirectory(rooms), ServicesHost.CreateStore(options), new RoomServiceConnector.EngineLoggerFactory());
            services.StartAsync().GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException or System.Data.Common.DbException)
        {
            Log.Warning("The embedded server's records and analytics could not start: " + e.Message);
            services?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            services = null;
        }
        return new EmbeddedServer(rooms, services);
    }

    private sealed class EmbeddedServer(RoomServerHost rooms, ServicesHost? services) : IDisposable
    {
        public void Dispose()
        {
            services?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            rooms.Dispose();
        }
    }
}
