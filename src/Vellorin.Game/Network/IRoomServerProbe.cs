using System.Net;

namespace Vellorin.Game.Network;

/// <summary>Tells whether a room server answers at an address.</summary>
public interface IRoomServerProbe
{
    /// <summary>True when a room server answered within the timeout, even to refuse the connection.</summary>
    bool Answers(IPEndPoint server, TimeSpan timeout);
}
