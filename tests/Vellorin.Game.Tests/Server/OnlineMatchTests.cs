/*
 * Plays undisturbed matches from the first frame to the game over and compares what the two
 * devices, their scripted clients and the game records hold at the end. PlayWholeMatch does the
 * work and the checks for one seed; the theory calls it twice per seed and compares the results,
 * which shows that a match depends on its seed alone. The seed feeds the shared random source and,
 * through MatchRig, both scripted clients: seed 7 gives them 218 and 219.
 */
using Xunit.Abstractions;
using Vellorin.Engine.Logging;
using Vellorin.Game.Network;
using Vellorin.Game.Server;

namespace Vellorin.Game.Tests.Server;

/// <summary>Whole online matches between two devices in one process, through the real components, headless.</summary>
[Collection(ServerTestsCollection.Name)]
public sealed class OnlineMatchTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void Match_RunsToGameOver_BoardsAgreeAfterEveryEvent_AndRepeatsWithTheSameSeed(int seed)
    {
        (string winner, int turns, string finalBoard) first = PlayWholeMatch(seed);
        (string winner, int turns, string finalBoard) second = PlayWholeMatch(seed);
        // Tuples compare member by member, so winner, number of turns and the text of the final
        // board all have to be equal.
        Assert.Equal(first, second);
    }

    private (string Winner, int Turns, string FinalBoard) PlayWholeMatch(int seed)
    {
        using TestLogSink log = Log.Capture();
        using var rig = new MatchRig(seed);
        // The budget of 20,000 frames is 5,000 seconds of match time; a match that stalls fails
        // here instead of running forever.
        Assert.True(rig.RunUntil(() => rig.ClientA.GameOver && rig.ClientB.GameOver, 20_000), "No game over (seed " + seed + ")");

        int compared = rig.AssertBoardsAgreeAfterEveryEvent();
        // The comparison skips events noted by one device only, so without a lower bound it could
        // pass with nothing compared.
        Assert.True(compared > 50, "Only " + compared + " events compared.");
        Assert.Equal(rig.ClientA.Winner, rig.ClientB.Winner);
        // Each client's own board, built from the event payloads, is its device's authoritative board.
        foreach (MatchDevice device in rig.Devices)
        {
            Assert.Equal(device.Signature(), BoardSignature.Of(device.Client!.Board.BoardState, device.Identity, device.ReferencePlayerId));
        }
        Assert.Equal(rig.A.Signature(), rig.B.Signature());

        // Only the first host raised authoritative events, and it kept the record.
        Assert.DoesNotContain(rig.A.Received, e => GameEventCodesUtil.IsServerEvent(e.Code) && e.Sender != 1);
        Assert.True(rig.A.Record.Started);
        Assert.False(rig.B.Record.Started);
        Assert.Equal(rig.ClientA.Winner, rig.A.Record.Winner);
        Assert.Equal(1, rig.A.Record.SaveCount);
        int turns = rig.A.Get<ServerTurnStart>().TurnId;
        // The record has to hold one entry for each turn played.
        Assert.Equal(turns, rig.A.Record.Turns.Count);
        Assert.Equal(turns, rig.B.Get<ServerTurnStart>().TurnId);
        Assert.Single(rig.A.ReceivedOf(GameEventCodes.ServerGameOver));
        Assert.Empty(rig.A.ReceivedOf(GameEventCodes.ServerWithdrawUnit));

        // The scripted players used what the match offers.
        Assert.True(rig.ClientA.Recruits + rig.ClientB.Recruits > turns, "Too few recruits.");
        Assert.True(rig.ClientA.Picks + rig.ClientB.Picks > 0, "No hero power was picked.");
        // No connection is cut in this match, so a dropped or ignored event would mean that its
        // normal course went wrong.
        Assert.Equal(0, log.Count("Dropped event"));
        Assert.Equal(0, log.Count("Ignored"));
        output.WriteLine($"seed {seed}: winner {rig.ClientA.Winner}, {turns} turns, {compared} events compared, {rig.Frames} frames; recruits {rig.ClientA.Recruits}/{rig.ClientB.Recruits}, fusions {rig.ClientA.Fusions}/{rig.ClientB.Fusions}, locks {rig.ClientA.Locks}/{rig.ClientB.Locks}, picks {rig.ClientA.Picks}/{rig.ClientB.Picks}, denials {string.Join(";", rig.ClientA.Denials.Concat(rig.ClientB.Denials))}");
        return (rig.ClientA.Winner!, turns, rig.A.Signature());
    }
}
