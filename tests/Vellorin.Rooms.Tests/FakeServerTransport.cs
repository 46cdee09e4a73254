/*
 * Stands in for the network under the server core, keeping frames per peer in send order and the
 * latest disconnect for each peer.
 */
using Vellorin.Rooms.Server;

namespace Vellorin.Rooms.Tests;

/// <summary>Records what the core sends, per peer.</summary>
internal sealed class FakeServerTransport : IServerTransport
{
    public Dictionary<int, List<byte[]>> Sent { get; } = [];
    public Dictionary<int, (DisconnectCause Cause, string Message)> Kicked { get; } = [];

    public void Send(int peerId, ReadOnlySpan<byte> frame)
    {
        if (!Sent.TryGetValue(peerId, out var list))
        {
            Sent[peerId] = list = [];
        }
        // The span is valid only during the call, so its bytes are copied.
        list.Add(frame.ToArray());
    }

    public void Disconnect(int peerId, DisconnectCause cause, string message) => Kicked[peerId] = (cause, message);
}
