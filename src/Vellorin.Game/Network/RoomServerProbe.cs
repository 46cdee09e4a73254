using System.Diagnostics;
using System.Net;
using Vellorin.Rooms.Client;
using Rooms = Vellorin.Rooms;

namespace Vellorin.Game.Network;

/// <summary>
/// Asks with a short-lived room client: a connection, or a refusal given by the server (another
/// version, a full server), means a room server is there; silence until the timeout means none is.
/// </summary>
public sealed class RoomServerProbe : IRoomServerProbe
{
    private const string ProbeVersion = "probe";

    public bool Answers(IPEndPoint server, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(server);
        int timeoutMs = (int)Math.Clamp(timeout.TotalMilliseconds, 1, int.MaxValue);
        using var client = new RoomClient(ProbeVersion, options: new RoomClientOptions { DisconnectTimeoutMs = Math.Max(timeoutMs, 100) });
        client.SetLocalPlayer("probe", Guid.NewGuid().ToString());
        bool answered = false;
        bool done = false;
        client.ConnectedToMaster += () => answered = done = true;
        client.Disconnected += (cause, _) =>
        {
            done = true;
            answered = cause is not (Rooms.DisconnectCause.ConnectionFailed or Rooms.DisconnectCause.Timeout);
        };
        if (!client.Connect(server.Address.ToString(), server.Port)) return false;
        var watch = Stopwatch.StartNew();
        while (!done && watch.ElapsedMilliseconds < timeoutMs)
        {
            client.Service();
            if (!done) Thread.Sleep(2);
        }
        if (answered) client.Disconnect();
        return answered;
    }
}
