using System.Diagnostics;
using System.Globalization;
using Vellorin.Game.Data;
using Vellorin.Rules.Model;

namespace Vellorin.Balance;

/// <summary>
/// vellorin-balance: seeded headless matches for every pair of heroes, on several cores, and a report.
///   --matches N      matches (default 1000); match i uses seed S + i and hero pair i mod (heroes²)
///   --seed S         first seed (default 1)
///   --ally P         the player's side: passive, greedy, easy, normal, hard (default normal)
///   --enemy P        the opponent's side: easy, normal, hard (default normal)
///   --workers W      matches run side by side (default 6; the machine is shared)
///   --out DIR        where report.md and report.png go (default out/balance)
///   --pool hero|roster  units from each side's hero battalion with its level chances (default), or the game's opponent pool
///   --max-turns T    a match still going after T turns is a draw (default 60)
///   --data DIR       the game data to play (default: the data next to the program)
///   --heroes A,B,…   only the pairs of two different heroes among these, each match with the seed it has in a full run
///   --ladder N       instead: N matches for each pairing of greedy, easy, normal and hard (both seatings), and their Elo ratings
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var options = new Options();
        if (!options.Parse(args))
        {
            Console.Error.WriteLine("Usage: Vellorin.Balance [--matches N] [--seed S] [--ally P] [--enemy P] [--workers W] [--out DIR] [--pool hero|roster] [--max-turns T] [--heroes A,B,...] [--ladder N] [--data DIR]");
            return 2;
        }
        Vellorin.Engine.Logging.Log.MinimumLevel = Microsoft.Extensions.Logging.LogLevel.Error;
        if (!DataFolder.TryLoadCatalog(options.data ?? DataFolder.DefaultPath, Console.Error, out GameCatalog? catalog)) return 2;
        if (options.heroes is not null)
        {
            string[] unknown = options.heroes.Where(h => catalog.Heroes.allHeroData.All(d => d.name != h)).ToArray();
            if (unknown.Length > 0 || options.heroes.Count < 2)
            {
                Console.Error.WriteLine(unknown.Length > 0
                    ? $"Unknown hero {string.Join(", ", unknown)}; the heroes are {string.Join(", ", catalog.Heroes.allHeroData.Select(h => h.name))}."
                    : "--heroes needs at least two different heroes.");
                return 2;
            }
        }
        Directory.CreateDirectory(options.output);
        string command = "dotnet run -c Release --project tools/Vellorin.Balance -- " + string.Join(' ', args);
        var simulator = new BalanceSimulator { catalog = catalog, workers = options.workers, maxTurns = options.maxTurns, heroPools = options.heroPools, progress = Console.Error, onlyHeroes = options.heroes };
        var watch = Stopwatch.StartNew();
        if (options.ladder > 0)
        {
            EloLadder ladder = simulator.RunLadder(options.ladder, options.seed);
            string text = $"# Difficulty ladder\n\n`{command}` (seed {options.seed}, {watch.Elapsed.TotalSeconds:F0} s)\n\n" + ladder.ToMarkdown();
            File.WriteAllText(Path.Combine(options.output, "ladder.md"), text);
            Console.WriteLine(text);
            return 0;
        }
        IReadOnlyList<MatchRecord> records = simulator.Run(options.matches, options.seed, options.ally, options.enemy);
        var report = new BalanceReport
        {
            records = records,
            heroes = catalog.Heroes.allHeroData.Select(h => h.name).Where(h => options.heroes is null || options.heroes.Contains(h)).ToList(),
            firstAwakeningTurn = catalog.Board.firstHeroAwakeningTurn,
            awakeningInterval = catalog.Board.heroAwakeningInterval,
            header = string.Create(CultureInfo.InvariantCulture,
                $"`{command}` — seed {options.seed}, {options.ally} (player's side) against {options.enemy} (opponent's side), {(options.heroPools ? "hero battalions" : "opponent pool")}, {watch.Elapsed.TotalSeconds:F0} s on {options.workers} workers"),
        };
        string markdown = report.ToMarkdown();
        File.WriteAllText(Path.Combine(options.output, "report.md"), markdown);
        BalancePlot.Save(report, Path.Combine(options.output, "report.png"));
        Console.WriteLine(markdown);
        Console.Error.WriteLine($"Report: {Path.Combine(options.output, "report.md")} and report.png ({watch.Elapsed.TotalSeconds:F0} s)");
        return records.Any(r => r.HitTurnLimit) ? 1 : 0;
    }

    private sealed class Options
    {
        public int matches = 1000, seed = 1, workers = 6, maxTurns = 60, ladder;
        public PlayerKind ally = PlayerKind.Normal, enemy = PlayerKind.Normal;
        public string output = Path.Combine("out", "balance");
        public bool heroPools = true;
        public string? data;
        public HashSet<string>? heroes;

        public bool Parse(string[] args)
        {
            for (int i = 0; i < args.Length; i++)
            {
                string name = args[i];
                string? next = i + 1 < args.Length ? args[++i] : null;
                bool ok = name switch
                {
                    "--matches" => Positive(next, out matches),
                    "--seed" => int.TryParse(next, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed),
                    "--workers" => Positive(next, out workers),
                    "--max-turns" => Positive(next, out maxTurns),
                    "--ladder" => Positive(next, out ladder),
                    "--ally" => Enum.TryParse(next, ignoreCase: true, out ally),
                    "--enemy" => Enum.TryParse(next, ignoreCase: true, out enemy) && enemy is not (PlayerKind.Greedy or PlayerKind.Passive),
                    "--out" when next is not null => (output = next) is not null,
                    "--data" when next is not null => (data = next) is not null,
                    "--heroes" when next is not null => (heroes = next.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToHashSet()) is not null,
                    "--pool" when next is "hero" or "roster" => (heroPools = next == "hero") || true,
                    _ => false,
                };
                if (!ok) return false;
            }
            return true;
        }

        private static bool Positive(string? text, out int value) =>
            int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;
    }
}
