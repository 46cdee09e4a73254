/*
 * Plays the same number of computer matches at Easy, Normal and Hard through one SoloTournament,
 * then prints a summary line for each difficulty. Results go to standard output and progress to
 * standard error, so the results can be redirected alone. The matches are also gathered in one
 * list, which becomes the CSV file after the last difficulty when --csv is given. Bad arguments or
 * a catalog that does not load end the run with 2 before any match.
 */
using System.Diagnostics;
using System.Globalization;
using Vellorin.Game.Data;
using Vellorin.Game.Modes.Solo;
using Vellorin.Rules.Model;

namespace Vellorin.Tournament;

/// <summary>
/// vellorin-tournament [--matches N] [--seed S] [--csv FILE]: N seeded matches per difficulty
/// against the greedy scripted player; prints the computer's win rate and the mean match length in turns.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        int matches = 200, seed = 1;
        string? csv = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i on to the value, so the loop does not read it again as an option. A missing
            // value gives null, which fails the guards below and leads to the usage text.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                // NumberStyles.None accepts digits only, so "-5" and "+5" are refused, and the
                // guard refuses 0. The seed may carry a sign.
                case "--matches" when int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int m) && m > 0: matches = m; break;
                case "--seed" when int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s): seed = s; break;
                case "--csv" when Next() is { } file: csv = file; break;
                default:
                    Console.Error.WriteLine("Usage: Vellorin.Tournament [--matches N] [--seed S] [--csv FILE]");
                    return 2;
            }
        }
        Vellorin.Engine.Logging.Log.MinimumLevel = Microsoft.Extensions.Logging.LogLevel.Warning;
        if (!DataFolder.TryLoadCatalog(DataFolder.DefaultPath, Console.Error, out GameCatalog? catalog)) return 2;
        var tournament = new SoloTournament { catalog = catalog, baseSeed = seed };
        var all = new List<SoloTournament.MatchResult>();
        foreach (SoloDifficulty difficulty in (SoloDifficulty[])[SoloDifficulty.Easy, SoloDifficulty.Normal, SoloDifficulty.Hard])
        {
            var watch = Stopwatch.StartNew();
            var results = new List<SoloTournament.MatchResult>();
            // Each difficulty plays indexes 0 to matches - 1 over the same base seed.
            for (int i = 0; i < matches; i++)
            {
                results.Add(tournament.Play(i, difficulty));
                // With the default 200 matches this reports ten times per difficulty.
                if ((i + 1) % 20 == 0) Console.Error.WriteLine($"{difficulty}: {i + 1}/{matches} matches ({watch.Elapsed.TotalSeconds:F0} s)");
            }
            all.AddRange(results);
            SoloTournament.Summary summary = SoloTournament.Summarize(difficulty, results);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{difficulty,-6} matches {summary.matches}  computer wins {summary.computerWins} ({summary.ComputerWinRate:P1})  mean length {summary.meanTurns:F2} turns  ({watch.Elapsed.TotalSeconds:F0} s)"));
        }
        if (csv is not null)
        {
            // The writer is disposed at the end of this block, which flushes the rows before Main
            // returns.
            using var writer = new StreamWriter(csv);
            writer.WriteLine("index,seed,difficulty,allyHero,enemyHero,computerWon,turns");
            foreach (var r in all) writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{r.index},{r.seed},{r.difficulty},{r.allyHero},{r.enemyHero},{r.computerWon},{r.turns}"));
        }
        return 0;
    }
}
