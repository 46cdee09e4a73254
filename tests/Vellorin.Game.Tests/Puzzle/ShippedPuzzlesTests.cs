/*
 * Proves the shipped puzzle data from two sides. One test runs the solver over every level of
 * StaticPuzzleData and needs a winning plan for each, while a plan of doing nothing must not win.
 * The other reads the real data files, damages one piece of text in puzzles/packs.json in memory
 * and expects PuzzleDataLoader to refuse it with an exception that names file, level and field.
 * Both open a SoloRig first, and the loader test takes its catalog from that rig.
 */
using Vellorin.Game.Data;
using Vellorin.Game.Modes.Puzzle;
using Vellorin.Game.Tests.Solo;
using Vellorin.Rules.Model;
using Xunit.Abstractions;

namespace Vellorin.Game.Tests.Puzzle;

/// <summary>Every shipped level proven: some plan wins, doing nothing does not. A data change that breaks a level fails here.</summary>
[Collection(SoloTestsCollection.Name)]
public sealed class ShippedPuzzlesTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_shipped_level_is_solvable_and_not_won_by_doing_nothing()
    {
        using var rig = new SoloRig(seed: 1);
        List<PuzzleLevel> levels = [.. StaticPuzzleData.Packs.SelectMany(p => p.levels)];
        Assert.True(StaticPuzzleData.Packs.Count >= 2 && levels.Count >= 16, "two packs and sixteen levels are shipped");
        Assert.All(Enum.GetValues<PuzzleLevelDifficulty>(), d => Assert.Contains(levels, l => l.difficulty == d));
        // Sized up front so that each parallel pass writes its own slot without a lock; the report
        // below then follows level order, whichever search ends first.
        var results = new PuzzleSolver.Result[levels.Count];
        // Each level's search is its own; the levels run side by side.
        Parallel.For(0, levels.Count, i => results[i] = PuzzleSolver.Solve(levels[i]));
        foreach (PuzzleSolver.Result r in results)
        {
            output.WriteLine($"{r.Level.name}: {r.WinningBoards} of {r.BoardsTried} boards win ({r.Elapsed.TotalSeconds:0.0} s)");
            Assert.True(r.IsSolvable, r.Level.name + " has no winning plan");
            Assert.False(r.DoingNothingWins, r.Level.name + " is won by doing nothing");
        }
    }

    /// <summary>
    /// A row holds the text to find, its replacement and a fragment the error message must contain.
    /// </summary>
    public static TheoryData<string, string, string> Faults() => new()
    {
        { "\"difficulty\": \"Easy\"", "\"difficulty\": \"Trivial\"", "difficulty" },
        { "\"allyNumberOfRecruits\": 1", "\"allyNumberOfRecruits\": 1, \"allyNumberOfRecruits\": 1", "the field is given twice" },
        { "\"startingFaction\": \"Ally\"", "\"startingFaction\": \"Ally\", \"cheat\": true", "unknown field" },
        { "\"levelString\": \"Puzzles/Level.OpenRoad\"", "\"levelString\": \"Puzzles/Level.Nowhere\"", "missing in locale" },
        { "\"startingFaction\": \"Ally\"", "\"startingFaction\": \"None\"", "startingFaction" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_level_is_refused_naming_its_file_level_and_field(string find, string replace, string expected)
    {
        using var rig = new SoloRig(seed: 1);
        List<DataFile> files = DataFolder.ReadFiles(DataFolder.DefaultPath);
        DataFile packs = files.Single(f => f.FileName == "puzzles/packs.json");
        int at = packs.Text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, "the fixture text is in the first level");
        // Only the first match is replaced, because later levels may hold the same text and the
        // error has to point at OpenRoad. The files on disk stay untouched.
        files[files.IndexOf(packs)] = packs with { Text = packs.Text[..at] + replace + packs.Text[(at + find.Length)..] };
        GameDataException e = Assert.Throws<GameDataException>(() => PuzzleDataLoader.Load(files, rig.Catalog));
        Assert.Equal("puzzles/packs.json", e.FileName);
        Assert.Equal("OpenRoad", e.Asset);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }
}
