/*
 * Loads the game data from a folder, runs the solver on each selected level and prints a verdict
 * line with one winning plan if there is one. With --explore it also tallies the final boards the
 * solver reports, grouped by hero health, enemy units killed and enemy attack modifiers. The exit
 * code sums up the run for a script: 0 when the levels pass, 1 when the check fails, 2 when the
 * folder is missing or its data is broken.
 */
using System.Globalization;
using Vellorin.Game.Modes.Puzzle;
using Vellorin.Rules.Model;
using Solver = Vellorin.Game.Modes.Puzzle.PuzzleSolver;

namespace Vellorin.PuzzleSolver;

/// <summary>
/// Proves the shipped puzzles: for every level, whether some plan wins, how many distinct boards win, one
/// winning plan, and whether doing nothing already wins. Exits 1 when a level is unsolvable or trivial.
/// dotnet run -c Release --project tools/Vellorin.PuzzleSolver -- [data folder] [--level NAME]
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        string folder = "data";
        string? only = null;
        bool explore = false;
        for (int i = 0; i < args.Length; i++)
        {
            // The bounds test comes before ++i, which consumes the name so that the loop does not
            // take it for the data folder.
            if (args[i] == "--level" && i + 1 < args.Length) only = args[++i];
            else if (args[i] == "--explore") explore = true;
            else if (args[i] is "--help" or "-h")
            {
                Console.WriteLine("Usage: Vellorin.PuzzleSolver [data folder (default: data)] [--level NAME]");
                return 0;
            }
            else folder = args[i];
        }
        if (!Directory.Exists(folder))
        {
            Console.Error.WriteLine("No data folder at " + Path.GetFullPath(folder) + ".");
            return 2;
        }
        // Names are relative to the folder and use forward slashes, so the loaders see the same
        // names on every platform. The spread reads the files here, before the try, so a read
        // error is not reported as broken game data.
        List<DataFile> files = [.. Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(path => new DataFile(Path.GetRelativePath(folder, path).Replace('\\', '/'), File.ReadAllText(path)))];
        List<PuzzleLevelPack> packs;
        try
        {
            // The puzzle loader needs the finished catalog, so the catalog is loaded first. A
            // GameDataException from either loader ends the run with 2, before any level is
            // solved.
            GameCatalog catalog = GameDataLoader.Load(files);
            catalog.Install();
            packs = PuzzleDataLoader.Load(files, catalog);
        }
        catch (GameDataException e)
        {
            Console.Error.WriteLine("Broken game data: " + e.Message);
            return 2;
        }

        int levels = 0, solvable = 0, trivial = 0;
        foreach (PuzzleLevelPack pack in packs)
        {
            foreach (PuzzleLevel level in pack.levels)
            {
                if (only is not null && level.name != only) continue;
                levels++;
                // Filled only by the callback below; without --explore it stays empty and the loop
                // that prints it writes nothing.
                var outcomes = new Dictionary<string, (int Count, string Plan)>(StringComparer.Ordinal);
                Solver.Result result = Solver.Solve(level, onBoard: explore ? (board, plan) =>
                {
                    // Level design: how often each outcome comes, so the goal can ask for a rare one.
                    int killed = board.graveyard.Values.Count(u => u.Faction == Factions.Enemy);
                    int buffs = board.GetUnits().Where(u => u.Faction == Factions.Enemy).Sum(u => u.AttackModifier);
                    // Boards with equal figures share a key. Health is padded to three places
                    // because the keys are later sorted as text: "  5" comes before " 12", where
                    // unpadded "12" would come before "5".
                    string key = string.Format(CultureInfo.InvariantCulture, "ally {0,3} enemy {1,3} killed {2} buffs {3}", board.GetHero(Factions.Ally).CurrentHp, board.GetHero(Factions.Enemy).CurrentHp, killed, buffs);
                    // The first board with a key stores its plan as the example, and later ones
                    // only raise the count, so the plan text is built once per outcome.
                    outcomes[key] = outcomes.TryGetValue(key, out var o) ? (o.Count + 1, o.Plan) : (1, plan.Count == 0 ? "nothing" : string.Join("; ", plan.Select(m => m.Describe(level))));
                } : null);
                if (result.IsSolvable) solvable++;
                if (result.DoingNothingWins) trivial++;
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}/{1} ({2}): {3}, {4} of {5} boards win{6}, {7:0.00} s",
                    pack.name, level.name, level.difficulty, result.IsSolvable ? "solvable" : "NOT SOLVABLE", result.WinningBoards, result.BoardsTried,
                    result.DoingNothingWins ? ", DOING NOTHING WINS" : "", result.Elapsed.TotalSeconds));
                foreach (var (key, (count, example)) in outcomes.OrderBy(o => o.Key, StringComparer.Ordinal))
                    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "    {0}: {1,6} boards, e.g. {2}", key, count, example));
                // A null plan means there is none to show, while an empty one is a win without a
                // move and prints as "end the turn".
                if (result.OneWinningPlan is { } plan)
                    Console.WriteLine("    plan: " + (plan.Count == 0 ? "end the turn" : string.Join("; ", plan.Select(m => m.Describe(level)))));
            }
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} levels: {1} solvable, {2} solved by doing nothing", levels, solvable, trivial));
        // Requiring at least one level makes a --level name that matches nothing exit with 1
        // instead of passing. One trivial level among twelve solvable ones also gives 1.
        return levels > 0 && solvable == levels && trivial == 0 ? 0 : 1;
    }
}
