using Vellorin.Engine.Logging;
using Vellorin.Game.Network;

namespace Vellorin.Game.Server;

/// <summary>
/// The host step that the cycle waits for after the last authoritative event this device handled (or
/// after both players became ready, or both became done recruiting), kept on every device that is not
/// the host. The room service names a new master only some time after the old one dropped: events the
/// old host raised just before may arrive while no device is master, so nobody runs the step they call
/// for. The device that becomes master runs the kept step once.
/// </summary>
/// <remarks>
/// Each event of the cycle replaces the kept step with the one it calls for, or clears it when it calls
/// for none; on the host it is always cleared, as the host ran the step itself. So a step the old host
/// ran and whose event came through is never run again.
/// </remarks>
public sealed class ServerHostHandover : ServerComponent, IRoomCallbacks
{
    /// <summary>A host step, for the turn it belongs to.</summary>
    public sealed record FollowUp(string Name, int TurnId, Action Run);

    public FollowUp? Pending { get; private set; }

    private int TurnId => Sibling<ServerTurnStart>().TurnId;

    protected override void OnEnable() => Match.Network.Register(this);

    protected override void OnDisable() => Match.Network.Unregister(this);

    /// <summary>
    /// Called where the cycle continues only on the host, after that continuation: the host has run the
    /// step, any other device keeps it.
    /// </summary>
    public void After(string name, Action run) => Pending = IsHost() ? null : new FollowUp(name, TurnId, run);

    /// <summary>The last event calls for no host step: the cycle waits for the players.</summary>
    public void Settle() => Pending = null;

    public void OnMasterClientSwitched(RoomPlayer newMaster)
    {
        // A device that holds the events of its rejoin carries on once it has handled them.
        if (GetComponent<ServerRecovery>() is { IsHolding: true }) return;
        CarryOn();
    }

    /// <summary>On a device that is host: runs the kept step once, when it still belongs to the current turn.</summary>
    public void CarryOn()
    {
        if (!IsHost() || Pending is not FollowUp step) return;
        Pending = null;
        if (step.TurnId != TurnId)
        {
            Log.Warning("Host: dropped the step " + step.Name + " (turn " + step.TurnId + "): the match is at turn " + TurnId + ".");
            return;
        }
        Log.Info("Host: carrying on with " + step.Name + " (turn " + step.TurnId + "), left undone by the previous host.");
        step.Run();
    }
}
