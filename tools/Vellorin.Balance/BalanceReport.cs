/*
 * Turns a list of MatchRecords into win rates, intervals, match lengths and power statistics, and
 * writes them as Markdown. PairScore is the base for hero results: HeroScore sums it over the
 * other heroes, and BalancePlot reads it for its heat map. Units and powers are instead tallied by
 * Appearances. Draws, meaning records whose winner is None, are left out of the win rates of
 * heroes, units and powers, but still count towards match lengths, tiers reached and picks.
 * Nothing is cached, so each call goes through the records again.
 */
using System.Globalization;
using System.Text;
using Vellorin.Rules.Model;

namespace Vellorin.Balance;

/// <summary>The figures of a set of matches and their Markdown tables. Only the records go in, so equal records give an equal report.</summary>
public sealed class BalanceReport
{
    public required IReadOnlyList<MatchRecord> records;
    /// <summary>
    /// Sets both which heroes are reported and the order of rows and columns. A hero missing here
    /// gets no row, even if records mention it.
    /// </summary>
    public required IReadOnlyList<string> heroes;
    public required int firstAwakeningTurn;
    public required int awakeningInterval;
    /// <summary>The command line and the seed, written at the top.</summary>
    public string header = string.Empty;

    /// <summary>
    /// Highest tier listed in the tier table and marked in the plot. Picks of a higher tier would
    /// still count in the total that the shares are taken from.
    /// </summary>
    public const int MaxTier = 3;

    /// <summary>Wins and decided matches of hero <paramref name="a"/> against hero <paramref name="b"/>, over both seatings.</summary>
    public (int Wins, int Games) PairScore(string a, string b)
    {
        int wins = 0, games = 0;
        foreach (MatchRecord r in records)
        {
            // An undecided match adds to neither wins nor games, so a rate is wins among decided
            // matches only.
            if (r.Winner == Factions.None) continue;
            if (r.AllyHero == a && r.EnemyHero == b)
            {
                games++;
                if (r.Winner == Factions.Ally) wins++;
            }
            else if (r.EnemyHero == a && r.AllyHero == b)
            {
                games++;
                // Here hero a sat on the enemy side, so an enemy win is a win for a.
                if (r.Winner == Factions.Enemy) wins++;
            }
        }
        // A mirror match is counted from both seats, so it shows one half by construction.
        return (wins, games);
    }

    /// <summary>Wins and decided matches of a hero against every other hero (mirrors left out).</summary>
    public (int Wins, int Games) HeroScore(string hero)
    {
        int wins = 0, games = 0;
        foreach (string other in heroes)
        {
            if (other == hero) continue;
            (int w, int g) = PairScore(hero, other);
            wins += w;
            games += g;
        }
        return (wins, games);
    }

    /// <summary>Wilson's 95 % interval of a proportion.</summary>
    public static (double Low, double High) Interval(int wins, int games)
    {
        // Without matches nothing is known, so the interval is the whole range; this also avoids
        // dividing by zero.
        if (games == 0) return (0, 1);
        // The two-sided 95 % point of the standard normal distribution.
        const double z = 1.959964;
        double p = (double)wins / games, n = games;
        // The centre is pulled from the raw rate towards one half, more strongly when matches are
        // few. For 8 wins in 10, p is 0.8, the centre about 0.717 and the half width about 0.227,
        // which gives roughly 0.49 to 0.94.
        double centre = (p + z * z / (2 * n)) / (1 + z * z / n);
        double half = z * Math.Sqrt(p * (1 - p) / n + z * z / (4 * n * n)) / (1 + z * z / n);
        // Rounding could push a bound slightly past 0 or 1 when all matches were lost or won, so
        // both are clamped.
        return (Math.Max(0, centre - half), Math.Min(1, centre + half));
    }

    /// <summary>
    /// Tiers count from 1. With a first awakening on turn 4 and an interval of 3, tiers 1, 2 and 3
    /// open on turns 4, 7 and 10.
    /// </summary>
    public int TierTurn(int tier) => firstAwakeningTurn + (tier - 1) * awakeningInterval;

    public double MedianTurns()
    {
        if (records.Count == 0) return 0;
        var turns = records.Select(r => r.Turns).Order().ToList();
        // With an even count the two middle values are averaged: 3, 5, 6, 9 gives 5.5. Dividing by
        // 2.0 rather than 2 keeps the half.
        return turns.Count % 2 == 1 ? turns[turns.Count / 2] : (turns[turns.Count / 2 - 1] + turns[turns.Count / 2]) / 2.0;
    }

    public string ToMarkdown()
    {
        var md = new StringBuilder();
        CultureInfo inv = CultureInfo.InvariantCulture;
        // A fixed line feed, with the invariant culture used for numbers, keeps the text identical
        // across operating systems and locales.
        void Line(string text) => md.Append(text).Append('\n');
        string Pct(double v) => (100 * v).ToString("F1", inv) + " %";

        Line("# Balance report");
        Line("");
        if (header.Length > 0)
        {
            Line(header);
            Line("");
        }
        int draws = records.Count(r => r.Winner == Factions.None);
        int allyWins = records.Count(r => r.Winner == Factions.Ally);
        // The share is taken over all matches, draws included, so the opponent's share is not
        // simply the rest to 100 %.
        Line(string.Create(inv, $"{records.Count} matches; the player's side won {allyWins} ({Pct(records.Count == 0 ? 0 : (double)allyWins / records.Count)}); {draws} reached the turn limit."));
        Line("");

        Line("## Hero against hero (row's win rate, both seatings, 95 % interval)");
        Line("");
        Line("| Hero | " + string.Join(" | ", heroes) + " |");
        Line("|---|" + string.Concat(heroes.Select(_ => "---|")));
        foreach (string a in heroes)
        {
            var cells = heroes.Select(b =>
            {
                if (a == b) return "mirror";
                (int w, int g) = PairScore(a, b);
                (double lo, double hi) = Interval(w, g);
                // A pair without decided matches shows a dash; n is the number of decided matches,
                // which can be lower than the number played.
                return g == 0 ? "–" : string.Create(inv, $"{Pct((double)w / g)} [{100 * lo:F0}–{100 * hi:F0}] n={g}");
            });
            Line("| " + a + " | " + string.Join(" | ", cells) + " |");
        }
        Line("");

        Line("## Heroes overall (mirrors left out)");
        Line("");
        Line("| Hero | Wins | Matches | Win rate | 95 % interval |");
        Line("|---|---|---|---|---|");
        foreach (string hero in heroes)
        {
            (int w, int g) = HeroScore(hero);
            (double lo, double hi) = Interval(w, g);
            // A hero without decided matches shows a rate of 0.0 % beside an interval of 0 to 100
            // %, so read the rate together with the match count.
            Line(string.Create(inv, $"| {hero} | {w} | {g} | {Pct(g == 0 ? 0 : (double)w / g)} | {Pct(lo)} – {Pct(hi)} |"));
        }
        Line("");

        Line("## Match length (turns)");
        Line("");
        // The average and the first and last elements need at least one match, so an empty report
        // keeps just the heading.
        if (records.Count > 0)
        {
            var turns = records.Select(r => r.Turns).Order().ToList();
            // Takes an element that exists and does not interpolate: with 10 matches, 0.1 picks
            // index 1 and 0.9 picks index 9. The cap keeps a q of 1 inside the list.
            int Quantile(double q) => turns[Math.Min(turns.Count - 1, (int)(q * turns.Count))];
            Line(string.Create(inv, $"Median {MedianTurns():F1}, mean {turns.Average():F2}, 10th percentile {Quantile(0.1)}, 90th percentile {Quantile(0.9)}, shortest {turns[0]}, longest {turns[^1]}."));
            Line("");
            Line("| Turns | Matches | Share |");
            Line("|---|---|---|");
            // The list is sorted and GroupBy keeps the order of first appearance, so the rows come
            // out by rising turn count.
            foreach (IGrouping<int, int> g in turns.GroupBy(t => t)) Line(string.Create(inv, $"| {g.Key} | {g.Count()} | {Pct((double)g.Count() / turns.Count)} |"));
        }
        Line("");

        Line("## Hero power tiers");
        Line("");
        Line("| Tier | First awakening at turn | Matches reaching it | Picks of a power of this tier | Share of all picks |");
        Line("|---|---|---|---|---|");
        var picks = records.SelectMany(r => r.Picks).ToList();
        for (int tier = 1; tier <= MaxTier; tier++)
        {
            int turn = TierTurn(tier);
            // Reaching a tier means lasting at least until its first awakening turn, whether or
            // not a power was picked then.
            int reached = records.Count(r => r.Turns >= turn);
            // Counts by the power's own tier, not by the awakening tier in force when it was
            // picked, and repeated picks in a match each count.
            int picked = picks.Count(p => p.PowerTier == tier);
            Line(string.Create(inv, $"| {tier} | {turn} | {reached} ({Pct(records.Count == 0 ? 0 : (double)reached / records.Count)}) | {picked} | {Pct(picks.Count == 0 ? 0 : (double)picked / picks.Count)} |"));
        }
        Line("");

        Line("## Units: how often the side that fielded them won");
        Line("");
        Line("| Unit | Fielded (side-matches) | Won | Win rate | 95 % interval |");
        Line("|---|---|---|---|---|");
        // A unit fielded by both sides of a decided match counts twice and wins once, which draws
        // the rate of widely used units towards 50 %.
        foreach ((string name, int fielded, int won) in Appearances(r => [(Factions.Ally, r.AllyUnits), (Factions.Enemy, r.EnemyUnits)]))
        {
            (double lo, double hi) = Interval(won, fielded);
            Line(string.Create(inv, $"| {name} | {fielded} | {won} | {Pct(fielded == 0 ? 0 : (double)won / fielded)} | {Pct(lo)} – {Pct(hi)} |"));
        }
        Line("");

        Line("## Hero powers: picks and how often the side that picked them won");
        Line("");
        Line("| Power | Tier | Picked (side-matches) | Won | Win rate | 95 % interval |");
        Line("|---|---|---|---|---|---|");
        // Each name is given one tier, that of its first pick in record order.
        var tiers = picks.GroupBy(p => p.PowerName).ToDictionary(g => g.Key, g => g.First().PowerTier, StringComparer.Ordinal);
        // Distinct makes a power count once per side and match however often it was picked, so
        // these figures can be lower than the pick counts in the tier table.
        foreach ((string name, int fielded, int won) in Appearances(r =>
                     [(Factions.Ally, r.Picks.Where(p => p.Side == Factions.Ally).Select(p => p.PowerName).Distinct().ToList()),
                      (Factions.Enemy, r.Picks.Where(p => p.Side == Factions.Enemy).Select(p => p.PowerName).Distinct().ToList())]))
        {
            (double lo, double hi) = Interval(won, fielded);
            Line(string.Create(inv, $"| {name} | {tiers.GetValueOrDefault(name)} | {fielded} | {won} | {Pct(fielded == 0 ? 0 : (double)won / fielded)} | {Pct(lo)} – {Pct(hi)} |"));
        }
        return md.ToString();
    }

    /// <summary>
    /// Tallies, for each name, the decided matches in which a side had it and how many of those
    /// that side won. The callback supplies both sides' names for a record and must list a name
    /// once per side, or that match is counted again.
    /// </summary>
    private List<(string Name, int Fielded, int Won)> Appearances(Func<MatchRecord, List<(Factions Side, IReadOnlyList<string> Names)>> sides)
    {
        // Sorting by ordinal comparison fixes the row order regardless of the order of records or
        // the culture.
        var table = new SortedDictionary<string, (int Fielded, int Won)>(StringComparer.Ordinal);
        foreach (MatchRecord r in records)
        {
            if (r.Winner == Factions.None) continue;
            foreach ((Factions side, IReadOnlyList<string> names) in sides(r))
            {
                foreach (string name in names)
                {
                    (int f, int w) = table.GetValueOrDefault(name);
                    // A name not seen before starts from the default pair (0, 0), so no separate
                    // insert is needed.
                    table[name] = (f + 1, w + (r.Winner == side ? 1 : 0));
                }
            }
        }
        return table.Select(e => (e.Key, e.Value.Fielded, e.Value.Won)).ToList();
    }
}
