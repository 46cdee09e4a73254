using System.Diagnostics;
using Vellorin.Game.Network;
using Vellorin.Game.Profile;
using Vellorin.Game.Server;
using Vellorin.Game.Tests.Server;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Online;

/// <summary>
/// Two devices of one online match, each with its own networked room service, joined through a real room
/// server on a free loopback port. Device A creates the room (actor 1, the first host); device B joins it
/// at random (actor 2). <see cref="Step"/> moves both game clocks by one frame, runs a frame on each device
/// and then services both room clients until the traffic has settled. Every wait is bounded by a wall-clock
/// deadline, so a stuck match fails with what it was waiting for instead of hanging.
/// </summary>
internal sealed class OnlineMatchRig : IDisposable
{
    public const string IdA = MatchRig.IdA;
    public const string IdB = MatchRig.IdB;
    public const double FrameSeconds = 0.25;

    /// <summary>How long the traffic must be silent before a step counts as settled.</summary>
    private const int QuietMilliseconds = 4;

    private readonly IDisposable[] scopes;
    private readonly Stopwatch clock = Stopwatch.StartNew();

    /// <param name="relayed">Each device talks to the server through its own <see cref="UdpRelay"/>, whose link a test can silence.</param>
    /// <param name="gameRecord">The record service a device's match engine gets (default: its in-memory record).</param>
    public OnlineMatchRig(int seed, TimeSpan limit, bool relayed = false, Func<OnlineDevice, IGameRecordService>? gameRecord = null)
    {
        Limit = limit;
        scopes = [MatchCatalog.Catalog.Use(), RandomSource.Use(RandomSource.CreateSeeded(seed)), IdSource.Use(IdSource.Sequential())];
        Net = new LoopbackRooms(disconnectTimeoutMs: relayed ? 1000 : 2000);
        if (relayed)
        {
            RelayA = new UdpRelay(Net.EndPoint);
            RelayB = new UdpRelay(Net.EndPoint);
        }
        Params = NetworkParams.FromJson("{\"playerTimeToLive\": 60, \"emptyRoomTimeToLive\": 10, \"intervalBetweenReconnectAttempts\": 2, \"intervalBetweenClientNotifications\": 2}");
        var identityA = new StaticData { allyId = IdA, enemyId = IdB, allyActorId = 1, enemyActorId = 2, allyUsername = "Alice", enemyUsername = "Bruno", allyHero = MatchCatalog.Knight, enemyHero = MatchCatalog.Witch };
        var identityB = new StaticData { allyId = IdB, enemyId = IdA, allyActorId = 2, enemyActorId = 1, allyUsername = "Bruno", enemyUsername = "Alice", allyHero = MatchCatalog.Witch, enemyHero = MatchCatalog.Knight };

        // Both devices enter the room before the match scene exists, as matchmaking does.
        A = new OnlineDevice(Net.NewService(IdA, "Alice", through: RelayA?.EndPoint), identityA, Params, MatchCatalog.Hands(), seed * 31 + 1, gameRecord) { ReferencePlayerId = IdA };
        B = new OnlineDevice(Net.NewService(IdB, "Bruno", through: RelayB?.EndPoint), identityB, Params, MatchCatalog.Hands(), seed * 31 + 2, gameRecord) { ReferencePlayerId = IdA };
        A.Room.AddCallbackTarget(LogA);
        B.Room.AddCallbackTarget(LogB);
        A.Network.Connect();
        B.Network.Connect();
        Pump(() => A.Network.IsConnected() && B.Network.IsConnected(), "both devices to connect");
        A.Room.CreateRoom(null, new RoomOptions { MaxPlayers = 2, PublishUserId = true, PlayerTtlMilliseconds = 60_000, EmptyRoomTtlMilliseconds = 10_000 }, "Vellorin");
        Pump(() => LogA.Has("joined"), "device A to create the room");
        B.Room.JoinRandomRoom("Vellorin", 2);
        Pump(() => LogB.Has("joined") && LogA.Has("entered:2"), "device B to join the room");
        Assert.Equal((1, 2), (A.Room.LocalPlayer!.ActorNumber, B.Room.LocalPlayer!.ActorNumber));
        // The match scene's first frame.
        Step();
    }

    public LoopbackRooms Net { get; }

    public UdpRelay? RelayA { get; }

    public UdpRelay? RelayB { get; }

    public NetworkParams Params { get; }

    public OnlineDevice A { get; }

    public OnlineDevice B { get; }

    public IEnumerable<OnlineDevice> Devices => [A, B];

    /// <summary>Room callbacks and events as each device saw them.</summary>
    public CallbackLog LogA { get; } = new();

    public CallbackLog LogB { get; } = new();

    public TimeSpan Limit { get; }

    public int Frames { get; private set; }

    public TimeSpan Elapsed => clock.Elapsed;

    public void Step()
    {
        Frames++;
        A.Step(FrameSeconds);
        B.Step(FrameSeconds);
        Settle();
    }

    /// <summary>Steps until the condition holds; fails with the awaited thing and the match state past the deadline.</summary>
    public void RunUntil(Func<bool> condition, string what)
    {
        while (!condition())
        {
            CheckDeadline(what);
            Step();
        }
    }

    public void Steps(int count)
    {
        for (int i = 0; i < count; i++) Step();
    }

    /// <summary>Services both room clients until the condition holds, without moving the game clocks.</summary>
    public void Pump(Func<bool> condition, string what)
    {
        while (!condition())
        {
            CheckDeadline(what);
            ServiceBoth();
            Thread.Sleep(1);
        }
    }

    public string State() =>
        "after " + Frames + " frames: turn " + A.Client.TurnId + "/" + B.Client.TurnId + ", host " + (A.Network.IsHost() ? "A" : B.Network.IsHost() ? "B" : "none")
        + ", peers " + A.Room.PeerState + "/" + B.Room.PeerState + ", winners " + (A.Client.Winner ?? "-") + "/" + (B.Client.Winner ?? "-");

    public int AssertBoardsAgreeAfterEveryEvent()
    {
        int compared = 0;
        foreach ((string id, string signature) in A.SignatureAfterEvent)
        {
            if (!B.SignatureAfterEvent.TryGetValue(id, out string? other)) continue;
            Assert.True(signature == other, "Boards differ after event " + id + ":\nA:\n" + signature + "\nB:\n" + other);
            compared++;
        }
        return compared;
    }

    public void Dispose()
    {
        A.Dispose();
        B.Dispose();
        RelayA?.Dispose();
        RelayB?.Dispose();
        Net.Dispose();
        for (int i = scopes.Length - 1; i >= 0; i--) scopes[i].Dispose();
    }

    // Traffic has settled when nothing arrived on either device for a few milliseconds.
    private void Settle()
    {
        var quiet = Stopwatch.StartNew();
        while (quiet.ElapsedMilliseconds < QuietMilliseconds)
        {
            int before = Activity();
            ServiceBoth();
            if (Activity() != before) quiet.Restart();
            else Thread.Sleep(1);
            CheckDeadline("the traffic of a frame to settle");
        }
    }

    private void ServiceBoth()
    {
        A.Room.Service();
        B.Room.Service();
    }

    private int Activity() => LogA.Lines.Count + LogA.Events.Count + LogB.Lines.Count + LogB.Events.Count;

    private void CheckDeadline(string what)
    {
        if (clock.Elapsed > Limit) Assert.Fail("The online match did not get to " + what + " within " + Limit.TotalSeconds + " s, " + State() + ".");
    }
}
