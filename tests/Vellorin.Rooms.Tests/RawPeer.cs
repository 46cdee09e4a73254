/*
 * Drives one LiteNetLib connection over loopback by hand, so that a test can send a listening
 * server bytes of its own choosing. Connect starts the manager and the handshake at once. The
 * listener callbacks set the flags and Cause, but only while PollEvents runs, so a test sees a
 * change after Poll or one of the Wait methods. WaitDisconnected also stops the manager, so it
 * belongs at the end.
 */
using System.Diagnostics;
using System.Net;
using LiteNetLib;
using Vellorin.Rooms.Wire;

namespace Vellorin.Rooms.Tests;

/// <summary>A bare LiteNetLib client that sends whatever bytes a test gives it.</summary>
internal sealed class RawPeer
{
    private readonly NetManager manager;
    private readonly NetPeer peer;
    private bool connected;
    private bool disconnected;

    private RawPeer(int port, byte[] hello)
    {
        var listener = new EventBasedNetListener();
        listener.PeerConnectedEvent += _ => connected = true;
        listener.PeerDisconnectedEvent += (_, info) =>
        {
            disconnected = true;
            if (info.AdditionalData != null && WireCodec.DecodeDisconnect(info.AdditionalData.GetRemainingBytesMemory()) is { } reason)
            {
                Cause = reason.Cause;
            }
        };
        manager = new NetManager(listener) { IPv6Enabled = false };
        manager.Start();
        peer = manager.Connect(new IPEndPoint(IPAddress.Loopback, port), hello);
    }

    public DisconnectCause Cause { get; private set; }

    public static RawPeer Connect(int port, byte[] hello) => new(port, hello);

    public void Send(byte[] frame) => peer.Send(frame, DeliveryMethod.ReliableOrdered);

    public void Poll() => manager.PollEvents();

    public void WaitConnected() => Wait(() => connected);

    public void WaitDisconnected()
    {
        Wait(() => disconnected);
        manager.Stop();
    }

    private void Wait(Func<bool> until)
    {
        var watch = Stopwatch.StartNew();
        while (!until())
        {
            // The callbacks run inside this call; a loop that only slept would see no change and
            // end at the 8-second limit.
            manager.PollEvents();
            Assert.True(watch.ElapsedMilliseconds < 8000, "raw peer timed out");
            Thread.Sleep(1);
        }
    }
}
