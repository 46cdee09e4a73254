using Xunit.Abstractions;
using Vellorin.Engine.Logging;
using Vellorin.Game.Network;
using Vellorin.Game.Server;
using Vellorin.Game.Tests.Server;

namespace Vellorin.Game.Tests.Online;

/// <summary>
/// Whole online matches between two headless devices through the real room server on loopback, with one
/// device dropping mid-match (its client stopped without leaving the room), rejoining within the player
/// time-to-live and recovering the authoritative events it missed.
/// </summary>
[Collection(OnlineTestsCollection.Name)]
public sealed class OnlineMatchOverLoopbackTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData("guest stops", 17)]
    [InlineData("host stops", 13)]
    [InlineData("host stops right after its turn end", 13)]
    [InlineData("guest's link goes silent", 5)]
    public void Match_WithADropAndRejoin_RunsToGameOver_AndBothAuthoritativeBoardsAgree(string drop, int seed)
    {
        using TestLogSink log = Log.Capture();
        bool linkLoss = drop.Contains("silent", StringComparison.Ordinal);
        using var rig = new OnlineMatchRig(seed, Limit, relayed: linkLoss);
        bool hostDrops = drop.StartsWith("host", StringComparison.Ordinal);
        OnlineDevice dropper = hostDrops ? rig.A : rig.B;
        OnlineDevice other = hostDrops ? rig.B : rig.A;
        CallbackLog dropperLog = hostDrops ? rig.LogA : rig.LogB;
        CallbackLog otherLog = hostDrops ? rig.LogB : rig.LogA;
        UdpRelay? dropperRelay = hostDrops ? rig.RelayA : rig.RelayB;
        int actor = dropper.Room.LocalPlayer!.ActorNumber;

        bool rightAfter = drop.Contains("right after", StringComparison.Ordinal);
        // A host stops in a handler, so that it is gone before the other player's requests of the turn go
        // out: the new host answers them, and the old one has something to recover.
        bool stopsInHandler = rightAfter || (hostDrops && !linkLoss);
        if (stopsInHandler)
        {
            // Right after: the host stops in the middle of the cycle: it has raised the turn end of turn 2
            // (handled after the authoritative components), and the other device gets it before it is named
            // master. Otherwise it stops as the recruitment of turn 2 starts.
            GameEventCodes at = rightAfter ? GameEventCodes.ServerBattleEnd : GameEventCodes.ServerRecruitmentStart;
            bool stopped = false;
            dropper.Network.AddGameEventHandler((code, _) =>
            {
                if (stopped || code != at || dropper.Get<ServerTurnStart>().TurnId != 2) return;
                stopped = true;
                dropper.Room.Disconnect();
            });
            rig.RunUntil(() => stopped, at + " of turn 2");
        }
        else
        {
            // The drop comes once turn 2's recruitment has started on both devices and the traffic has settled:
            // the host is then waiting for requests, and the scripted players send theirs from the next frame on.
            rig.RunUntil(() => rig.Devices.All(d => d.Client.TurnId == 2 && d.ReceivedOf(GameEventCodes.ServerRecruitmentStart).Count() == 2), "the recruitment of turn 2");
        }
        if (linkLoss)
        {
            // Nothing gets through any more, and nobody says goodbye: each side times out on its own.
            dropperRelay!.Silent = true;
        }
        else if (!stopsInHandler)
        {
            // The client stops without leaving the room.
            dropper.Room.Disconnect();
        }
        int turnAtDrop = dropper.Client.TurnId;

        // The other device learns of the drop, and becomes host if it was not, before the match goes on.
        rig.RunUntil(() => otherLog.Has("playerLeft:" + actor + ":inactive") && dropper.Room.PeerState == PeerState.Disconnected, "both devices to see the drop");
        // Counted once the device is out: what was already on its way when the link went silent still came in.
        int recordedBefore = dropper.Get<ServerRecovery>().eventsHistory.Count;
        Assert.Contains("disconnected:" + (linkLoss ? DisconnectCause.ConnectionLost : DisconnectCause.DisconnectByClient), dropperLog.Lines);
        Assert.True(other.Network.IsHost());
        // The match goes on without the dropped device for a while.
        rig.Steps(12);
        Assert.Equal(turnAtDrop, dropper.Client.TurnId);
        List<string> missed = [.. other.Get<ServerRecovery>().eventsHistory.Skip(recordedBefore).Select(e => e.id)];
        Assert.NotEmpty(missed);

        if (dropperRelay != null) dropperRelay.Silent = false;
        var rejoin = new RejoinAndRecover(dropper.Get<ServerRecovery>());
        dropper.Network.Register(rejoin);
        Assert.True(dropper.Room.ReconnectAndRejoin());
        rig.Pump(() => rejoin.Rejoins == 1 && otherLog.Has("entered:" + actor), "the rejoin");
        Assert.Equal(actor, dropper.Room.LocalPlayer!.ActorNumber);
        rig.RunUntil(() => rig.A.Client.GameOver && rig.B.Client.GameOver, "the game over on both devices");

        // What the device missed came back, with the recorded ids, in order; the histories are alike.
        List<string> recovered = [.. dropper.Get<ServerRecovery>().eventsHistory.Skip(recordedBefore).Select(e => e.id)];
        Assert.Equal(missed, recovered.Take(missed.Count));
        Assert.Equal(other.Get<ServerRecovery>().eventsHistory.Select(e => e.id), dropper.Get<ServerRecovery>().eventsHistory.Select(e => e.id));
        Assert.Equal(1, log.Count("Client: ask to recover history from event with id"));
        Assert.True(log.Count("Resend event to player " + dropper.Identity.allyId) >= missed.Count);
        // The resend went to the recovering device only.
        List<string> otherIds = [.. other.Received.Where(e => GameEventCodesUtil.IsServerEvent(e.Code)).Select(e => e.Id)];
        Assert.Equal(otherIds.Count, otherIds.Distinct().Count());

        Assert.Equal(rig.A.Client.Winner, rig.B.Client.Winner);
        Assert.Equal(rig.A.Signature(), rig.B.Signature());
        int compared = rig.AssertBoardsAgreeAfterEveryEvent();
        Assert.True(compared > 50, "Only " + compared + " events compared.");
        foreach (OnlineDevice device in rig.Devices)
        {
            Assert.Equal(device.Signature(), BoardSignature.Of(device.Client.Board.BoardState, device.Identity, device.ReferencePlayerId));
        }
        Assert.Equal(0, log.Count("Dropped event"));
        Assert.Equal(0, log.Count("Ignored a frame"));
        // A host that stopped in the middle of the cycle left one step to the new host, which ran it once.
        if (rightAfter) Assert.Equal(1, log.Count("Host: carrying on with"));
        output.WriteLine($"{drop}, seed {seed}: winner {rig.A.Client.Winner}, {rig.A.Get<ServerTurnStart>().TurnId} turns, {missed.Count} events missed and recovered, {log.Count("Host: carrying on with")} host steps carried on by a new host, {compared} events compared, {rig.Frames} frames, {rig.Elapsed.TotalSeconds:0.0} s");
    }
}
