/*
 * Checks how the history of authoritative events is recorded and served. The rigs have no scripted
 * players: StartMatch and FinishTurn drive the match, so it stands still between the moment a test
 * notes its counts and the moment it sends a request. A request carries the last known event id,
 * or null, and the id of the asking player; the host answers with the recorded events that follow
 * and a marker holding their number. Resent events keep their ids, so the tests compare ids, and
 * they look at what reaches B's room service apart from what reaches its game handlers.
 */
using Vellorin.Engine.Logging;
using Vellorin.Game.Network;
using Vellorin.Game.Server;

namespace Vellorin.Game.Tests.Server;

/// <summary>The history of authoritative events and the resending of what a device asks for.</summary>
[Collection(ServerTestsCollection.Name)]
public sealed class RecoveryTests
{
    private static List<string> Ids(MatchDevice device) => [.. device.Get<ServerRecovery>().eventsHistory.Select(e => e.id)];

    [Fact]
    public void EveryDevice_RecordsTheSameAuthoritativeEvents_InOrder_ClientEventsNot()
    {
        using var rig = new MatchRig(withClients: false);
        rig.StartMatch();
        rig.FinishTurn();
        // A also receives the events it raises itself, so the expected history can be read from
        // the host's own list.
        List<string> expected = [.. rig.A.Received.Where(e => GameEventCodesUtil.IsServerEvent(e.Code)).Select(e => e.Id)];
        Assert.Equal(expected, Ids(rig.A));
        Assert.Equal(expected, Ids(rig.B));
        ServerRecovery.RaisedEvent summon = rig.B.Get<ServerRecovery>().eventsHistory.First(e => e.code == GameEventCodes.ServerSummonHeroes);
        // The recorded content leaves out the event id, which is kept beside it, so an event
        // without payload has an empty array.
        Assert.Equal(3, summon.content.Length);
        Assert.Empty(rig.B.Get<ServerRecovery>().eventsHistory.First(e => e.code == GameEventCodes.ServerRecruitmentEnd).content);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    [InlineData(0)]
    public void RequestWithAKnownId_ResendsWhatFollows_WithTheRecordedIds_InOrder_ToThatDeviceOnly_RecordedAndAppliedOnce(int eventsAfter)
    {
        using var rig = new MatchRig(withClients: false);
        rig.StartMatch();
        rig.FinishTurn();
        List<string> history = Ids(rig.A);
        // With ten events and eventsAfter 3 this is index 6, followed by events 7, 8 and 9; with 0
        // it is the newest event, and nothing follows.
        string last = history[history.Count - 1 - eventsAfter];
        string board = rig.B.Signature();
        // B's arrivals and B's handled events are counted apart, since a resent event that B
        // already has should raise the first count and not the second.
        int receivedA = rig.A.Received.Count, receivedB = rig.B.ArrivedEvents.Count(), handledB = rig.B.Received.Count;

        rig.B.Send(GameEventCodes.ClientRecoverMissedEvents, last, MatchRig.IdB);
        rig.Pump();

        // What came to B's room service: the events it already has reach none of its game handlers again.
        List<(GameEventCodes Code, string Id, object?[] Items, int Sender)> resent = [.. rig.B.ArrivedEvents.Skip(receivedB).Where(e => e.Code != GameEventCodes.ClientRecoverMissedEvents)];
        // Right behind the resent events: the marker with a fresh id and their number.
        Assert.Equal(GameEventCodes.ServerMissedEventsResent, resent[^1].Code);
        // The marker comes even when nothing follows the known event, and then carries 0.
        Assert.Equal([eventsAfter], resent[^1].Items);
        Assert.DoesNotContain(resent[^1].Id, history);
        // Without the marker the list can be compared directly with the end of the history.
        resent.RemoveAt(resent.Count - 1);
        Assert.Equal(history.TakeLast(eventsAfter), resent.Select(e => e.Id));
        Assert.All(resent, e => Assert.Equal(1, e.Sender));
        // A sees the request because it was sent to all, but neither the resent events nor the
        // marker.
        Assert.All(rig.A.Received.Skip(receivedA), e => Assert.Equal(GameEventCodes.ClientRecoverMissedEvents, e.Code));
        Assert.Equal(history, Ids(rig.B));
        Assert.Equal(board, rig.B.Signature());
        Assert.DoesNotContain(rig.B.Received.Skip(handledB), e => GameEventCodesUtil.IsServerEvent(e.Code));
    }

    [Fact]
    public void RequestWithoutALastId_ResendsTheWholeHistory()
    {
        using var rig = new MatchRig(withClients: false);
        rig.StartMatch();
        List<string> history = Ids(rig.A);
        int receivedB = rig.B.ArrivedEvents.Count();
        rig.B.Send(GameEventCodes.ClientRecoverMissedEvents, null, MatchRig.IdB);
        rig.Pump();
        // The filter leaves out the request and the marker, neither of which is part of the
        // history.
        Assert.Equal(history, rig.B.ArrivedEvents.Skip(receivedB).Where(e => GameEventCodesUtil.IsServerEvent(e.Code)).Select(e => e.Id));
        Assert.Equal(history, Ids(rig.B));
    }

    [Theory]
    [InlineData("unknown id")]
    [InlineData("names the other player")]
    [InlineData("asked of a device that is not the host")]
    public void RequestThatCannotBeServed_ResendsNothing(string name)
    {
        using TestLogSink log = Log.Capture();
        using var rig = new MatchRig(withClients: false);
        rig.StartMatch();
        int receivedA = rig.A.Received.Count, receivedB = rig.B.Received.Count;
        // The oldest event has others behind it, so a request served by mistake would show up as
        // resent events.
        string known = Ids(rig.A)[0];
        // B holds live events as a rejoined device does until its missed events are in.
        rig.B.Get<ServerRecovery>().BeginHold();
        switch (name)
        {
            case "unknown id": rig.B.Send(GameEventCodes.ClientRecoverMissedEvents, "f0000000-0000-4000-8000-00000000000f", MatchRig.IdB); break;
            // The id is known, but the sender is B and the player named is A, so the request gets
            // no answer at all.
            case "names the other player": rig.B.Send(GameEventCodes.ClientRecoverMissedEvents, known, MatchRig.IdA); break;
            // Goes through the room directly to reach actor 2 alone, which is not the host; the
            // event id that leads each payload therefore has to be added by hand.
            default: rig.A.Room.RaiseEvent((byte)GameEventCodes.ClientRecoverMissedEvents, [NetUtil.NewEventId(), known, MatchRig.IdA], EventTarget.ToActors(2)); break;
        }
        rig.Pump();
        // Only the request itself arrived anywhere; a requester the host cannot serve is told at once that nothing comes.
        bool told = name == "unknown id";
        Assert.True(rig.A.Received.Skip(receivedA).Concat(rig.B.Received.Skip(receivedB)).All(e => e.Code is GameEventCodes.ClientRecoverMissedEvents or GameEventCodes.ServerMissedEventsResent));
        // The unknown id is answered with a marker of 0 events, the other two cases with no
        // marker.
        Assert.Equal(told ? [0] : [], rig.B.ReceivedOf(GameEventCodes.ServerMissedEventsResent).Select(e => (int)e.Items[0]!));
        Assert.Empty(rig.A.ReceivedOf(GameEventCodes.ServerMissedEventsResent));
        // That marker also ends B's hold; without an answer B goes on holding live events.
        Assert.Equal(!told, rig.B.Get<ServerRecovery>().IsHolding);
        // Makes sure that the request arrived, because the check over all received events would
        // also pass on an empty list.
        Assert.True(rig.B.Received.Count > receivedB);
        if (told) Assert.Equal(1, log.Count("Can't resend missed events. Event f0000000-0000-4000-8000-00000000000f does not exist in the events history."));
    }

    [Fact]
    public void RecoverMissedEvents_AsksFromTheLastRecordedEvent()
    {
        using TestLogSink log = Log.Capture();
        using var rig = new MatchRig(withClients: false);
        rig.StartMatch();
        string last = Ids(rig.B)[^1];
        rig.B.Get<ServerRecovery>().RecoverMissedEvents();
        rig.Pump();
        Assert.Equal(1, log.Count("Client: ask to recover history from event with id " + last));
        // Read on A, the host: the payload is the last recorded id followed by the id of the
        // player who asks.
        Assert.Equal([last, MatchRig.IdB], rig.A.ReceivedOf(GameEventCodes.ClientRecoverMissedEvents).Single().Items);
    }
}
