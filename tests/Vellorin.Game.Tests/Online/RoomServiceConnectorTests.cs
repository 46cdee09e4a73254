/*
 * Checks how the game chooses and reads the address of its room server, and when it starts a
 * server itself. The choice is tested with a fake probe that answers as told and a fake server
 * that records its disposal, so those cases need no network. Precedence and parsing are tables of
 * texts and expected results. The last two tests use real sockets on loopback, with ports picked
 * by the system, and service the clients by hand until the expected callbacks have come in.
 */
using System.Net;
using System.Net.Sockets;
using Vellorin.Engine.Logging;
using Vellorin.Game.Network;

namespace Vellorin.Game.Tests.Online;

/// <summary>Where the game finds its room server, and when it starts one of its own.</summary>
[Collection(OnlineTestsCollection.Name)]
public sealed class RoomServiceConnectorTests
{
    /// <summary>
    /// Gives the same answer to every call, whatever the timeout, and keeps the end points so that
    /// a test can count the probes.
    /// </summary>
    private sealed class FakeProbe(bool answers) : IRoomServerProbe
    {
        public List<IPEndPoint> Asked { get; } = [];

        public bool Answers(IPEndPoint server, TimeSpan timeout)
        {
            Asked.Add(server);
            return answers;
        }
    }

    /// <summary>
    /// Its flag shows whether the connector disposes the server that the start delegate handed to
    /// it.
    /// </summary>
    private sealed class FakeServer : IDisposable
    {
        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }

    [Theory]
    [InlineData("127.0.0.1:7777", true, RoomServerChoice.RunningServer, true, null)]
    [InlineData("127.0.0.1:7777", false, RoomServerChoice.EmbeddedServer, true, "127.0.0.1:7777")]
    [InlineData("localhost:9100", false, RoomServerChoice.EmbeddedServer, true, "127.0.0.1:9100")]
    [InlineData("127.0.0.2", false, RoomServerChoice.EmbeddedServer, true, "127.0.0.2:7777")]
    [InlineData("192.168.1.20:7777", false, RoomServerChoice.RemoteServer, false, null)]
    [InlineData("10.0.0.5", true, RoomServerChoice.RemoteServer, false, null)]
    public void OnlyASilentLoopbackAddress_StartsAnEmbeddedServer_OnItsPort(string address, bool answers, RoomServerChoice expected, bool probed, string? startedOn)
    {
        using TestLogSink log = Log.Capture();
        var probe = new FakeProbe(answers);
        var started = new List<IPEndPoint>();
        var server = new FakeServer();
        using var connector = new RoomServiceConnector(RoomServerAddress.Parse(address), probe, endPoint =>
        {
            started.Add(endPoint);
            return server;
        });

        Assert.Equal(expected, connector.EnsureServer());
        // The second call must give the same choice without probing or starting again; the counts
        // below would show a repeat.
        Assert.Equal(expected, connector.EnsureServer());

        Assert.Equal(probed ? 1 : 0, probe.Asked.Count);
        // SingleOrDefault throws on more than one entry, so this also checks that at most one
        // server was started.
        Assert.Equal(startedOn, started.SingleOrDefault()?.ToString());
        Assert.Same(startedOn == null ? null : server, connector.EmbeddedServer);
        if (startedOn != null) Assert.Equal(1, log.Count("starting an embedded room server on port " + started[0].Port));
        // Disposed here so that the flag can be read; the using statement disposes the connector
        // once more at the end, which it has to bear. A server that was never started stays
        // undisposed.
        connector.Dispose();
        Assert.Equal(startedOn != null, server.Disposed);
    }

    [Fact]
    public void AnEmbeddedServerThatCannotStart_IsLoggedAndReported()
    {
        using TestLogSink log = Log.Capture();
        // The start delegate throws, and EnsureServer has to turn that into a result and a warning
        // instead of letting the exception out.
        using var connector = new RoomServiceConnector(RoomServerAddress.Default, new FakeProbe(false), _ => throw new InvalidOperationException("port taken"));
        Assert.Equal(RoomServerChoice.EmbeddedServerFailed, connector.EnsureServer());
        Assert.Null(connector.EmbeddedServer);
        Assert.True(log.Contains(Microsoft.Extensions.Logging.LogLevel.Warning, "could not start on 127.0.0.1:7777: port taken"));
    }

    [Theory]
    [InlineData("10.0.0.1:8000", "127.0.0.2:9000", "127.0.0.3", "10.0.0.1:8000")]
    [InlineData(null, "127.0.0.2:9000", "127.0.0.3", "127.0.0.2:9000")]
    [InlineData("  ", "", "127.0.0.3", "127.0.0.3:7777")]
    [InlineData(null, null, null, "127.0.0.1:7777")]
    [InlineData("not:a:port:x", null, "127.0.0.3:1234", "127.0.0.3:1234")]
    public void TheAddress_ComesFromTheEnvironment_ThenTheStoredSetting_ThenTheDataFile_ThenTheDefault(string? environment, string? stored, string? configured, string expected)
    {
        Assert.Equal(expected, RoomServiceConnector.ChooseAddress(environment, stored, configured).ToString());
    }

    [Fact]
    public void TheShippedSetting_IsThisMachineOnTheDefaultPort()
    {
        // Null for the environment and the stored setting leaves the shipped value to decide,
        // whatever is set on the machine that runs the test.
        RoomServerAddress address = RoomServiceConnector.ChooseAddress(null, null, NetworkParams.LoadDefault().roomServerAddress);
        Assert.Equal(RoomServerAddress.Default, address);
        Assert.True(address.IsLoopback);
    }

    /// <summary>
    /// Outer spaces are dropped, the host keeps its case, and a missing port becomes 7777. Brackets
    /// separate an IPv6 host from its port, so [::1]:7001 has port 7001, while a bare ::1 is read
    /// whole as the host.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", "127.0.0.1", 7777, true)]
    [InlineData(" 127.0.0.1:7000 ", "127.0.0.1", 7000, true)]
    [InlineData("LocalHost:1", "LocalHost", 1, true)]
    [InlineData("[::1]:7001", "::1", 7001, true)]
    [InlineData("::1", "::1", 7777, true)]
    [InlineData("rooms.example.org:65535", "rooms.example.org", 65535, false)]
    [InlineData("192.168.0.3", "192.168.0.3", 7777, false)]
    public void Addresses_AreRead_WithTheDefaultPort(string text, string host, int port, bool loopback)
    {
        RoomServerAddress address = RoomServerAddress.Parse(text);
        Assert.Equal((host, port, loopback), (address.Host, address.Port, address.IsLoopback));
    }

    /// <summary>
    /// Ports run from 1 to 65535: both ends are read in the test above, while 0 and 70000 are
    /// refused here. The other rows lack a host, have a port that is no number, a bracket left open
    /// or followed by stray text, too many colons, or spaces in the name.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(":7777")]
    [InlineData("127.0.0.1:0")]
    [InlineData("127.0.0.1:70000")]
    [InlineData("127.0.0.1:port")]
    [InlineData("[::1")]
    [InlineData("[::1]x")]
    [InlineData("not:a:port:x")]
    [InlineData("bad host name")]
    public void BadAddresses_AreRefused(string text)
    {
        Assert.Throws<FormatException>(() => RoomServerAddress.Parse(text));
    }

    [Fact]
    public void TwoWindowsOnOneMachine_TheFirstStartsTheServer_TheSecondFindsIt_AndTheyMeetInARoom_WhileAnotherBuildIsRefused()
    {
        using TestLogSink log = Log.Capture();
        var address = new RoomServerAddress("127.0.0.1", FreeUdpPort());
        // Nothing listens yet, so the first connector waits its timeout out and gets a short one.
        // The second must hear a running server and is given longer.
        using var first = new RoomServiceConnector(address, new RoomServerProbe(), e => RoomServiceConnector.StartRoomServerHost(e, "1.0.0"), TimeSpan.FromMilliseconds(300));
        using var second = new RoomServiceConnector(address, new RoomServerProbe(), e => RoomServiceConnector.StartRoomServerHost(e, "1.0.0"), TimeSpan.FromMilliseconds(2000));

        // The order decides the roles: the server started by this call is the one that the second
        // connector finds.
        Assert.Equal(RoomServerChoice.EmbeddedServer, first.EnsureServer());
        Assert.Equal(RoomServerChoice.RunningServer, second.EnsureServer());
        Assert.Equal(1, log.Count("No room server answered at " + address + " within 300 ms: starting an embedded room server"));
        Assert.Equal(1, log.Count("Room server " + address + " answers: using it."));

        using NetworkedRoomService a = first.CreateRoomService();
        using NetworkedRoomService b = second.CreateRoomService();
        var logA = new CallbackLog();
        var logB = new CallbackLog();
        a.AddCallbackTarget(logA);
        b.AddCallbackTarget(logB);
        using NetworkedRoomService olderBuild = second.CreateRoomService();
        var logOlder = new CallbackLog();
        olderBuild.AddCallbackTarget(logOlder);
        (a.UserId, b.UserId, olderBuild.UserId) = ("a0a0a0a0-0000-4000-8000-00000000000a", "b0b0b0b0-0000-4000-8000-00000000000b", "c0c0c0c0-0000-4000-8000-00000000000c");
        (a.GameVersion, b.GameVersion, olderBuild.GameVersion) = ("1.0.0", "1.0.0", "0.9.0");
        a.Connect();
        b.Connect();
        olderBuild.Connect();
        // Any callback of the older build ends the wait, so the check below can tell a refusal
        // from a connection.
        Pump(() => logA.Has("connected") && logB.Has("connected") && logOlder.Lines.Count > 0, a, b, olderBuild);
        // The embedded server takes its own build only.
        Assert.Equal(["disconnected:" + DisconnectCause.DisconnectByServer], logOlder.Lines);
        a.CreateRoom("1234", new RoomOptions { IsVisible = false }, "Vellorin");
        // The room has to exist before b can join it by name, so a's own entry is awaited first.
        Pump(() => logA.Has("joined"), a, b);
        b.JoinRoom("1234");
        // The meeting is checked from both sides: b has joined, and a has been told of the
        // arrival.
        Pump(() => logB.Has("joined") && logA.Has("entered:2"), a, b);
    }

    [Fact]
    public void TheRealProbe_HearsARoomServer_AndHearsNothingOnASilentPort()
    {
        var probe = new RoomServerProbe();
        using var net = new LoopbackRooms();
        Assert.True(probe.Answers(net.EndPoint, TimeSpan.FromSeconds(2)));
        // Silence can only be told by waiting the timeout out, so this one is kept short.
        Assert.False(probe.Answers(new IPEndPoint(IPAddress.Loopback, FreeUdpPort()), TimeSpan.FromMilliseconds(200)));
    }

    /// <summary>
    /// Binding to port 0 lets the system pick an unused port, which is read back from the socket.
    /// The socket closes on return, so the caller can bind the port itself.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    /// <summary>
    /// Services the given clients in turn until the condition holds, and fails after 8 seconds
    /// instead of hanging. The condition is checked first, so nothing is serviced if it already
    /// holds. A client that is not passed in gets no service here, as with the older build once it
    /// has been refused.
    /// </summary>
    private static void Pump(Func<bool> until, params NetworkedRoomService[] services)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!until())
        {
            foreach (NetworkedRoomService service in services) service.Service();
            Assert.True(watch.ElapsedMilliseconds < 8000, "Timed out waiting for the room service.");
            Thread.Sleep(1);
        }
    }
}
