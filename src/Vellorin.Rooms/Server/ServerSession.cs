/*
 * Holds the state of one connection: the identity taken from its hello, its current room and
 * member entry, and a token bucket that limits its frame rate.
 */
using Vellorin.Rooms.Wire;

namespace Vellorin.Rooms.Server;

/// <summary>One connected client.</summary>
internal sealed class ServerSession
{
    public ServerSession(int peerId, ConnectHello hello, long nowMs, int burst, string? address)
    {
        PeerId = peerId;
        Address = address;
        UserId = hello.UserId;
        Nickname = hello.Nickname;
        // Copied, so later changes to the hello's dictionary do not reach the session; keys
        // compare ordinally.
        Properties = new Dictionary<string, object>(hello.Properties, StringComparer.Ordinal);
        lastRefillMs = nowMs;
        tokens = burst;
    }

    public int PeerId { get; }

    /// <summary>The peer's network address, when the transport knows it.</summary>
    public string? Address { get; }

    /// <summary>Rooms this connection opened that still exist.</summary>
    public HashSet<ServerRoom> OpenedRooms { get; } = [];
    public string UserId { get; }
    public string Nickname { get; set; }
    public Dictionary<string, object> Properties { get; set; }
    public ServerRoom? Room { get; set; }
    public ServerActor? Actor { get; set; }
    public bool Closed { get; set; }

    private double tokens;
    private long lastRefillMs;

    /// <summary>Token bucket: false when the peer sends faster than allowed.</summary>
    public bool TakeFrameToken(long nowMs, int perSecond, int burst)
    {
        var elapsed = nowMs - lastRefillMs;
        if (elapsed > 0)
        {
            // Refills by elapsed time, capped at burst: at 200 per second, 5 ms adds one token and
            // 1 ms adds 0.2, hence the fractional count.
            tokens = Math.Min(burst, tokens + (elapsed * perSecond / 1000.0));
            lastRefillMs = nowMs;
        }
        // A refusal costs nothing, so a leftover fraction keeps growing towards the next whole
        // token.
        if (tokens < 1)
        {
            return false;
        }
        tokens -= 1;
        return true;
    }
}
