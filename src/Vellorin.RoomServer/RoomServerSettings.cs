using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Vellorin.Rooms.Server;

namespace Vellorin.RoomServer;

/// <summary>
/// Settings of the server executable: defaults, then roomserver.json beside the executable
/// (or the file given with --settings), then VELLORIN_ROOMS_* environment variables, then the command line.
/// </summary>
internal sealed class RoomServerSettings
{
    private static readonly JsonSerializerOptions ReadOptions = new() { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip };

    public const string EnvironmentPrefix = "VELLORIN_ROOMS_";

    // The limits' defaults live with the server core; the file and the environment only override them.
    private static readonly RoomServerOptions Defaults = new();

    public int Port { get; set; } = 7777;
    public string BindAddress { get; set; } = "127.0.0.1";
    /// <summary>Accepted application versions; empty accepts every version.</summary>
    public string[] AcceptedVersions { get; set; } = [];
    public int MaxFrameBytes { get; set; } = Defaults.MaxFrameBytes;
    public int MaxFramesPerSecond { get; set; } = Defaults.MaxFramesPerSecond;
    public int FrameBurst { get; set; } = Defaults.FrameBurst;
    public int MaxRooms { get; set; } = Defaults.MaxRooms;
    public int MaxPeers { get; set; } = Defaults.MaxPeers;
    public int MaxPendingConnections { get; set; } = Defaults.MaxPendingConnections;
    public int MaxRoomsPerPeer { get; set; } = Defaults.MaxRoomsPerPeer;
    public int MaxRoomsPerAddress { get; set; } = Defaults.MaxRoomsPerAddress;
    /// <summary>Percent of the rooms kept for quick games (hidden rooms may not take them).</summary>
    public int QuickGameRoomPercent { get; set; } = (int)Math.Round(Defaults.QuickGameRoomShare * 100);
    /// <summary>Percent of the rooms in use from which empty rooms live at most LoadedEmptyRoomTtlMs.</summary>
    public int HighLoadRoomPercent { get; set; } = (int)Math.Round(Defaults.HighLoadRoomShare * 100);
    public int LoadedEmptyRoomTtlMs { get; set; } = Defaults.LoadedEmptyRoomTtlMs;
    public int MaxPlayerTtlMs { get; set; } = Defaults.MaxPlayerTtlMs;
    public int MaxEmptyRoomTtlMs { get; set; } = Defaults.MaxEmptyRoomTtlMs;
    public int DisconnectTimeoutMs { get; set; } = Defaults.DisconnectTimeoutMs;
    public int FlushIntervalMs { get; set; } = Defaults.FlushIntervalMs;
    public int SendBatchMs { get; set; } = Defaults.SendBatchMs;
    public int SocketBufferBytes { get; set; } = Defaults.SocketBufferBytes;
    public int ReceiveSockets { get; set; } = Defaults.ReceiveSockets;
    public bool UseNativeSockets { get; set; } = Defaults.UseNativeSockets;
    public bool ManualNetworkLoop { get; set; } = Defaults.ManualNetworkLoop;
    public int StatusIntervalSeconds { get; set; } = 10;
    /// <summary>Stop by itself after this many seconds (0: run until stopped).</summary>
    public int DurationSeconds { get; set; }
    public string LogLevel { get; set; } = "Information";
    public bool JsonLogs { get; set; }

    /// <summary>HTTP port of the records, analytics and remote-settings services and the operator page; -1 turns them off.</summary>
    public int HttpPort { get; set; } = 7780;
    /// <summary>Folder of the services' SQLite store; a relative path is taken from the settings file's folder.</summary>
    public string DataFolder { get; set; } = "serverdata";
    /// <summary>PostgreSQL connection string; empty keeps SQLite. A secret: give it through the environment, never log it.</summary>
    public string PostgresConnectionString { get; set; } = string.Empty;
    /// <summary>Key for the operator's reads; empty turns those reads off. A secret, like the connection string.</summary>
    public string OperatorKey { get; set; } = string.Empty;
    /// <summary>The remote settings served to the games (settings file only).</summary>
    public Dictionary<string, string> RemoteSettings { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The folder relative data paths start from.</summary>
    internal string BaseFolder { get; private set; } = AppContext.BaseDirectory;

    public Vellorin.Services.ServicesOptions ToServicesOptions() => new()
    {
        HttpPort = HttpPort,
        BindAddress = BindAddress,
        DataFolder = Path.IsPathRooted(DataFolder) ? DataFolder : Path.Combine(BaseFolder, DataFolder),
        PostgresConnectionString = PostgresConnectionString,
        OperatorKey = OperatorKey,
        RemoteSettings = new Dictionary<string, string>(RemoteSettings, StringComparer.Ordinal),
    };

    public RoomServerOptions ToOptions() => new()
    {
        AcceptedVersions = AcceptedVersions,
        MaxFrameBytes = MaxFrameBytes,
        MaxFramesPerSecond = MaxFramesPerSecond,
        FrameBurst = FrameBurst,
        MaxRooms = MaxRooms,
        MaxPeers = MaxPeers,
        MaxPendingConnections = MaxPendingConnections,
        MaxRoomsPerPeer = MaxRoomsPerPeer,
        MaxRoomsPerAddress = MaxRoomsPerAddress,
        QuickGameRoomShare = Math.Clamp(QuickGameRoomPercent, 0, 100) / 100.0,
        HighLoadRoomShare = Math.Clamp(HighLoadRoomPercent, 0, 100) / 100.0,
        LoadedEmptyRoomTtlMs = LoadedEmptyRoomTtlMs,
        MaxPlayerTtlMs = MaxPlayerTtlMs,
        MaxEmptyRoomTtlMs = MaxEmptyRoomTtlMs,
        DisconnectTimeoutMs = DisconnectTimeoutMs,
        FlushIntervalMs = FlushIntervalMs,
        SendBatchMs = SendBatchMs,
        SocketBufferBytes = SocketBufferBytes,
        ReceiveSockets = ReceiveSockets,
        UseNativeSockets = UseNativeSockets,
        ManualNetworkLoop = ManualNetworkLoop,
    };

    public static RoomServerSettings Load(string[] args, Func<string, string?> environment)
    {
        var settingsFile = Path.Combine(AppContext.BaseDirectory, "roomserver.json");
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--settings")
            {
                settingsFile = args[i + 1];
            }
        }
        var settings = File.Exists(settingsFile)
            ? JsonSerializer.Deserialize<RoomServerSettings>(File.ReadAllText(settingsFile), ReadOptions)
              ?? new RoomServerSettings()
            : new RoomServerSettings();
        settings.BaseFolder = Path.GetDirectoryName(Path.GetFullPath(settingsFile)) ?? AppContext.BaseDirectory;

        foreach (var property in Properties)
        {
            var value = environment(EnvironmentPrefix + property.Name.ToUpperInvariant());
            if (!string.IsNullOrEmpty(value))
            {
                settings.Set(property, value, "environment variable " + EnvironmentPrefix + property.Name.ToUpperInvariant());
            }
        }

        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                throw new ArgumentException($"Unexpected argument {arg}.");
            }
            if (i + 1 >= args.Length)
            {
                throw new ArgumentException($"Option {arg} needs a value.");
            }
            var value = args[++i];
            if (arg == "--settings")
            {
                continue;
            }
            var name = arg[2..].Replace("-", "", StringComparison.Ordinal);
            // --duration and --status-interval stand for the options in seconds.
            var property = Properties.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase))
                ?? Properties.FirstOrDefault(p => string.Equals(p.Name, name + "Seconds", StringComparison.OrdinalIgnoreCase))
                ?? throw new ArgumentException($"Unknown option {arg}.");
            settings.Set(property, value, "option " + arg);
        }
        if (!IsPort(settings.Port))
        {
            throw new ArgumentException($"The settings file {settingsFile} has an invalid port: {settings.Port} (a port is 0 to 65535).");
        }
        return settings;
    }

    private static bool IsPort(int port) => port is >= 0 and <= 65535;

    // The environment and the command line set plain values; the remote settings come from the file only.
    private static readonly PropertyInfo[] Properties = typeof(RoomServerSettings).GetProperties()
        .Where(p => p.CanWrite && p.SetMethod!.IsPublic && (p.PropertyType == typeof(int) || p.PropertyType == typeof(bool) || p.PropertyType == typeof(string) || p.PropertyType == typeof(string[])))
        .ToArray();

    private void Set(PropertyInfo property, string value, string source)
    {
        try
        {
            object parsed = property.PropertyType switch
            {
                var t when t == typeof(int) => int.Parse(value, CultureInfo.InvariantCulture),
                var t when t == typeof(bool) => bool.Parse(value),
                var t when t == typeof(string[]) => value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
                _ => value,
            };
            if (property.Name == nameof(Port) && parsed is int port && !IsPort(port))
            {
                throw new ArgumentException($"The {source} has an invalid value: {value} (a port is 0 to 65535).");
            }
            property.SetValue(this, parsed);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new ArgumentException($"The {source} has an invalid value: {value}.");
        }
    }
}
