using Vellorin.Rooms.Wire;

namespace Vellorin.Rooms.Server;

/// <summary>The answer to a connection request: its identity when accepted, else why not.</summary>
public sealed record ConnectDecision(ConnectHello? Hello, DisconnectCause Cause, string Message)
{
    public bool Accepted => Hello != null;
}
