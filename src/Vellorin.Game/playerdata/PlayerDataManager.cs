namespace Vellorin.Game.Profile;

/// <summary>
/// Owns the profile for the whole run: loads it from the save file when it starts, writes it back at once, and
/// saves it whenever a caller asks (end of an online game, surrender, play time, solved puzzle, unlocked hero).
/// One instance per process.
/// </summary>
public sealed class PlayerDataManager
{
    public string fileName = "save.murn";

    public static PlayerDataManager? Instance { get; private set; }

    /// <summary>The save file's path, set when the manager starts.</summary>
    public static string savePath { get; private set; } = "";

    /// <summary>The loaded profile.</summary>
    public PlayerData PlayerData { get; private set; } = new();

    public static PuzzlePlayerData Puzzle => Current.PlayerData.puzzlePlayerData;
    public static HeroesPlayerData Heroes => Current.PlayerData.heroesPlayerData;

    private static PlayerDataManager Current =>
        Instance ?? throw new InvalidOperationException("The player data manager has not started.");

    public void Awake() => Instance = this;

    public void Start()
    {
        Instance = this;
        savePath = PersistentDataFolder.Path + "/" + fileName;
        PlayerData = LoadPlayerData();
        PlayerData.Init();
        Save();
    }

    /// <summary>The profile in the save file; a new one when there is none or none can be used.</summary>
    public static PlayerData LoadPlayerData() => Store().Load();

    /// <summary>Writes the current profile. A failure to write is logged; the previous file stays as it was.</summary>
    public static void Save()
    {
        if (Instance is null || savePath.Length == 0)
        {
            ProfileLog.Warning("Can't save the player data: the player data manager has not started.");
            return;
        }
        try
        {
            Store().Save(Instance.PlayerData);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ProfileLog.Error($"Can't write the save file {savePath}: {e.Message}");
        }
    }

    private static SaveFileStore Store() => new(savePath, ProfileLog.Warning);

    /// <summary>Forgets the running instance (tests).</summary>
    internal static void ResetForTests()
    {
        Instance = null;
        savePath = "";
    }
}
