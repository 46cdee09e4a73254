using MessagePack;

namespace Vellorin.Game.Profile;

/// <summary>
/// The local player's profile: counters of online games, play time, puzzle progress, hero unlocks and the expedition stages won.
/// Persisted in the save file under its field names (see <see cref="SaveFile"/>).
/// </summary>
[MessagePackObject(keyAsPropertyName: true)]
public sealed class PlayerData
{
    public int numberOfGamesPlayed;
    public TimeSpan timeSpentInGame;
    public int gamesWon;
    public int gamesLost;
    public int surrenders;
    public PuzzlePlayerData puzzlePlayerData = new();
    public HeroesPlayerData heroesPlayerData = new();
    /// <summary>Since save format 2.</summary>
    public ExpeditionPlayerData expeditionPlayerData = new();
    /// <summary>The tutorial was played to its end (a file written before it existed reads false).</summary>
    public bool tutorialCompleted;
    /// <summary>The first-start offer of the tutorial was answered, so the home screen does not ask again.</summary>
    public bool tutorialOffered;

    /// <summary>Creates the nested objects a file may lack, then rebuilds their maps from their lists.</summary>
    public void Init()
    {
        puzzlePlayerData ??= new PuzzlePlayerData();
        heroesPlayerData ??= new HeroesPlayerData();
        expeditionPlayerData ??= new ExpeditionPlayerData();
        puzzlePlayerData.Init();
        heroesPlayerData.Init();
        expeditionPlayerData.Init();
    }

    /// <summary>Copies the working maps into the persisted lists, right before writing.</summary>
    public void PrepareSerialization()
    {
        puzzlePlayerData ??= new PuzzlePlayerData();
        heroesPlayerData ??= new HeroesPlayerData();
        expeditionPlayerData ??= new ExpeditionPlayerData();
        puzzlePlayerData.PrepareSerialization();
        heroesPlayerData.PrepareSerialization();
        expeditionPlayerData.PrepareSerialization();
    }

    public void UpdateNumberOfGamesPlayed(int newNumber) => numberOfGamesPlayed = newNumber;
}
