/*
 * Checks that relaying stays complete and ordered when several threads call the server core at
 * once. Eight rooms of two members are set up on one thread, then four threads raise numbered
 * events while a churn task joins, leaves, connects and disconnects beside them. The transport
 * records every frame per receiver, and once all the threads have ended the frames are parsed and
 * compared with the expected sequences.
 */
using System.Collections.Concurrent;
using Vellorin.Rooms.Server;
using Vellorin.Rooms.Wire;

namespace Vellorin.Rooms.Tests;

/// <summary>The core driven from several threads at once, as the receive threads of a server drive it.</summary>
public sealed class ParallelRelayTests
{
    /// <summary>
    /// Several threads may send to the same peer at once, so both the map and its queues are
    /// concurrent. Frames are copied because the span does not outlive the call.
    /// </summary>
    private sealed class ConcurrentTransport : IServerTransport
    {
        public ConcurrentDictionary<int, ConcurrentQueue<byte[]>> Sent { get; } = new();

        public void Send(int peerId, ReadOnlySpan<byte> frame) =>
            Sent.GetOrAdd(peerId, _ => new ConcurrentQueue<byte[]>()).Enqueue(frame.ToArray());

        public void Disconnect(int peerId, DisconnectCause cause, string message) { }
    }

    [Fact]
    public void RoomsRelayInParallelWhileOthersJoinLeaveAndConnect()
    {
        const int Rooms = 8, Threads = 4, EventsPerMember = 1500;
        var transport = new ConcurrentTransport();
        // The rate limits are far above what the test sends, so no event is lost to throttling.
        var core = new RoomServerCore(new RoomServerOptions { MaxFramesPerSecond = 1_000_000, FrameBurst = 1_000_000 }, new ManualClock(), transport);
        var formatter = new EventContentFormatter(new CustomTypeRegistry());
        // Incremented without a lock: Connect runs on the test's thread during setup and
        // afterwards only inside the churn task.
        var peer = 0;
        int Connect(int user)
        {
            var id = ++peer;
            core.Connected(id, core.Authorize(CoreHarness.Hello(user, version: "any")).Hello!, "198.51.100.1");
            return id;
        }
        var members = new (int A, int B)[Rooms];
        for (var r = 0; r < Rooms; r++)
        {
            members[r] = (Connect(2 * r), Connect((2 * r) + 1));
            // Room for three leaves a free place for the visitor beside the two members.
            core.Received(members[r].A, ClientFrames.CreateRoom(RoomsInfo.Lobby, "r" + r, new RoomOptions { MaxPlayers = 3 }));
            core.Received(members[r].B, ClientFrames.JoinRoom("r" + r));
        }
        var visitor = Connect(1000);
        // Drops the frames of the setup while nothing else is running yet.
        transport.Sent.Clear();

        using var stop = new CancellationTokenSource();
        var churn = Task.Run(() =>
        {
            // Joins and leaves in the rooms being relayed, and connections coming and going beside them.
            var user = 2000;
            while (!stop.IsCancellationRequested)
            {
                var room = "r" + (user % Rooms);
                core.Received(visitor, ClientFrames.JoinRoom(room));
                core.Received(visitor, ClientFrames.SetLocalPlayer("visitor", new Dictionary<string, object>()));
                core.Received(visitor, ClientFrames.LeaveRoom());
                var passer = Connect(user++);
                core.Received(passer, ClientFrames.CreateRoom(RoomsInfo.Lobby, null, new RoomOptions()));
                core.Disconnected(passer);
                core.Tick();
                _ = core.Read(c => c.Overview(100));
            }
        });
        var relays = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            for (var seq = 0; seq < EventsPerMember; seq++)
            {
                // Each thread takes every fourth room: thread 1 serves rooms 1 and 5. A member is
                // therefore driven by one thread only, which gives its events a defined order to
                // check.
                for (var r = t; r < Rooms; r += Threads)
                {
                    core.Received(members[r].A, ClientFrames.RaiseEvent(1, null, formatter.ToBytes([r, seq])));
                    core.Received(members[r].B, ClientFrames.RaiseEvent(1, null, formatter.ToBytes([r, seq])));
                }
            }
        })).ToList();
        relays.ForEach(t => t.Start());
        relays.ForEach(t => t.Join());
        // The churn goes on until the relays are done, so the two overlap. Wait then rethrows any
        // failure inside the task, which would otherwise go unseen.
        stop.Cancel();
        churn.Wait();

        // 8 rooms times 2 members times 1,500 events is 24,000; the churn raises none.
        Assert.Equal(Rooms * 2L * EventsPerMember, core.Stats.EventsIn);
        for (var r = 0; r < Rooms; r++)
        {
            foreach (var receiver in new[] { members[r].A, members[r].B })
            {
                // Every event of both members, each sender's in order, none from another room, none corrupted.
                var next = new Dictionary<int, int> { [1] = 0, [2] = 0 };
                foreach (var frame in transport.Sent[receiver].Select(ServerFrame.Parse).Where(f => f.Type == ServerFrameType.Event))
                {
                    var (_, sender, content) = frame.Event(formatter);
                    Assert.Equal(r, Convert.ToInt32(content![0], System.Globalization.CultureInfo.InvariantCulture));
                    // Holds the next sequence number due from each sender. A gap, a repeat or a
                    // swap fails at the frame where it occurs, and the totals below catch events
                    // missing from the end.
                    Assert.Equal(next[sender]++, Convert.ToInt32(content[1], System.Globalization.CultureInfo.InvariantCulture));
                }
                Assert.Equal(EventsPerMember, next[1]);
                Assert.Equal(EventsPerMember, next[2]);
            }
        }
    }
}
