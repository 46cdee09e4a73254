/*
 * Tests the profile's data objects in memory, without engine or files. Hero and puzzle progress is
 * held twice: as a map from id to status for lookups, and as two parallel lists for saving. Init
 * builds the maps from the lists, and PrepareSerialization writes the maps back into the lists, so
 * changes made to a map reach the lists only through that second call.
 */
using Vellorin.Game.Profile;

namespace Vellorin.Game.Tests.Profile;

public class PlayerDataTests
{
    [Fact]
    public void NewProfileHasZeroCountersAndNothingUnlockedOrCompleted()
    {
        var data = new PlayerData();
        data.Init();
        Assert.Equal(0, data.numberOfGamesPlayed + data.gamesWon + data.gamesLost + data.surrenders);
        Assert.Equal(TimeSpan.Zero, data.timeSpentInGame);
        Assert.Empty(data.heroesPlayerData.heroesStatusesById);
        Assert.False(data.heroesPlayerData.IsHeroUnlocked("16fd2706-8baf-433b-82eb-8c7fada847da"));
        Assert.False(data.puzzlePlayerData.IsPuzzleLevelCompleted("never-seen"));
    }

    [Fact]
    public void InitCreatesMissingNestedObjects()
    {
        // Imitates a profile whose nested objects are missing. Init must create them together with
        // their maps, or later lookups would hit null.
        var data = new PlayerData { puzzlePlayerData = null!, heroesPlayerData = null! };
        data.Init();
        Assert.NotNull(data.puzzlePlayerData.puzzleLevelStatusById);
        Assert.NotNull(data.heroesPlayerData.heroesStatusesById);
    }

    [Fact]
    public void MarkingTwiceKeepsOneEntryAndSavingListsEachIdOnce()
    {
        var data = new PlayerData();
        data.Init();
        data.heroesPlayerData.MarkHeroAsUnlocked("a");
        data.heroesPlayerData.MarkHeroAsUnlocked("a");
        data.puzzlePlayerData.MarkPuzzleLevelAsCompleted("p");
        data.puzzlePlayerData.MarkPuzzleLevelAsCompleted("p");
        // Fills the lists from the maps. An id and its status share an index, so marking "a" twice
        // must give ["a"] and [true], not two entries.
        data.PrepareSerialization();
        Assert.Equal(["a"], data.heroesPlayerData.heroesIds);
        Assert.Equal([true], data.heroesPlayerData.heroesStatuses);
        Assert.Equal(["p"], data.puzzlePlayerData.puzzleLevelIds);
        Assert.True(data.heroesPlayerData.IsHeroUnlocked("a"));
        Assert.True(data.puzzlePlayerData.IsPuzzleLevelCompleted("p"));
    }

    [Fact]
    public void PrepareSerializationKeepsChangesMadeToTheMaps()
    {
        var data = ProfileAssert.Sample();
        // Goes into the map after the sample was built, so "later" shows up in the ids only if
        // PrepareSerialization refreshes the lists, keeping both the same length.
        data.heroesPlayerData.MarkHeroAsUnlocked("later");
        data.PrepareSerialization();
        Assert.Contains("later", data.heroesPlayerData.heroesIds);
        Assert.Equal(data.heroesPlayerData.heroesIds.Count, data.heroesPlayerData.heroesStatuses.Count);
    }

    [Fact]
    public void RepeatedIdInTheListsKeepsItsLastStatus()
    {
        // Init walks the lists in order: "x" is first set to true, then overwritten with false.
        // One entry remains, and the repeated id must not throw.
        var puzzle = new PuzzlePlayerData { puzzleLevelIds = ["x", "x"], puzzleLevelStatuses = [true, false] };
        puzzle.Init();
        Assert.False(puzzle.IsPuzzleLevelCompleted("x"));
        Assert.Single(puzzle.puzzleLevelStatusById);
    }

    [Fact]
    public void ListsOfDifferentLengthsAreAnError()
    {
        // Covers both directions, an id without a status and a status without an id. The messages
        // are compared in full, so rewording them means changing this test too.
        var puzzle = new PuzzlePlayerData { puzzleLevelIds = ["x"], puzzleLevelStatuses = [] };
        var heroes = new HeroesPlayerData { heroesIds = [], heroesStatuses = [true] };
        Assert.Equal("Can't init PuzzlePlayerData: puzzleLevelIds and puzzleLevelStatuses must have the same number of elements.",
            Assert.Throws<ApplicationException>(puzzle.PopulateLevelStatusByIdDictionary).Message);
        Assert.Equal("Can't init HeroesPlayerData: heroesIds and heroesStatuses must have the same number of elements.",
            Assert.Throws<ApplicationException>(heroes.PopulateLevelStatusByIdDictionary).Message);
    }

    [Fact]
    public void UpdateNumberOfGamesPlayedSetsTheCounter()
    {
        // Init is not called here; setting the counter must not depend on the nested objects.
        var data = new PlayerData();
        data.UpdateNumberOfGamesPlayed(12);
        Assert.Equal(12, data.numberOfGamesPlayed);
    }
}
