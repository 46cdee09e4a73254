using Vellorin.Game.Profile;

namespace Vellorin.SaveCrashHelper;

/// <summary>
/// Profile number n: every field, both maps included, is derived from n, so a profile read back either is
/// exactly one of these or is damaged.
/// </summary>
public static class CrashProfile
{
    public static PlayerData For(int n)
    {
        var data = new PlayerData
        {
            numberOfGamesPlayed = n,
            gamesWon = n / 2,
            gamesLost = n - n / 2,
            surrenders = n % 7,
            timeSpentInGame = TimeSpan.FromTicks(n * 123_456_789L),
        };
        data.Init();
        for (int i = 0; i < n % 13; i++) data.puzzlePlayerData.MarkPuzzleLevelAsCompleted($"puzzle-{n}-{i}");
        for (int i = 0; i < n % 5; i++) data.heroesPlayerData.MarkHeroAsUnlocked(new Guid(n, (short)i, 0, new byte[8]).ToString());
        return data;
    }
}
