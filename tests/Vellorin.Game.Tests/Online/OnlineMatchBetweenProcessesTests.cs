using System.Net;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Vellorin.Game.Tests.Online;

/// <summary>
/// Whole online matches between two game processes in windows (the suite runs under a virtual screen) and
/// a room server process, each game driven by its scripted player from the home screen on. Both games print
/// the winner and a hash of the final board, written alike on both sides.
/// </summary>
[Collection(ProcessMatchesCollection.Name)]
public sealed class OnlineMatchBetweenProcessesTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Generous: the machine is shared, and a window without a GPU draws slowly. A match takes one to two and
    /// a half minutes on a busy machine; the bound only stops a stuck run.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(6);

    private readonly List<GameProcess> processes = [];
    private readonly List<UdpRelay> relays = [];
    private readonly string folder = Directory.CreateTempSubdirectory("vellorin-online-").FullName;

    [WindowFact]
    public void A_quick_game_and_a_private_game_by_code_each_run_to_the_end_with_the_same_board_and_winner_on_both_sides()
    {
        DateTime deadline = DateTime.UtcNow + Limit;
        int port = StartRoomServer(deadline);
        GameProcess quickA = StartGame("quick-a", port, "quick");
        // The second player comes once the first waits in its room: two players who look at the very same
        // moment each find no room and each open one.
        Expect(quickA, new Regex("JoinRandomRoom failed"), deadline, "its search for a room");
        Thread.Sleep(1500);
        GameProcess quickB = StartGame("quick-b", port, "quick");
        GameProcess creator = StartGame("creator", port, "create");
        string code = Expect(creator, GameProcess.PrivateCode(), deadline, "the private code").Groups[1].Value;
        Assert.Matches("^(0|[1-9][0-9]{0,3})$", code);
        GameProcess joiner = StartGame("joiner", port, "join:" + code);

        foreach (var (a, b) in new[] { (quickA, quickB), (creator, joiner) })
        {
            Match resultA = Expect(a, GameProcess.MatchOver(), deadline, "the end of the match");
            Match resultB = Expect(b, GameProcess.MatchOver(), deadline, "the end of the match");
            output.WriteLine(a.Name + ": " + resultA.Value + "\n" + b.Name + ": " + resultB.Value + " (" + (DateTime.UtcNow - (deadline - Limit)).TotalSeconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " s)");
            if (resultA.Groups[1].Value != resultB.Groups[1].Value || resultA.Groups[2].Value != resultB.Groups[2].Value)
            {
                // What each side did last tells a late leave from a board out of step.
                Assert.Fail("The two sides of " + a.Name + " / " + b.Name + " ended apart.\n" + a.Tail() + "\n" + b.Tail());
            }
        }
        AssertNoErrors(quickA, quickB, creator, joiner);
    }

    [WindowFact]
    public void A_game_whose_link_is_silent_for_10_seconds_rejoins_and_finishes_equal_while_a_40_second_outage_loses_by_leaving()
    {
        DateTime deadline = DateTime.UtcNow + Limit;
        int port = StartRoomServer(deadline);
        var server = new IPEndPoint(IPAddress.Loopback, port);
        // Two matches side by side: in each, the second player talks to the server through a relay the test silences.
        GameProcess shortA = StartGame("short-a", port, "create");
        string shortCode = Expect(shortA, GameProcess.PrivateCode(), deadline, "the private code").Groups[1].Value;
        UdpRelay shortRelay = Relay(server);
        GameProcess shortB = StartGame("short-b", shortRelay.EndPoint.Port, "join:" + shortCode);
        GameProcess longA = StartGame("long-a", port, "create");
        string longCode = Expect(longA, GameProcess.PrivateCode(), deadline, "the private code").Groups[1].Value;
        UdpRelay longRelay = Relay(server);
        GameProcess longB = StartGame("long-b", longRelay.EndPoint.Port, "join:" + longCode);

        // Mid-turn: once the second turn's recruitment has started on the relayed side.
        Expect(shortB, TurnTwo, deadline, "the recruitment of turn 2");
        shortRelay.Silent = true;
        DateTime shortBack = DateTime.UtcNow.AddSeconds(10);
        Expect(longB, TurnTwo, deadline, "the recruitment of turn 2");
        longRelay.Silent = true;
        DateTime longBack = DateTime.UtcNow.AddSeconds(40);
        while (DateTime.UtcNow < shortBack) Thread.Sleep(100);
        shortRelay.Silent = false;

        Match shortResultA = Expect(shortA, GameProcess.MatchOver(), deadline, "the end of the match");
        Match shortResultB = Expect(shortB, GameProcess.MatchOver(), deadline, "the end of the match");
        output.WriteLine("10 s: " + shortResultA.Value + " / " + shortResultB.Value);
        Assert.True(shortB.Has("Rejoined the match's room."), shortB.Tail());
        Assert.True(shortB.Has("Client: ask to recover history from event with id"), shortB.Tail());
        Assert.Equal(shortResultA.Groups[1].Value, shortResultB.Groups[1].Value);
        Assert.Equal(shortResultA.Groups[2].Value, shortResultB.Groups[2].Value);

        // The long outage: the player who stayed wins when the other's place in the room runs out; the other,
        // cut off, gives up after the same time and counts the defeat.
        Match longResultA = Expect(longA, GameProcess.MatchOver(), deadline, "the victory of the player who stayed");
        Match longResultB = Expect(longB, GameProcess.MatchOver(), deadline, "the kick-out of the silent player");
        output.WriteLine("40 s: " + longResultA.Value + " / " + longResultB.Value);
        Assert.True(longA.TimeOf("Match over.") < longBack && longB.TimeOf("Match over.") < longBack, "The long outage ended the match only after 40 seconds.");
        Assert.True(longA.Has("The other player left the match for good: victory."), longA.Tail());
        Assert.True(longB.Has("No rejoin within"), longB.Tail());
        Assert.Equal(longResultA.Groups[1].Value, longResultB.Groups[1].Value);
        AssertNoErrors(shortA, shortB, longA, longB);
    }

    private static readonly Regex TurnTwo = new(@"Recruitment of turn 2 starts\.", RegexOptions.Compiled);

    public void Dispose()
    {
        foreach (GameProcess process in processes) process.Dispose();
        foreach (UdpRelay relay in relays) relay.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private int StartRoomServer(DateTime deadline)
    {
        var server = new GameProcess("room server", "Vellorin.RoomServer.dll", ["--port", "0"]);
        processes.Add(server);
        return int.Parse(Expect(server, GameProcess.Listening(), deadline, "the room server to listen").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    private GameProcess StartGame(string name, int port, string way)
    {
        string profile = Path.Combine(folder, name);
        var game = new GameProcess(name, "Vellorin.dll", ["--autoplay", "--online", way, "--server", "127.0.0.1:" + port, "--profile", profile, "--quality", "low"],
            new Dictionary<string, string> { ["XDG_DATA_HOME"] = profile });
        processes.Add(game);
        return game;
    }

    private UdpRelay Relay(IPEndPoint server)
    {
        var relay = new UdpRelay(server);
        relays.Add(relay);
        return relay;
    }

    private Match Expect(GameProcess process, Regex pattern, DateTime deadline, string what)
    {
        Match? match = process.WaitFor(pattern, deadline);
        if (match is not null) return match;
        string tails = string.Join("\n", processes.Select(p => p.Tail()));
        Assert.Fail(process.Name + " did not get to " + what + " within " + Limit.TotalMinutes + " minutes.\n" + tails);
        return null!;
    }

    private static void AssertNoErrors(params GameProcess[] games)
    {
        foreach (GameProcess game in games)
        {
            string[] errors = [.. game.Lines.Where(l => l.StartsWith("[error]", StringComparison.Ordinal) && !l.Contains("can't recruit unit", StringComparison.Ordinal) && !l.Contains("can't make unit fusion", StringComparison.Ordinal))];
            Assert.True(errors.Length == 0, game.Name + " logged errors:\n" + string.Join("\n", errors));
        }
    }
}

/// <summary>The matches between processes take several cores each: they run one at a time, beside the other tests.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessMatchesCollection
{
    public const string Name = "Process matches";
}
