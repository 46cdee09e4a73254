/*
 * Compares the Normal and Hard computer by playing ten matches of each through SoloTournament,
 * with the same base seed and match indexes, so that the difficulty is what differs. The results
 * are summarized per difficulty, and Hard must have strictly more wins.
 */
using Vellorin.Game.Data;
using Vellorin.Game.Modes.Solo;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Solo;

[Collection(SoloTestsCollection.Name)]
public class SoloTournamentTests
{
    [Fact]
    [Trait("Category", "Slow")]
    public void Hard_beats_the_greedy_player_more_often_than_Normal_on_the_same_deals()
    {
        Assert.True(DataFolder.TryLoadCatalog(DataFolder.DefaultPath, TextWriter.Null, out GameCatalog? catalog));
        var tournament = new SoloTournament { catalog = catalog, baseSeed = 100 };
        const int matches = 10;
        // ToList plays the matches right here; a lazy query would play them again on each
        // enumeration.
        var normal = Enumerable.Range(0, matches).Select(i => tournament.Play(i, SoloDifficulty.Normal)).ToList();
        var hard = Enumerable.Range(0, matches).Select(i => tournament.Play(i, SoloDifficulty.Hard)).ToList();

        var normalSummary = SoloTournament.Summarize(SoloDifficulty.Normal, normal);
        var hardSummary = SoloTournament.Summarize(SoloDifficulty.Hard, hard);
        Assert.True(hardSummary.computerWins > normalSummary.computerWins,
            $"Hard won {hardSummary.computerWins}/{matches}, Normal {normalSummary.computerWins}/{matches}.");
        Assert.All(normal.Concat(hard), r => Assert.True(r.turns >= 1));
        // Same seeds give the same matches: the runs are reproducible.
        Assert.Equal(normal[3], tournament.Play(3, SoloDifficulty.Normal));
    }
}
