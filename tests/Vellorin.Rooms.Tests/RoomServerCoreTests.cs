/*
 * Runs the room server core in memory through CoreHarness: a test connects peers, sends encoded
 * client frames and reads the answers as ServerFrame values. Take hands over the frames a peer has
 * received since the last Take, so tests drain a peer before they assert that it hears nothing
 * more. Time moves only through h.Clock.Advance, and rooms or seats that have run out go at the
 * next Core.Tick. Limits are set per test through the options callback, which keeps the expected
 * counts small.
 */
using Vellorin.Rooms.Wire;

namespace Vellorin.Rooms.Tests;

public class RoomServerCoreTests
{
    [Fact]
    public void RandomJoinFillsRoomsTwoByTwoThenClosesThem()
    {
        var h = new CoreHarness();
        var names = new List<string>();
        var actors = new List<int>();
        // User 1 finds no room and creates one as actor 1; user 2 is then matched into it as actor
        // 2. That room is now closed, so user 3 misses again and creates the second one, which
        // user 4 fills.
        for (var user = 1; user <= 4; user++)
        {
            var peer = h.Connect(user);
            h.Send(peer, ClientFrames.JoinRandomRoom(RoomsInfo.Lobby, 2));
            var answer = h.Take(peer).Single();
            if (answer.Type == ServerFrameType.OperationFailed)
            {
                Assert.Equal((RoomOperation.JoinRandomRoom, RoomErrorCodes.NoRoomAvailable), (answer.Failed().Op, answer.Failed().Code));
                h.Send(peer, ClientFrames.CreateRoom(RoomsInfo.Lobby, null, CoreHarness.Options()));
                answer = h.Take(peer).Single();
                Assert.Equal(RoomOperation.CreateRoom, answer.Joined().Op);
            }
            var joined = answer.Joined();
            names.Add(joined.Room.Name);
            actors.Add(joined.Actor);
            // Actor 2 takes the last seat, and the snapshot in its own answer must already show
            // the room closed and hidden. Players[0] is then the creator, the user connected one
            // round earlier.
            if (joined.Actor == 2)
            {
                Assert.False(joined.Room.IsOpen);
                Assert.False(joined.Room.IsVisible);
                Assert.Equal(1, joined.Room.MasterActorNumber);
                Assert.Equal(CoreHarness.UserId(user - 1), joined.Room.Players[0].UserId);
                Assert.Equal("hero" + (user - 1), joined.Room.Players[0].Properties["heroId"]);
            }
        }
        Assert.Equal([1, 2, 1, 2], actors);
        Assert.Equal(names[0], names[1]);
        Assert.Equal(names[2], names[3]);
        Assert.NotEqual(names[0], names[2]);
    }

    [Fact]
    public void HiddenRoomIsJoinedByNameButNeverAtRandom()
    {
        var h = new CoreHarness();
        var host = h.Connect(1);
        h.Send(host, ClientFrames.CreateRoom(RoomsInfo.Lobby, "42", CoreHarness.Options(visible: false)));
        Assert.Equal("42", h.Take(host).Single().Joined().Room.Name);

        var other = h.Connect(2);
        // The room still has a free seat, as the join by name just below shows, so this miss comes
        // from its visibility alone.
        h.Send(other, ClientFrames.JoinRandomRoom(RoomsInfo.Lobby, 2));
        Assert.Equal(RoomErrorCodes.NoRoomAvailable, h.Take(other).Single().Failed().Code);
        h.Send(other, ClientFrames.JoinRoom("42"));
        Assert.Equal(2, h.Take(other).Single().Joined().Actor);
        Assert.Equal(2, h.TakeSingle(host, ServerFrameType.PlayerEntered).Entered().ActorNumber);
    }

    [Fact]
    public void RoomOperationsFailWithTheirCodes()
    {
        // The pair's room "7" and the room "closed" use up both places, so the create requests
        // further down meet a full table.
        var h = new CoreHarness(o => o.MaxRooms = 2);
        var (_, _, full, _, _) = h.Pair(1, 2, CoreHarness.Options(), "7");
        var host = h.Connect(3);
        h.Send(host, ClientFrames.CreateRoom(RoomsInfo.Lobby, "closed", CoreHarness.Options()));
        h.Take(host);
        // The first flag is the open one. This room has a free seat but takes no joins, which
        // tells RoomClosed apart from RoomFull.
        h.Send(host, ClientFrames.SetRoomFlags(false, true));
        h.Take(host);

        var p = h.Connect(4);
        (byte[] Frame, RoomOperation Op, int Code)[] cases =
        [
            (ClientFrames.JoinRoom("9999"), RoomOperation.JoinRoom, RoomErrorCodes.RoomDoesNotExist),
            (ClientFrames.JoinRoom(full), RoomOperation.JoinRoom, RoomErrorCodes.RoomFull),
            (ClientFrames.JoinRoom("closed"), RoomOperation.JoinRoom, RoomErrorCodes.RoomClosed),
            (ClientFrames.CreateRoom(RoomsInfo.Lobby, "7", CoreHarness.Options()), RoomOperation.CreateRoom, RoomErrorCodes.TooManyRooms),
            (ClientFrames.CreateRoom(RoomsInfo.Lobby, "", CoreHarness.Options()), RoomOperation.CreateRoom, RoomErrorCodes.InvalidRequest),
        ];
        // The cases also fix which error wins. Creating "7" reports TooManyRooms although that
        // name is taken as well, and an empty name reports InvalidRequest although the table is
        // full.
        foreach (var (frame, op, code) in cases)
        {
            h.Send(p, frame);
            var failed = h.Take(p).Single().Failed();
            Assert.Equal((op, code), (failed.Op, failed.Code));
            Assert.False(string.IsNullOrEmpty(failed.Message));
        }

        // A name clash needs a core with room to spare, because the full one above answers
        // TooManyRooms before it gets to the name.
        var taken = new CoreHarness();
        var a = taken.Connect(1);
        taken.Send(a, ClientFrames.CreateRoom(RoomsInfo.Lobby, "7", CoreHarness.Options()));
        var b = taken.Connect(2);
        taken.Send(b, ClientFrames.CreateRoom(RoomsInfo.Lobby, "7", CoreHarness.Options()));
        Assert.Equal(RoomErrorCodes.RoomNameTaken, taken.Take(b).Single().Failed().Code);
    }

    [Fact]
    public void FailedJoinsByNameAreLimitedPerConnectionAndPerAddressUntilTheWindowPasses()
    {
        var h = new CoreHarness(o =>
        {
            o.MaxFailedJoinsPerConnection = 3;
            o.MaxFailedJoinsPerAddress = 5;
            o.FailedJoinWindowMs = 10_000;
        });
        var host = h.Connect(1, address: "10.0.0.1");
        h.Send(host, ClientFrames.CreateRoom(RoomsInfo.Lobby, "4242", CoreHarness.Options(visible: false)));
        h.Take(host);

        // A scanner gets its three misses, then nothing but the throttle, even for the code that exists.
        var scanner = h.Connect(2, address: "10.0.0.2");
        foreach (var code in new[] { "1", "2", "3" }) Assert.Equal(RoomErrorCodes.RoomDoesNotExist, JoinCode(h, scanner, code).Code);
        var held = JoinCode(h, scanner, "4242");
        Assert.Equal(RoomErrorCodes.TooManyAttempts, held.Code);
        // The clock has not moved since the misses, so the whole window of 10,000 ms is still to
        // run and the message says 10 s.
        Assert.Contains("try again in 10 s", held.Message, StringComparison.Ordinal);

        // New connections from the same address share its budget: 2 more misses, then held back too.
        var second = h.Connect(3, address: "10.0.0.2");
        Assert.Equal(RoomErrorCodes.RoomDoesNotExist, JoinCode(h, second, "5").Code);
        Assert.Equal(RoomErrorCodes.RoomDoesNotExist, JoinCode(h, second, "6").Code);
        // This connection has no misses of its own, so only the address total of 3 + 2 = 5 can
        // hold it back.
        var third = h.Connect(4, address: "10.0.0.2");
        Assert.Equal(RoomErrorCodes.TooManyAttempts, JoinCode(h, third, "4242").Code);
        // Another address is not held back by them.
        var friend = h.Connect(5, address: "10.0.0.3");
        Assert.Equal(ServerFrameType.JoinedRoom, JoinCodeFrame(h, friend, "4242").Type);

        // Once the window has passed the scanner may try again.
        h.Clock.Advance(10_001);
        // The friend took the second seat, so RoomFull is the right answer here: it shows that the
        // request got past the throttle and reached the room.
        Assert.Equal(RoomErrorCodes.RoomFull, JoinCode(h, scanner, "4242").Code);
    }

    /// <summary>
    /// Failed asserts the frame type, so a join that unexpectedly succeeds fails the test here
    /// instead of returning a code.
    /// </summary>
    private static (RoomOperation Op, int Code, string Message) JoinCode(CoreHarness h, int peer, string code) => JoinCodeFrame(h, peer, code).Failed();

    private static ServerFrame JoinCodeFrame(CoreHarness h, int peer, string code)
    {
        h.Send(peer, ClientFrames.JoinRoom(code));
        // Other frames may be waiting for the peer, so the first one that answers a join is picked
        // and the rest of the batch is dropped.
        return h.Take(peer).First(f => f.Type is ServerFrameType.OperationFailed or ServerFrameType.JoinedRoom);
    }

    [Fact]
    public void EventsReachAllMembersInOrderOrOnlyTheChosenActorsWithTheTrueSender()
    {
        var h = new CoreHarness();
        // Pair puts two users in one room as actors 1 and 2, and returns both peers, the room name
        // and their two rejoin tokens.
        var (a, b, _, _, _) = h.Pair(1, 2, CoreHarness.Options());
        for (var i = 0; i < 5; i++)
        {
            h.Raise(b, 3, ["id" + i, i, true, null]);
        }
        foreach (var peer in new[] { a, b })
        {
            var events = h.Take(peer).Select(f => f.Event(h.Formatter)).ToList();
            Assert.Equal(5, events.Count);
            Assert.All(events, e => Assert.Equal((3, 2), (e.Code, e.Sender)));
            // Element 1 of the content is the loop counter, so this compares arrival order with
            // sending order. The cast unboxes, so the number must also come back as an Int32.
            Assert.Equal([0, 1, 2, 3, 4], events.Select(e => (int)e.Content![1]!));
        }

        // With targets given, the sender gets no copy of its own event unless it is listed, while
        // the untargeted events above came back to b as well.
        h.Raise(a, 8, ["to b"], targets: [2]);
        Assert.Empty(h.Take(a));
        Assert.Equal(1, h.Take(b).Single().Event(h.Formatter).Sender);

        // Service codes are not relayed.
        h.Raise(a, 200, ["x"]);
        Assert.Empty(h.Take(b));
    }

    [Fact]
    public void MasterPassesToTheLowestActiveMemberAndDroppedMemberRejoinsWithItsToken()
    {
        var h = new CoreHarness();
        var (a, b, room, tokenA, _) = h.Pair(1, 2, CoreHarness.Options(playerTtl: 10_000, emptyTtl: 1_000));

        // A dropped connection is not a leave: the seat is held for playerTtl, and the others get
        // PlayerLeft with the inactive flag set. The MasterChanged frame must come after it.
        h.Core.Disconnected(a);
        var frames = h.Take(b);
        Assert.Equal((1, true), frames[0].Left());
        Assert.Equal(2, frames[1].Master());

        // A user id alone or a wrong token does not give the place back.
        foreach (var token in new[] { null, "00112233445566778899aabbccddeeff", tokenA.ToUpperInvariant() })
        {
            var intruder = h.Connect(1, room, token);
            var failed = h.Take(intruder).Single().Failed();
            Assert.Equal((RoomOperation.Rejoin, RoomErrorCodes.RejoinRefused), (failed.Op, failed.Code));
            h.Core.Disconnected(intruder);
        }
        // Refused rejoins, and the disconnects after them, must stay invisible to the member who
        // is still playing.
        Assert.Empty(h.Take(b));

        // One millisecond short of the 10,000 ms lifetime, the tick must leave the seat in place.
        h.Clock.Advance(9_999);
        h.Core.Tick();
        var back = h.Connect(1, room, tokenA);
        var joined = h.Take(back).Single().Joined();
        // The rejoined member gets its old actor number 1 back but not its old role: actor 2 stays
        // master until it drops.
        Assert.Equal((RoomOperation.Rejoin, 1, 2), (joined.Op, joined.Actor, joined.Room.MasterActorNumber));
        Assert.All(joined.Room.Players, p => Assert.False(p.IsInactive));
        var entered = h.TakeSingle(b, ServerFrameType.PlayerEntered).Entered();
        Assert.Equal((1, false), (entered.ActorNumber, entered.IsInactive));

        // The new master drops: the rejoined member takes over.
        h.Core.Disconnected(b);
        frames = h.Take(back);
        Assert.Equal((2, true), frames[0].Left());
        Assert.Equal(1, frames[1].Master());
    }

    [Fact]
    public void DroppedMemberIsRemovedAfterThePlayerTimeToLive()
    {
        var h = new CoreHarness();
        var (a, b, room, tokenA, _) = h.Pair(1, 2, CoreHarness.Options(playerTtl: 5_000, emptyTtl: 0));
        h.Core.Disconnected(a);
        h.Take(b);
        h.Clock.Advance(4_999);
        h.Core.Tick();
        Assert.Empty(h.Take(b));
        h.Clock.Advance(1);
        h.Core.Tick();
        // This is the second PlayerLeft for actor 1. The one drained above said inactive; this one
        // carries false, meaning the seat is gone, and the token no longer opens it.
        Assert.Equal((1, false), h.Take(b).Single().Left());

        var late = h.Connect(1, room, tokenA);
        Assert.Equal(RoomErrorCodes.RejoinRefused, h.Take(late).Single().Failed().Code);
    }

    [Fact]
    public void EmptyRoomSurvivesItsTimeToLiveFromTheLastLeaveAndAJoinResetsIt()
    {
        var h = new CoreHarness();
        var (a, b, room, _, _) = h.Pair(1, 2, CoreHarness.Options(playerTtl: 0, emptyTtl: 3_000), "5");
        // A room that fills up closes itself, so the master opens it again; otherwise the later
        // join by name would be refused.
        h.Send(a, ClientFrames.SetRoomFlags(true, true));
        h.Send(a, ClientFrames.LeaveRoom());
        h.Clock.Advance(2_000);
        h.Core.Tick();
        h.Send(b, ClientFrames.LeaveRoom());
        // By now 4,999 ms have passed since a left but only 2,999 since b did. The room survives
        // its 3,000 ms only if the count starts at the last leave.
        h.Clock.Advance(2_999);
        h.Core.Tick();
        Assert.Contains(room, h.Core.RoomNames);

        h.Send(a, ClientFrames.JoinRoom(room));
        // Actor numbers are not handed out twice: the same user comes back as 3, even though the
        // room stood empty. Last skips the frames still waiting from before.
        Assert.Equal(3, h.Take(a).Last().Joined().Actor);
        // Far more than the 3,000 ms passes with a member inside, so the join must have cancelled
        // the countdown; the next leave starts a full one.
        h.Clock.Advance(10_000);
        h.Core.Tick();
        Assert.Contains(room, h.Core.RoomNames);

        h.Send(a, ClientFrames.LeaveRoom());
        h.Clock.Advance(2_999);
        h.Core.Tick();
        Assert.Contains(room, h.Core.RoomNames);
        h.Clock.Advance(1);
        h.Core.Tick();
        Assert.DoesNotContain(room, h.Core.RoomNames);
    }

    /// <summary>
    /// Opens a room and leaves it empty behind, as a client that tries to fill the room table does;
    /// true when the server opened it.
    /// </summary>
    private static bool OpenAndLeave(CoreHarness h, int peer, bool visible = true, int emptyTtl = 600_000)
    {
        h.Send(peer, ClientFrames.CreateRoom(RoomsInfo.Lobby, null, CoreHarness.Options(emptyTtl: emptyTtl, visible: visible)));
        var answer = Assert.Single(h.Take(peer));
        if (answer.Type == ServerFrameType.OperationFailed)
        {
            // Only TooManyRooms counts as "not opened". Any other error fails the test, so a
            // broken request cannot pass for a working quota.
            Assert.Equal(RoomErrorCodes.TooManyRooms, answer.Failed().Code);
            return false;
        }
        h.Send(peer, ClientFrames.LeaveRoom());
        // Drains whatever the leave produced, so that the next call for this peer finds a single
        // frame, the answer to its create request.
        h.Take(peer);
        return true;
    }

    /// <summary>
    /// The table holds 10 rooms. One peer stops at its own limit of 3, peers of one address stop at
    /// 5 together, and hidden rooms stop at 8, because a share of 0.2, or 2 of the 10 places, is
    /// open to visible rooms only.
    /// </summary>
    [Theory]
    [InlineData("one peer", 3)]
    [InlineData("many peers of one address", 5)]
    [InlineData("hidden rooms", 8)]
    public void RoomTable_CannotBeFilledByOneClient_AndAQuickGameStillFindsARoom(string attacker, int opened)
    {
        var h = new CoreHarness(o =>
        {
            o.MaxRooms = 10;
            o.MaxRoomsPerPeer = 3;
            o.MaxRoomsPerAddress = 5;
            o.QuickGameRoomShare = 0.2;
            o.HighLoadRoomShare = 1;
        });
        var peer = h.Connect(1);
        var count = 0;
        for (var i = 0; i < 20; i++)
        {
            var from = attacker switch
            {
                "one peer" => peer,
                "many peers of one address" => h.Connect(100 + i, address: "203.0.113.9"),
                _ => h.Connect(100 + i),
            };
            if (OpenAndLeave(h, from, visible: attacker != "hidden rooms"))
            {
                count++;
            }
        }

        Assert.Equal(opened, count);
        Assert.Equal(opened, h.Core.RoomNames.Count);
        // Someone else, from elsewhere, still opens a quick-game room.
        Assert.True(OpenAndLeave(h, h.Connect(2)));
        Assert.Equal(opened + 1, h.Core.RoomNames.Count);
    }

    [Fact]
    public void RoomQuotas_AreGivenBackWhenTheRoomsClose()
    {
        var h = new CoreHarness(o => o.MaxRoomsPerPeer = 2);
        var peer = h.Connect(1);
        Assert.True(OpenAndLeave(h, peer, emptyTtl: 1_000));
        Assert.True(OpenAndLeave(h, peer, emptyTtl: 1_000));
        // The peer has left both rooms, yet they still count against its limit of 2: the quota
        // follows the rooms a peer opened for as long as they exist, not the rooms it is in.
        Assert.False(OpenAndLeave(h, peer, emptyTtl: 1_000));
        h.Clock.Advance(1_000);
        h.Core.Tick();
        Assert.Empty(h.Core.RoomNames);
        Assert.True(OpenAndLeave(h, peer, emptyTtl: 1_000));
    }

    /// <summary>
    /// High load starts at 0.5 * 10 = 5 rooms. Four rooms keep the 600,000 ms they asked for; the
    /// fifth brings the limit down to 10,000 ms, and also for the four opened before it.
    /// </summary>
    [Theory]
    [InlineData(4, 600_000)]
    [InlineData(5, 10_000)]
    public void EmptyRooms_LiveNoLongerThanTheServerAllowsUnderLoad(int rooms, int lifetimeMs)
    {
        var h = new CoreHarness(o =>
        {
            o.MaxRooms = 10;
            o.HighLoadRoomShare = 0.5;
            o.LoadedEmptyRoomTtlMs = 10_000;
        });
        for (var i = 0; i < rooms; i++)
        {
            Assert.True(OpenAndLeave(h, h.Connect(1 + i)));
        }
        h.Clock.Advance(lifetimeMs - 1);
        h.Core.Tick();
        Assert.Equal(rooms, h.Core.RoomNames.Count);
        h.Clock.Advance(1);
        h.Core.Tick();
        Assert.Empty(h.Core.RoomNames);
    }

    [Fact]
    public void OnlyTheMasterChangesTheRoomsOpenAndVisibleFlags()
    {
        var h = new CoreHarness();
        var (a, b, room, _, _) = h.Pair(1, 2, CoreHarness.Options());
        // A request from a member who is not the master is dropped without an answer, so neither
        // of the two gets a frame.
        h.Send(b, ClientFrames.SetRoomFlags(true, true));
        Assert.Empty(h.Take(a));
        Assert.Empty(h.Take(b));
        var stranger = h.Connect(3);
        h.Send(stranger, ClientFrames.JoinRandomRoom(RoomsInfo.Lobby, 2));
        Assert.Equal(RoomErrorCodes.NoRoomAvailable, h.TakeSingle(stranger, ServerFrameType.OperationFailed).Failed().Code);

        h.Send(a, ClientFrames.SetRoomFlags(true, true));
        Assert.Single(h.Take(b), f => f.Type == ServerFrameType.RoomFlags);
        // A join by name needs an open room and a free seat. The master's flags gave the first,
        // and this leave gives the second.
        h.Send(b, ClientFrames.LeaveRoom());
        h.Send(stranger, ClientFrames.JoinRoom(room));
        Assert.Equal(room, h.TakeSingle(stranger, ServerFrameType.JoinedRoom).Joined().Room.Name);
    }

    [Fact]
    public void RoomWithOnlyDroppedMembersLastsUntilTheirTimeToLiveEnds()
    {
        var h = new CoreHarness();
        var (a, b, room, _, tokenB) = h.Pair(1, 2, CoreHarness.Options(playerTtl: 5_000, emptyTtl: 1_000));
        h.Core.Disconnected(a);
        h.Core.Disconnected(b);
        // The empty lifetime of 1,000 ms is long past, but two seats are still held for 5,000 ms,
        // and a room with held seats does not count as empty.
        h.Clock.Advance(4_000);
        h.Core.Tick();
        var back = h.Connect(2, room, tokenB);
        var joined = h.Take(back).Single().Joined();
        // Actor 1 has the lower number but is inactive, so the member who came back is master.
        Assert.Equal(2, joined.Room.MasterActorNumber);
        Assert.True(joined.Room.Players.Single(p => p.ActorNumber == 1).IsInactive);
        // Now 4,000 + 1,000 = 5,000 ms have passed since both dropped. Only actor 1 goes, since
        // the other took its seat back in time.
        h.Clock.Advance(1_000);
        h.Core.Tick();
        Assert.Equal((1, false), h.Take(back).Single().Left());
    }

    [Theory]
    [InlineData("0.9", true, DisconnectCause.VersionMismatch)]
    [InlineData("1.0", false, DisconnectCause.InvalidIdentity)]
    public void ConnectionRequestsWithAWrongVersionOrIdentityAreRefused(string version, bool validUser, DisconnectCause cause)
    {
        var h = new CoreHarness();
        // The bad user id still parses as a .NET Guid, so the identity check has to ask for more
        // than that.
        var hello = WireCodec.EncodeHello(new ConnectHello(version,
            validUser ? CoreHarness.UserId(1) : "00000000-0000-4000-8000-00000000000A",
            "p", new Dictionary<string, object>(), null, null));
        var decision = h.Core.Authorize(hello);
        Assert.False(decision.Accepted);
        Assert.Equal(cause, decision.Cause);
        Assert.Contains(cause == DisconnectCause.VersionMismatch ? "0.9" : "GUID", decision.Message);
        // Bytes that are no encoded hello must give a refusal as well, not an exception.
        Assert.False(h.Core.Authorize(new byte[] { 0x93, 1, 2, 3 }).Accepted);
    }

    [Fact]
    public void OversizedAndFloodingPeersAreDroppedWhileAnotherRoomKeepsPlaying()
    {
        var h = new CoreHarness(o =>
        {
            o.MaxFrameBytes = 1024;
            o.MaxFramesPerSecond = 10;
            o.FrameBurst = 20;
        });
        var (a, b, _, _, _) = h.Pair(1, 2, CoreHarness.Options(playerTtl: 1_000));
        var (c, d, _, _, _) = h.Pair(3, 4, CoreHarness.Options());

        h.Raise(a, 1, [new string('x', 2000)]);
        Assert.Equal(DisconnectCause.LimitExceeded, h.Transport.Kicked[a].Cause);
        // A kick is treated like a lost connection: the seat is held for playerTtl, so b sees the
        // member as inactive.
        Assert.Equal((1, true), h.Take(b).First().Left());

        // The clock stands still in this loop, so nothing refills the burst of 20, and the 21
        // frames must overrun it.
        for (var i = 0; i < 21; i++)
        {
            h.Raise(b, 1, [i]);
        }
        Assert.Equal(DisconnectCause.LimitExceeded, h.Transport.Kicked[b].Cause);

        h.Clock.Advance(1_000);
        h.Raise(c, 1, ["still playing"]);
        Assert.Equal("still playing", h.Take(d).Single().Event(h.Formatter).Content![0]);
        Assert.False(h.Transport.Kicked.ContainsKey(c));
    }

    public static TheoryData<byte[]> MalformedFrames() => new()
    {
        Array.Empty<byte>(),
        new byte[] { 0xc1 },
        new byte[] { 0x90 },
        new byte[] { 0x91, 99 },
        new byte[] { 0x94, 5, 0xcc, 1, 0xc0 },
        new byte[] { 0x94, 5, 1, 0xc0, 0x91, 0xca, 0, 0, 0, 0 },
        new byte[] { 0x94, 5, 1, 0xc0, 0xdd, 0xff, 0xff, 0xff, 0xff },
        new byte[] { 0x94, 5, 1, 0xc0, 0x91, 0x91, 0x91, 0x91 },
        new byte[] { 0x94, 5, 1, 0xc0, 0x90, 0x90 },
        new byte[] { 0x93, 1, 0xa1, 0x41 },
        new byte[] { 0x92, 3, 0xdb, 0x7f, 0xff, 0xff, 0xff },
        new byte[] { 0x93, 7, 0xa1, 0x41, 0xdf, 0x7f, 0xff, 0xff, 0xff },
    };

    [Theory]
    [MemberData(nameof(MalformedFrames))]
    public void MalformedFramesDropTheSenderAndNothingElse(byte[] frame)
    {
        var h = new CoreHarness();
        var (a, b, _, _, _) = h.Pair(1, 2, CoreHarness.Options());
        h.Send(a, frame);
        Assert.Equal(DisconnectCause.MalformedData, h.Transport.Kicked[a].Cause);
        h.Raise(b, 1, ["alive"]);
        // Contains is used instead of Single, because b also has the frames that tell of the other
        // member's drop.
        Assert.Contains(h.Take(b), f => f.Type == ServerFrameType.Event);
    }

    [Fact]
    public void RandomBytesNeverEscapeTheCore()
    {
        // The fixed seed repeats the same frames, so a failing round can be run again.
        const int seed = 1234;
        var random = new Random(seed);
        var h = new CoreHarness();
        var (_, watcher, _, _, _) = h.Pair(1, 2, CoreHarness.Options());
        for (var i = 0; i < 2000; i++)
        {
            var peer = h.Connect(10 + i);
            var frame = new byte[random.Next(1, 64)];
            random.NextBytes(frame);
            // Lengths run from 1 to 63, so frame[0] exists. The upper bound of Next is exclusive:
            // even rounds start with a byte from 0x91 to 0x98, odd rounds with any byte.
            if (i % 2 == 0)
            {
                frame[0] = (byte)(0x91 + random.Next(0, 8));
            }
            h.Send(peer, frame);
            // This is called even when the frame has already got the peer kicked, so the core must
            // accept a disconnect in either state.
            h.Core.Disconnected(peer);
        }
        h.Raise(watcher, 1, ["alive"]);
        Assert.Contains(h.Take(watcher), f => f.Type == ServerFrameType.Event);
    }
}
