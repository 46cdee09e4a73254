using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Profile;

/// <summary>
/// Owns the profile for the whole run: loads it from the save file when it starts, writes it back at once, and
/// saves it whenever a caller asks (end of an online game, surrender, play time, solved puzzle, unlocked hero).
/// </summary>
public sealed class PlayerDataManager : Singleton<PlayerDataManager>
{
    public const string DefaultFileName = "save.murn";

    public string fileName = DefaultFileName;

    /// <summary>The save file's path, set when the manager starts.</summary>
    public string savePath { get; private set; } = "";

    // One store for the run: it knows the file it wrote last, which lets every save after the first take the
    // quick way (a new store would check, copy and flush the old file again every time).
    private SaveFileStore? _store;

    /// <summary>The loaded profile.</summary>
    public PlayerData PlayerData { get; private set; } = new();

    public static PuzzlePlayerData Puzzle => Current.PlayerData.puzzlePlayerData;
    public static HeroesPlayerData Heroes => Current.PlayerData.heroesPlayerData;
    public static ExpeditionPlayerData Expedition => Current.PlayerData.expeditionPlayerData;

    private static PlayerDataManager Current =>
        Instance ?? throw new InvalidOperationException("The player data manager does not exist.");

    protected override bool WantsUpdate => false;

    protected override void OnStart()
    {
        savePath = PersistentDataFolder.Path + "/" + fileName;
        PlayerData = LoadPlayerData();
        PlayerData.Init();
        Save();
    }

    // The last save's name change reaches the disk before the game is gone.
    protected override void OnDestroy() => _store?.WaitForFolderFlush();

    /// <summary>The profile in the save file; a new one when there is none or none can be used.</summary>
    public static PlayerData LoadPlayerData() => Store(CurrentSavePath()).Load();

    /// <summary>
    /// Writes the current profile. A failure to write is logged and reported to the player; the previous file
    /// then stays as it was and the profile in memory goes on.
    /// </summary>
    public static void Save()
    {
        var manager = Instance;
        if (manager is null || manager.savePath.Length == 0)
        {
            Log.Warning("Can't save the player data: the player data manager has not started.");
            return;
        }
        try
        {
            Store(manager.savePath).Save(manager.PlayerData);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Can't write the save file {manager.savePath}: {e.Message}");
            StorageProblems.Report(StorageKind.Profile, manager.savePath, e);
        }
    }

    private static string CurrentSavePath() =>
        Instance is { savePath.Length: > 0 } manager ? manager.savePath : PersistentDataFolder.Path + "/" + DefaultFileName;

    private static SaveFileStore Store(string path)
    {
        if (Instance is not { } manager || manager.savePath != path) return new(path, Log.Warning);
        return manager._store ??= new SaveFileStore(path, Log.Warning);
    }
}
