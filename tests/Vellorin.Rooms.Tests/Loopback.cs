/*
 * Runs a real server and its clients inside one test. The constructor starts the server, Client
 * creates a client wired to record its callbacks, Connect points it at the server's port, and Pump
 * services all the clients until a condition holds. Clients make progress here through Pump, so a
 * test waits with it rather than sleeping.
 */
using System.Diagnostics;
using Vellorin.Rooms.Client;
using Vellorin.Rooms.Server;

namespace Vellorin.Rooms.Tests;

/// <summary>A real room server on a free loopback port, and clients that record their callbacks.</summary>
internal sealed class Loopback : IDisposable
{
    public const string Version = "test-1";
    private readonly List<RoomClient> clients = [];

    public Loopback(Action<RoomServerOptions>? configure = null)
    {
        var options = new RoomServerOptions { AcceptedVersions = [Version], DisconnectTimeoutMs = 2000 };
        // Runs after the defaults are set and before the host is built, so a test can override
        // either.
        configure?.Invoke(options);
        Server = new RoomServerHost(options);
        // Port 0 lets the system pick a free port, which Server.Port then reports to Connect.
        Server.Start(0);
    }

    public RoomServerHost Server { get; }

    /// <summary>
    /// The log entries are short strings such as "left:1:inactive" that tests match exactly, so
    /// changing a format here breaks their waits and assertions.
    /// </summary>
    public (RoomClient Client, List<string> Log, List<RoomEvent> Events) Client(int user, string version = Version, bool manual = false)
    {
        var client = new RoomClient(version, options: new RoomClientOptions { DisconnectTimeoutMs = 2000, ManualMode = manual });
        client.SetLocalPlayer("player" + user, CoreHarness.UserId(user), new Dictionary<string, object> { ["heroId"] = "h" + user });
        var log = new List<string>();
        var events = new List<RoomEvent>();
        client.ConnectedToMaster += () => log.Add("connected");
        client.Disconnected += (cause, _) => log.Add("disconnected:" + cause);
        client.CreatedRoom += () => log.Add("created");
        client.JoinedRoom += () => log.Add("joined");
        client.JoinRandomFailed += (code, _) => log.Add("randomFailed:" + code);
        client.JoinRoomFailed += (code, _) => log.Add("joinFailed:" + code);
        client.PlayerEntered += p => log.Add("entered:" + p.ActorNumber);
        client.PlayerLeft += p => log.Add($"left:{p.ActorNumber}:{(p.IsInactive ? "inactive" : "gone")}");
        client.MasterClientSwitched += p => log.Add("master:" + p.ActorNumber);
        client.EventReceived += events.Add;
        clients.Add(client);
        return (client, log, events);
    }

    public void Connect(RoomClient client) => Assert.True(client.Connect("127.0.0.1", Server.Port));

    /// <summary>Services every client until the condition holds; fails after a few seconds.</summary>
    public void Pump(Func<bool> until, string what) => Pump(until, () => what);

    /// <summary>
    /// The condition is tested before any servicing, so one that already holds returns at once. The
    /// message is built on every pass, not just on timeout, so what() should stay cheap and free of
    /// side effects.
    /// </summary>
    public void Pump(Func<bool> until, Func<string> what)
    {
        var watch = Stopwatch.StartNew();
        while (!until())
        {
            foreach (var c in clients)
            {
                c.Service();
            }
            Assert.True(watch.ElapsedMilliseconds < 8000, "Timed out waiting for " + what());
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Clients go first, while the server is still running, and then the server stops.
    /// </summary>
    public void Dispose()
    {
        foreach (var c in clients)
        {
            c.Dispose();
        }
        Server.Stop();
    }
}
