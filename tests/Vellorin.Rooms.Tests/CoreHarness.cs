/*
 * Runs the room server core without a network, so tests can feed it encoded frames and read its
 * answers at once. Connect passes a hello through authorization and returns a peer number; Send
 * and Raise deliver frames for that peer, and Take collects what the core sent back. Time comes
 * from the manual clock, so timeouts depend on the test moving it.
 */
using Vellorin.Rooms.Server;
using Vellorin.Rooms.Wire;

namespace Vellorin.Rooms.Tests;

/// <summary>A server core on a fake clock and a fake transport, with peers that speak raw frames.</summary>
internal sealed class CoreHarness
{
    public const string Version = "1.0";
    /// <summary>
    /// Counts up and is not reused, so a user who connects again gets a new peer number.
    /// </summary>
    private int nextPeer = 1;

    public CoreHarness(Action<RoomServerOptions>? configure = null)
    {
        var options = new RoomServerOptions { AcceptedVersions = [Version] };
        // Runs after the defaults and before the core is built, so a test can override any option,
        // the accepted versions included.
        configure?.Invoke(options);
        Core = new RoomServerCore(options, Clock, Transport);
    }

    public ManualClock Clock { get; } = new();
    public FakeServerTransport Transport { get; } = new();
    public RoomServerCore Core { get; }
    public EventContentFormatter Formatter { get; } = new(new CustomTypeRegistry());

    /// <summary>
    /// The number is written as 12 hex digits at the end: 1 ends in 01 and 255 ends in ff. The same
    /// number gives the same user, which is what rejoining relies on.
    /// </summary>
    public static string UserId(int n) => $"00000000-0000-4000-8000-{n:x12}";

    /// <summary>A new peer; each comes from an address of its own unless one is given.</summary>
    public int Connect(int user, string? rejoinRoom = null, string? token = null, string? address = null)
    {
        // A refused hello fails the test here, so tests of refusals have to call Core.Authorize
        // with Hello themselves.
        var decision = Core.Authorize(Hello(user, rejoinRoom, token));
        Assert.True(decision.Accepted, decision.Message);
        var peer = nextPeer++;
        Core.Connected(peer, decision.Hello!, address ?? "198.51.100." + peer);
        return peer;
    }

    public static byte[] Hello(int user, string? rejoinRoom = null, string? token = null, string version = Version) =>
        WireCodec.EncodeHello(new ConnectHello(version, UserId(user), "player" + user,
            new Dictionary<string, object> { ["heroId"] = "hero" + user }, rejoinRoom, token));

    public void Send(int peer, byte[] frame) => Core.Received(peer, frame);

    /// <summary>Frames sent to a peer since the last call.</summary>
    public List<ServerFrame> Take(int peer)
    {
        // Remove both reads and clears the list, so a frame is returned only once. A peer that was
        // sent nothing gives an empty list.
        if (!Transport.Sent.Remove(peer, out var frames))
        {
            return [];
        }
        return frames.ConvertAll(ServerFrame.Parse);
    }

    /// <summary>
    /// Takes the peer's whole queue, so frames of other types are dropped and cannot be read
    /// afterwards.
    /// </summary>
    public ServerFrame TakeSingle(int peer, ServerFrameType type) => Assert.Single(Take(peer), f => f.Type == type);

    public void Raise(int peer, byte code, object?[]? content, int[]? targets = null) =>
        Send(peer, ClientFrames.RaiseEvent(code, targets, Formatter.ToBytes(content)));

    public static RoomOptions Options(int playerTtl = 0, int emptyTtl = 0, bool visible = true) =>
        new() { MaxPlayers = 2, PlayerTtlMs = playerTtl, EmptyRoomTtlMs = emptyTtl, IsVisible = visible };

    /// <summary>Two peers in one room created by the first; returns their peers and the room name.</summary>
    public (int A, int B, string Room, string TokenA, string TokenB) Pair(int userA, int userB, RoomOptions options, string? name = null)
    {
        var a = Connect(userA);
        Send(a, ClientFrames.CreateRoom(RoomsInfo.Lobby, name, options));
        // The creator must have received exactly one frame, the join answer. The room name is read
        // from it, so this also works when no name was given.
        var joinedA = Assert.Single(Take(a)).Joined();
        var b = Connect(userB);
        Send(b, ClientFrames.JoinRoom(joinedA.Room.Name));
        var joinedB = Assert.Single(Take(b)).Joined();
        // Discards what A was sent when B joined, so the test starts with both queues empty.
        Take(a);
        return (a, b, joinedA.Room.Name, joinedA.Token, joinedB.Token);
    }
}
