using System.Diagnostics;
using Vellorin.Game.Data;
using Vellorin.Rules.Model;

namespace Vellorin.Balance;

/// <summary>
/// Runs seeded matches side by side. Match i always gets seed + i and hero pair i mod (heroes²), and the
/// records come back in match order, so the result does not depend on the number of workers.
/// With <see cref="onlyHeroes"/> set, only the matches of a full run between two different heroes of that set
/// are played, with the seeds they have there, so a pair's figures equal its figures in the full run.
/// </summary>
public sealed class BalanceSimulator
{
    public required GameCatalog catalog;
    public int workers = 6;
    public int maxTurns = 60;
    public bool heroPools = true;
    /// <summary>Where the progress lines go; none when null.</summary>
    public TextWriter? progress;
    /// <summary>Play only the pairs of two different heroes among these names; every pair when null.</summary>
    public IReadOnlyCollection<string>? onlyHeroes;

    public IReadOnlyList<MatchRecord> Run(int matches, int seed, PlayerKind ally, PlayerKind enemy, string label = "")
    {
        List<HeroData> heroes = catalog.Heroes.allHeroData;
        int cycle = heroes.Count * heroes.Count;
        int[] pairs = Enumerable.Range(0, cycle).Where(p => onlyHeroes is null ||
            (p / heroes.Count != p % heroes.Count && onlyHeroes.Contains(heroes[p / heroes.Count].name) && onlyHeroes.Contains(heroes[p % heroes.Count].name))).ToArray();
        if (pairs.Length == 0) throw new InvalidOperationException("No pair of two different known heroes to play.");
        var records = new MatchRecord[matches];
        var match = new BalanceMatch { catalog = catalog, maxTurns = maxTurns, heroPools = heroPools };
        int done = 0;
        var watch = Stopwatch.StartNew();
        long lastReport = 0;
        Parallel.For(0, matches, new ParallelOptions { MaxDegreeOfParallelism = workers }, i =>
        {
            // The index this match has in a full run: its seed and pair follow from it.
            int full = i / pairs.Length * cycle + pairs[i % pairs.Length];
            int pair = full % cycle;
            records[i] = match.Play(full, seed + full, ally, enemy, heroes[pair / heroes.Count], heroes[pair % heroes.Count]);
            int finished = Interlocked.Increment(ref done);
            long now = watch.ElapsedMilliseconds;
            long last = Interlocked.Read(ref lastReport);
            if (progress is not null && (finished == matches || now - last >= 2000) && Interlocked.CompareExchange(ref lastReport, now, last) == last)
            {
                double rate = finished / Math.Max(0.001, watch.Elapsed.TotalSeconds);
                lock (progress) progress.WriteLine($"{label}{ally} vs {enemy}: {finished}/{matches} matches, {watch.Elapsed.TotalSeconds:F0} s, about {(matches - finished) / rate:F0} s left");
            }
        });
        return records;
    }

    /// <summary>The pairings of the ladder: every computer level and the greedy script, both seatings where both are computers.</summary>
    public static readonly (PlayerKind Ally, PlayerKind Enemy)[] LadderPairings =
    [
        (PlayerKind.Greedy, PlayerKind.Easy), (PlayerKind.Greedy, PlayerKind.Normal), (PlayerKind.Greedy, PlayerKind.Hard),
        (PlayerKind.Easy, PlayerKind.Normal), (PlayerKind.Normal, PlayerKind.Easy),
        (PlayerKind.Normal, PlayerKind.Hard), (PlayerKind.Hard, PlayerKind.Normal),
        (PlayerKind.Easy, PlayerKind.Hard), (PlayerKind.Hard, PlayerKind.Easy),
    ];

    public EloLadder RunLadder(int matchesPerPairing, int seed)
    {
        var ladder = new EloLadder();
        foreach ((PlayerKind ally, PlayerKind enemy) in LadderPairings)
        {
            foreach (MatchRecord r in Run(matchesPerPairing, seed, ally, enemy, "ladder: ")) ladder.Add(r);
        }
        return ladder;
    }
}
