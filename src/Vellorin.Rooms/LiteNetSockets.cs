using System.Net.Sockets;
using System.Reflection;
using LiteNetLib;

namespace Vellorin.Rooms;

/// <summary>
/// LiteNetLib does not expose its sockets; the server enlarges the buffers of its socket and
/// the load tool waits on thousands of client sockets at once, so both reach it by name.
/// Null when the library's layout differs: callers then fall back to the library's defaults.
/// </summary>
internal static class LiteNetSockets
{
    private static readonly FieldInfo? Ipv4Field =
        typeof(LiteNetManager).GetField("_udpSocketv4", BindingFlags.NonPublic | BindingFlags.Instance);

    public static bool Available => Ipv4Field != null;

    public static Socket? Ipv4(LiteNetManager manager) => Ipv4Field?.GetValue(manager) as Socket;
}
