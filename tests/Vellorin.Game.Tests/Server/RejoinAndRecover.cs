using Vellorin.Game.Network;
using Vellorin.Game.Server;

namespace Vellorin.Game.Tests.Server;

/// <summary>What the reconnection flow does once the device is back in its room: ask for the missed events.</summary>
internal sealed class RejoinAndRecover(ServerRecovery recovery) : IRoomCallbacks
{
    public int Rejoins { get; private set; }

    public void OnJoinedRoom()
    {
        Rejoins++;
        recovery.RecoverMissedEvents();
    }
}
