using System.Net;
using System.Net.Sockets;

namespace Vellorin.Game.Tests.Online;

/// <summary>
/// A UDP relay on loopback between room clients and a room server, one upstream socket per client. While
/// <see cref="Silent"/> it drops every datagram both ways, as a network that stopped carrying anything.
/// </summary>
internal sealed class UdpRelay : IDisposable
{
    private readonly IPEndPoint target;
    private readonly Socket front = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly Dictionary<EndPoint, Socket> upstreamByClient = [];
    private readonly Dictionary<Socket, EndPoint> clientByUpstream = [];
    private readonly Thread thread;
    private readonly byte[] buffer = new byte[65536];
    private volatile bool running = true;

    public UdpRelay(IPEndPoint target)
    {
        this.target = target;
        front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        EndPoint = (IPEndPoint)front.LocalEndPoint!;
        thread = new Thread(Run) { IsBackground = true, Name = "UDP relay" };
        thread.Start();
    }

    public IPEndPoint EndPoint { get; }

    public bool Silent { get; set; }

    public void Dispose()
    {
        running = false;
        thread.Join();
        front.Dispose();
        foreach (Socket socket in clientByUpstream.Keys) socket.Dispose();
    }

    private void Run()
    {
        while (running)
        {
            var readable = new List<Socket>(clientByUpstream.Keys) { front };
            Socket.Select(readable, null, null, 10_000);
            foreach (Socket socket in readable)
            {
                EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                int length;
                try
                {
                    length = socket.ReceiveFrom(buffer, ref from);
                }
                catch (SocketException)
                {
                    // A datagram sent to a port that went away comes back as an error: nothing to relay.
                    continue;
                }
                if (Silent) continue;
                if (socket == front) Upstream(from).Send(buffer.AsSpan(0, length));
                else front.SendTo(buffer.AsSpan(0, length), SocketFlags.None, clientByUpstream[socket]);
            }
        }
    }

    private Socket Upstream(EndPoint client)
    {
        if (upstreamByClient.TryGetValue(client, out Socket? upstream)) return upstream;
        upstream = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        upstream.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        upstream.Connect(target);
        upstreamByClient[client] = upstream;
        clientByUpstream[upstream] = client;
        return upstream;
    }
}
