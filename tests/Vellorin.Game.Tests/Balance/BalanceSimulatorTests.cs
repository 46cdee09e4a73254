using Vellorin.Balance;
using Vellorin.Game.Data;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Balance;

public class BalanceSimulatorTests
{
    private static GameCatalog Catalog()
    {
        var errors = new StringWriter();
        Assert.True(DataFolder.TryLoadCatalog(DataFolder.DefaultPath, errors, out GameCatalog? catalog), errors.ToString());
        return catalog;
    }

    private static string Report(GameCatalog catalog, IReadOnlyList<MatchRecord> records) => new BalanceReport
    {
        records = records,
        heroes = catalog.Heroes.allHeroData.Select(h => h.name).ToList(),
        firstAwakeningTurn = catalog.Board.firstHeroAwakeningTurn,
        awakeningInterval = catalog.Board.heroAwakeningInterval,
    }.ToMarkdown();

    [Fact]
    public void A_seeded_run_gives_the_same_report_on_any_number_of_workers_and_every_match_ends_within_the_limit()
    {
        GameCatalog catalog = Catalog();
        // The simulator's own draw limit: a long mirror between sturdy heroes is fine, a stalemate is not.
        const int matches = 200, maxTurns = 60;
        var one = new BalanceSimulator { catalog = catalog, workers = 1, maxTurns = maxTurns };
        var four = new BalanceSimulator { catalog = catalog, workers = 4, maxTurns = maxTurns };
        IReadOnlyList<MatchRecord> first = one.Run(matches, seed: 77, PlayerKind.Normal, PlayerKind.Normal);
        IReadOnlyList<MatchRecord> second = four.Run(matches, seed: 77, PlayerKind.Normal, PlayerKind.Normal);

        Assert.Equal(Report(catalog, first), Report(catalog, second));
        Assert.All(first, r =>
        {
            Assert.False(r.HitTurnLimit, $"Match {r.Index} (seed {r.Seed}) was still going after {maxTurns} turns.");
            Assert.NotEqual(Factions.None, r.Winner);
            Assert.InRange(r.Turns, 1, maxTurns);
        });
        // Every hero meets every hero from both seats.
        Assert.Equal(25, first.Select(r => (r.AllyHero, r.EnemyHero)).Distinct().Count());
    }

    [Fact]
    public void A_run_on_some_heroes_plays_their_pairs_with_the_seeds_of_a_full_run()
    {
        GameCatalog catalog = Catalog();
        List<string> names = catalog.Heroes.allHeroData.Select(h => h.name).ToList();
        string[] chosen = [names[0], names[2]];
        // Two cycles of a full run hold four matches between the chosen pair, two from each seat.
        IReadOnlyList<MatchRecord> full = new BalanceSimulator { catalog = catalog, workers = 4 }.Run(2 * names.Count * names.Count, seed: 9, PlayerKind.Normal, PlayerKind.Normal);
        IReadOnlyList<MatchRecord> some = new BalanceSimulator { catalog = catalog, workers = 4, onlyHeroes = chosen }.Run(4, seed: 9, PlayerKind.Normal, PlayerKind.Normal);

        static (int, string, string, Factions, int) Key(MatchRecord r) => (r.Seed, r.AllyHero, r.EnemyHero, r.Winner, r.Turns);
        Assert.Equal(full.Where(r => r.AllyHero != r.EnemyHero && chosen.Contains(r.AllyHero) && chosen.Contains(r.EnemyHero)).Select(Key), some.Select(Key));
        Assert.Throws<InvalidOperationException>(() => new BalanceSimulator { catalog = catalog, onlyHeroes = [names[1]] }.Run(1, 1, PlayerKind.Normal, PlayerKind.Normal));
    }

    [Fact]
    public void Every_computer_level_and_the_scripted_players_finish_matches_on_both_sides()
    {
        GameCatalog catalog = Catalog();
        var simulator = new BalanceSimulator { catalog = catalog, workers = 2, maxTurns = 40 };
        foreach ((PlayerKind ally, PlayerKind enemy) in new[] { (PlayerKind.Passive, PlayerKind.Easy), (PlayerKind.Greedy, PlayerKind.Hard), (PlayerKind.Hard, PlayerKind.Easy) })
        {
            IReadOnlyList<MatchRecord> records = simulator.Run(4, seed: 5, ally, enemy);
            Assert.All(records, r => Assert.False(r.HitTurnLimit));
            // A side that never recruits cannot win.
            if (ally == PlayerKind.Passive) Assert.All(records, r => Assert.Equal(Factions.Enemy, r.Winner));
        }
    }

    [Theory]
    [InlineData(0, 0, 0.0, 1.0)]
    [InlineData(50, 100, 0.404, 0.596)]
    [InlineData(100, 100, 0.963, 1.0)]
    public void The_interval_is_Wilsons(int wins, int games, double low, double high)
    {
        (double lo, double hi) = BalanceReport.Interval(wins, games);
        Assert.Equal(low, lo, 3);
        Assert.Equal(high, hi, 3);
    }
}
