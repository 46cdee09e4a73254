namespace Vellorin.Game.Network;

/// <summary>Which room server the game ended up using.</summary>
public enum RoomServerChoice
{
    /// <summary>The address is another machine: it is used as it stands, nothing is asked or started.</summary>
    RemoteServer = 0,
    /// <summary>A room server already answers on this machine (another window's embedded one, or a standalone one).</summary>
    RunningServer = 1,
    /// <summary>Nothing answered on this machine, so this process started its own server on the port.</summary>
    EmbeddedServer = 2,
    /// <summary>Nothing answered and the embedded server could not start (the port is taken by something else).</summary>
    EmbeddedServerFailed = 3,
}
