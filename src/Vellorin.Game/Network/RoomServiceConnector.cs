using System.Net;
using Microsoft.Extensions.Logging;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Settings;
using Vellorin.Rooms.Server;

namespace Vellorin.Game.Network;

/// <summary>
/// Finds the room server for online play and makes the game's room service for it. When the configured
/// address is this machine and nothing answers there within a short timeout, it starts a room server
/// inside this process on that port, so two game windows on one machine can play online with no other
/// set-up: the first window hosts the server, the second finds it answering.
/// </summary>
public sealed class RoomServiceConnector : IDisposable
{
    /// <summary>Overrides every other setting of the address, e.g. "127.0.0.1:7777".</summary>
    public const string AddressEnvironmentVariable = "VELLORIN_ROOMS_ADDRESS";

    /// <summary>Stored setting that overrides the data file's address.</summary>
    public const string AddressPrefKey = "RoomServerAddress";

    public static readonly TimeSpan DefaultProbeTimeout = TimeSpan.FromMilliseconds(500);

    private readonly IRoomServerProbe probe;
    private readonly Func<IPEndPoint, IDisposable> startEmbeddedServer;
    private readonly TimeSpan probeTimeout;
    private RoomServerChoice? choice;

    /// <param name="startEmbeddedServer">Starts a room server listening on the end point; throws when it cannot.</param>
    public RoomServiceConnector(RoomServerAddress address, IRoomServerProbe probe, Func<IPEndPoint, IDisposable> startEmbeddedServer, TimeSpan? probeTimeout = null)
    {
        Address = address ?? throw new ArgumentNullException(nameof(address));
        this.probe = probe ?? throw new ArgumentNullException(nameof(probe));
        this.startEmbeddedServer = startEmbeddedServer ?? throw new ArgumentNullException(nameof(startEmbeddedServer));
        this.probeTimeout = probeTimeout ?? DefaultProbeTimeout;
    }

    public RoomServerAddress Address { get; }

    /// <summary>The server this process started, if it started one; stopped with the connector.</summary>
    public IDisposable? EmbeddedServer { get; private set; }

    /// <summary>
    /// The connector the game uses: the address from <see cref="AddressEnvironmentVariable"/>, else the stored
    /// setting <see cref="AddressPrefKey"/>, else the network parameters, else 127.0.0.1 on the default port;
    /// a real probe, and an embedded <see cref="RoomServerHost"/> bound to loopback that accepts this
    /// build's version only (the server does not keep rooms apart by version, so builds must not meet).
    /// </summary>
    public static RoomServiceConnector ForGame(NetworkParams networkParams, string applicationVersion)
    {
        ArgumentNullException.ThrowIfNull(networkParams);
        ArgumentNullException.ThrowIfNull(applicationVersion);
        string? stored = PlayerPrefs.HasKey(AddressPrefKey) ? PlayerPrefs.GetString(AddressPrefKey) : null;
        RoomServerAddress address = ChooseAddress(Environment.GetEnvironmentVariable(AddressEnvironmentVariable), stored, networkParams.roomServerAddress);
        return new RoomServiceConnector(address, new RoomServerProbe(), endPoint => Services.GameServicesLink.StartEmbeddedServer(endPoint, applicationVersion));
    }

    /// <summary>The first setting given, in order of precedence; one that cannot be read is logged and skipped.</summary>
    public static RoomServerAddress ChooseAddress(string? environment, string? stored, string? configured)
    {
        foreach ((string source, string? text) in new[] { (AddressEnvironmentVariable, environment), ("stored setting " + AddressPrefKey, stored), (NetworkParams.FileName, configured) })
        {
            if (string.IsNullOrWhiteSpace(text)) continue;
            try
            {
                return RoomServerAddress.Parse(text);
            }
            catch (FormatException e)
            {
                Log.Warning(e.Message + " (from " + source + "); ignored.");
            }
        }
        return RoomServerAddress.Default;
    }

    /// <summary>
    /// Decides once which server to use, starting the embedded one when it must; later calls give the
    /// same answer. Blocks for at most the probe timeout, and only for an address on this machine.
    /// </summary>
    public RoomServerChoice EnsureServer()
    {
        if (choice is { } known) return known;
        IPEndPoint endPoint = Address.Resolve();
        if (!Address.IsLoopback)
        {
            Log.Info("Room server " + Address + " is on another machine: connecting to it.");
            return Decide(RoomServerChoice.RemoteServer);
        }
        if (probe.Answers(endPoint, probeTimeout))
        {
            Log.Info("Room server " + Address + " answers: using it.");
            return Decide(RoomServerChoice.RunningServer);
        }
        Log.Info("No room server answered at " + Address + " within " + (int)probeTimeout.TotalMilliseconds + " ms: starting an embedded room server on port " + Address.Port + ".");
        try
        {
            EmbeddedServer = startEmbeddedServer(endPoint);
        }
        catch (Exception e) when (e is InvalidOperationException or System.Net.Sockets.SocketException)
        {
            // Most often the port is taken: a server that was too slow to answer the probe (a busy machine). The
            // game connects there all the same and says so if nobody answers.
            Log.Warning("The embedded room server could not start on " + Address + ": " + e.Message + " Connecting to " + Address + " anyway.");
            return Decide(RoomServerChoice.EmbeddedServerFailed);
        }
        Log.Info("Embedded room server running on " + Address + ".");
        return Decide(RoomServerChoice.EmbeddedServer);
    }

    /// <summary>Makes sure a server is there (see <see cref="EnsureServer"/>) and makes the game's room service for it.</summary>
    public NetworkedRoomService CreateRoomService()
    {
        EnsureServer();
        return new NetworkedRoomService(Address.Resolve());
    }

    public void Dispose()
    {
        EmbeddedServer?.Dispose();
        EmbeddedServer = null;
    }

    /// <summary>
    /// A room server on the end point's address and port, with its log lines in the game's log; with an
    /// accepted version, clients of other versions are refused.
    /// </summary>
    public static RoomServerHost StartRoomServerHost(IPEndPoint endPoint, string? acceptedVersion = null)
    {
        ArgumentNullException.ThrowIfNull(endPoint);
        var options = new RoomServerOptions { AcceptedVersions = acceptedVersion == null ? [] : [acceptedVersion] };
        var host = new RoomServerHost(options, new EngineLoggerFactory());
        try
        {
            host.Start(endPoint.Port, endPoint.Address);
        }
        catch
        {
            host.Dispose();
            throw;
        }
        return host;
    }

    private RoomServerChoice Decide(RoomServerChoice decided)
    {
        choice = decided;
        return decided;
    }

    internal sealed class EngineLoggerFactory : ILoggerFactory
    {
        public ILogger CreateLogger(string categoryName) => Log.Logger;

        public void AddProvider(ILoggerProvider provider)
        {
        }

        public void Dispose()
        {
        }
    }
}
