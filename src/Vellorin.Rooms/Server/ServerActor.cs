/*
 * Keeps a player's place in a room apart from the connection, so that the actor number, user id
 * and rejoin token outlast a dropped session. Clearing Session is enough to make the member
 * inactive.
 */
using Vellorin.Rooms.Wire;

namespace Vellorin.Rooms.Server;

/// <summary>A member of a room, active or dropped.</summary>
internal sealed class ServerActor
{
    public ServerActor(int actorNumber, ServerSession session, string rejoinToken)
    {
        ActorNumber = actorNumber;
        UserId = session.UserId;
        Nickname = session.Nickname;
        // Shares the session's dictionary instead of copying it, so a change made in place shows
        // in both until either property is reassigned.
        Properties = session.Properties;
        Session = session;
        RejoinToken = rejoinToken;
    }

    public int ActorNumber { get; }
    public string UserId { get; }
    public string Nickname { get; set; }
    public Dictionary<string, object> Properties { get; set; }
    public string RejoinToken { get; }

    /// <summary>The connection of an active member; null while dropped.</summary>
    public ServerSession? Session { get; set; }
    public bool IsInactive => Session == null;
    public long InactiveSinceMs { get; set; }

    public PlayerSnapshot Snapshot(bool publishUserId) =>
        new(ActorNumber, publishUserId ? UserId : null, Nickname, Properties, IsInactive);
}
