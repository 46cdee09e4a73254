using System.Diagnostics;
using System.Net;
using Vellorin.Game.Network;
using Vellorin.Rooms.Client;
using Vellorin.Rooms.Server;

namespace Vellorin.Game.Tests.Online;

/// <summary>A real room server on a free loopback port, and the game's networked room services talking to it.</summary>
internal sealed class LoopbackRooms : IDisposable
{
    private readonly List<NetworkedRoomService> services = [];

    public LoopbackRooms(int disconnectTimeoutMs = 2000)
    {
        DisconnectTimeoutMs = disconnectTimeoutMs;
        Server = new RoomServerHost(new RoomServerOptions { DisconnectTimeoutMs = disconnectTimeoutMs });
        Server.Start(0);
    }

    public RoomServerHost Server { get; }

    public int DisconnectTimeoutMs { get; }

    public IPEndPoint EndPoint => new(IPAddress.Loopback, Server.Port);

    /// <param name="through">Where the service sends to, when not straight to the server (a relay).</param>
    public NetworkedRoomService NewService(string userId, string nickName, string version = "1.0.0", IPEndPoint? through = null)
    {
        var service = new NetworkedRoomService(through ?? EndPoint, new RoomClientOptions { DisconnectTimeoutMs = DisconnectTimeoutMs })
        {
            UserId = userId,
            NickName = nickName,
            GameVersion = version,
        };
        services.Add(service);
        return service;
    }

    /// <summary>Services every room service until the condition holds; fails with what was awaited after the time limit.</summary>
    public void Pump(Func<bool> until, string what, int timeoutMs = 8000)
    {
        var watch = Stopwatch.StartNew();
        while (!until())
        {
            foreach (NetworkedRoomService service in services) service.Service();
            Assert.True(watch.ElapsedMilliseconds < timeoutMs, "Timed out after " + timeoutMs + " ms waiting for " + what + ".");
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        foreach (NetworkedRoomService service in services) service.Dispose();
        Server.Stop();
    }
}
