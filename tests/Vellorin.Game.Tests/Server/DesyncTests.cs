/*
 * Checks that devices notice when their boards drift apart. A full match must end with no desync
 * on either device and equal hashes, a board altered on one device must be caught there and
 * written to a report, and two hand-built mirrored boards must hash alike. The first two tests
 * drive a MatchRig, where A is the host and B the guest that compares hashes; the third calls
 * BoardHash directly.
 */
using System.Text.Json;
using Vellorin.Game.Network;
using Vellorin.Game.Profile;
using Vellorin.Game.Server;
using Vellorin.Game.Tests.Profile;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Server;

/// <summary>The host's board hash after every authoritative event, checked on the other device.</summary>
[Collection(ServerTestsCollection.Name)]
public sealed class DesyncTests
{
    [Fact]
    public void A_whole_match_checks_the_hosts_hash_after_its_events_and_finds_the_boards_alike()
    {
        using var rig = new MatchRig(seed: 7);
        ServerDesyncCheck guest = rig.B.Get<ServerDesyncCheck>();
        Assert.True(rig.RunUntil(() => rig.ClientA.GameOver && rig.ClientB.GameOver, 20_000));
        Assert.False(guest.IsDesynced);
        Assert.False(rig.A.Get<ServerDesyncCheck>().IsDesynced);
        // Without a minimum number of comparisons, a guest that never checked a hash would pass
        // the assertions above.
        Assert.True(guest.Compared > 20, "only " + guest.Compared + " hashes checked");
        Assert.Equal(rig.A.Get<ServerDesyncCheck>().CurrentHash(), guest.CurrentHash());
        // The hash events are not authoritative: never recorded for recovery.
        Assert.DoesNotContain(rig.B.Get<ServerRecovery>().eventsHistory, e => e.code == GameEventCodes.ServerBoardHash);
    }

    [Fact]
    public void A_board_altered_on_one_device_is_caught_at_the_next_event_and_reported()
    {
        using var folder = new TempFolder();
        // The path is static, so the finally block resets it even when an assertion fails. The rig
        // is disposed before that and the temporary folder after it.
        PersistentDataFolder.Path = folder.Path;
        try
        {
            using var rig = new MatchRig(seed: 3);
            Assert.True(rig.RunUntil(() => rig.B.Get<ServerTurnStart>().TurnId == 2, 8000));
            ServerDesyncCheck guest = rig.B.Get<ServerDesyncCheck>();
            string? report = null;
            guest.Detected += path => report = path;
            Assert.False(guest.IsDesynced);

            // Ally on device B is B's own hero. The host's copy keeps its health, so the two
            // hashes differ from here on.
            rig.B.Board.Logic.BoardState.GetHero(Factions.Ally).CurrentHp -= 3;   // the injected fault
            Assert.True(rig.RunUntil(() => guest.IsDesynced, 400), "the desync was not caught");
            Assert.False(rig.A.Get<ServerDesyncCheck>().IsDesynced);
            Assert.NotNull(report);
            using JsonDocument bundle = JsonDocument.Parse(File.ReadAllText(report!));
            JsonElement root = bundle.RootElement;
            Assert.NotEqual(root.GetProperty("hostHash").GetString(), root.GetProperty("localHash").GetString());
            Assert.Equal(Vellorin.Game.Data.CatalogVersion.Current, root.GetProperty("catalogVersion").GetString());
            Assert.True(root.GetProperty("history").GetArrayLength() > 5);
            Assert.False(string.IsNullOrEmpty(root.GetProperty("build").GetString()));
        }
        finally
        {
            PersistentDataFolder.UseDefault();
        }
    }

    [Fact]
    public void The_hash_names_sides_by_player_so_both_devices_agree_on_a_mirrored_board()
    {
        var a = new StaticData { allyId = MatchRig.IdA, enemyId = MatchRig.IdB };
        var b = new StaticData { allyId = MatchRig.IdB, enemyId = MatchRig.IdA };
        // The same match seen from both ends: player A attacks and owns h1, which makes A the Ally
        // on the first board and the Enemy on the second.
        var onA = new BoardState(5, 6) { AttackingFaction = Factions.Ally };
        var onB = new BoardState(5, 6) { AttackingFaction = Factions.Enemy };
        onA.SetHero(new HeroLogic { HeroId = "h1", CurrentHp = 9 }, Factions.Ally);
        onA.SetHero(new HeroLogic { HeroId = "h2", CurrentHp = 4 }, Factions.Enemy);
        onB.SetHero(new HeroLogic { HeroId = "h2", CurrentHp = 4 }, Factions.Ally);
        onB.SetHero(new HeroLogic { HeroId = "h1", CurrentHp = 9 }, Factions.Enemy);
        Assert.Equal(BoardHash.Of(onA, a), BoardHash.Of(onB, b));
        // Player A's hero drops from 9 to 8 on one board only, which shows that the equality above
        // was not due to a hash that ignores health.
        onB.GetHero(Factions.Enemy).CurrentHp = 8;
        Assert.NotEqual(BoardHash.Of(onA, a), BoardHash.Of(onB, b));
    }
}
