/*
 * Gives the profile tests one sample profile and one field-by-field comparison. Sample fills a
 * PlayerData with distinct values and finishes it for saving; Equal then compares two profiles,
 * taking the id lists, the status lists and the maps one by one. Because the lists are compared
 * too, an expected profile must have gone through PrepareSerialization, as Sample does.
 */
using Vellorin.Game.Profile;

namespace Vellorin.Game.Tests.Profile;

internal static class ProfileAssert
{
    /// <summary>Every persisted field, the two maps included.</summary>
    public static void Equal(PlayerData expected, PlayerData actual)
    {
        Assert.Equal(expected.numberOfGamesPlayed, actual.numberOfGamesPlayed);
        Assert.Equal(expected.timeSpentInGame, actual.timeSpentInGame);
        Assert.Equal(expected.gamesWon, actual.gamesWon);
        Assert.Equal(expected.gamesLost, actual.gamesLost);
        Assert.Equal(expected.surrenders, actual.surrenders);
        Assert.Equal(expected.puzzlePlayerData.puzzleLevelIds, actual.puzzlePlayerData.puzzleLevelIds);
        Assert.Equal(expected.puzzlePlayerData.puzzleLevelStatuses, actual.puzzlePlayerData.puzzleLevelStatuses);
        Assert.Equal(expected.puzzlePlayerData.puzzleLevelStatusById, actual.puzzlePlayerData.puzzleLevelStatusById);
        Assert.Equal(expected.heroesPlayerData.heroesIds, actual.heroesPlayerData.heroesIds);
        Assert.Equal(expected.heroesPlayerData.heroesStatuses, actual.heroesPlayerData.heroesStatuses);
        Assert.Equal(expected.heroesPlayerData.heroesStatusesById, actual.heroesPlayerData.heroesStatusesById);
    }

    /// <summary>A profile with every field set, false statuses included.</summary>
    public static PlayerData Sample()
    {
        // The seven extra ticks make a format that rounds the time to seconds or milliseconds fail
        // the comparison.
        var data = new PlayerData
        {
            numberOfGamesPlayed = 42,
            timeSpentInGame = new TimeSpan(1, 1, 3, 4) + TimeSpan.FromTicks(7),
            gamesWon = 25,
            gamesLost = 17,
            surrenders = 3,
        };
        data.Init();
        data.puzzlePlayerData.MarkPuzzleLevelAsCompleted("0f8fad5b-d9cb-469f-a165-70867728950e");
        // A false status goes straight into the map, because an entry that is present but false
        // must survive a save just as a true one does.
        data.puzzlePlayerData.puzzleLevelStatusById["7c9e6679-7425-40de-944b-e07fc1f90ae7"] = false;
        data.heroesPlayerData.MarkHeroAsUnlocked("16fd2706-8baf-433b-82eb-8c7fada847da");
        data.heroesPlayerData.MarkHeroAsUnlocked("886313e1-3b8a-5372-9b90-0c9aee199e5d");
        data.heroesPlayerData.heroesStatusesById["e4eaaaf2-d142-11e1-b3e4-080027620cdd"] = false;
        // Must come after the last change to the maps, so that the lists compared by Equal belong
        // to the same state.
        data.PrepareSerialization();
        return data;
    }
}
