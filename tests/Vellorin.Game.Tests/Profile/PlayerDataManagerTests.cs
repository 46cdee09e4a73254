/*
 * Tests how PlayerDataManager loads and saves the profile, using a headless engine and a temporary
 * data folder. The constructor redirects the static data folder, a test may put a save file there,
 * and StartManager then adds the component and runs a frame so that it starts. Results are read
 * from the manager, from the files on disk and from the captured log. Because the manager and the
 * folder path are reached through statics, Dispose has to put the default path back.
 */
using Microsoft.Extensions.Logging;
using Vellorin.Engine.Backends.Headless;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Profile;

namespace Vellorin.Game.Tests.Profile;

/// <summary>
/// xUnit doesn't run tests of one collection in parallel, which keeps classes that change the same
/// profile statics from disturbing one another.
/// </summary>
[Collection(ProfileStaticsCollection.Name)]
public sealed class PlayerDataManagerTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly EngineHost _host = new(new HeadlessBackend()) { RethrowComponentExceptions = true };
    private readonly TestLogSink _log = Log.Capture();

    public PlayerDataManagerTests() => PersistentDataFolder.Path = _folder.Path;

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        PersistentDataFolder.UseDefault();
        _folder.Dispose();
    }

    private PlayerDataManager StartManager()
    {
        var manager = new SceneObject("PlayerDataManager").AddComponent<PlayerDataManager>();
        _host.RunFrame();
        return manager;
    }

    private string SavePath => _folder.File("save.murn");

    [Fact]
    public void FirstStartWritesANewProfileAtOnce()
    {
        var manager = StartManager();
        Assert.Same(manager, PlayerDataManager.Instance);
        Assert.Equal(_folder.Path + "/save.murn", manager.savePath);
        // The file is decoded straight from disk although the test never calls Save, so the start
        // itself must have written it.
        var onDisk = SaveFile.Decode(File.ReadAllBytes(SavePath));
        Assert.Equal(0, onDisk.numberOfGamesPlayed + onDisk.gamesWon + onDisk.gamesLost + onDisk.surrenders);
        Assert.Empty(PlayerDataManager.Heroes.heroesStatusesById);
        Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void SavesOfOneRunGoOnFromTheFileTheRunWroteLast()
    {
        var manager = StartManager();
        for (int games = 1; games <= 3; games++)
        {
            manager.PlayerData.numberOfGamesPlayed = games;
            PlayerDataManager.Save();
        }
        // Only a store that knows the file it wrote takes the quick way, which leaves the spare beside it.
        if (PosixFiles.Available) Assert.True(File.Exists(SavePath + ".next"));
        Assert.Equal(3, PlayerDataManager.LoadPlayerData().numberOfGamesPlayed);
        // The backup stays one save behind: after saves with 1, 2 and 3 games, the main file holds
        // 3 and the .bak file holds 2.
        Assert.Equal(2, SaveFile.Decode(File.ReadAllBytes(SavePath + ".bak")).numberOfGamesPlayed);
        Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void StartLoadsTheSavedProfileAndSaveKeepsChanges()
    {
        var sample = ProfileAssert.Sample();
        // Has to be written before the manager starts, because the start is when the profile is
        // read.
        new SaveFileStore(SavePath).Save(sample);

        var manager = StartManager();
        ProfileAssert.Equal(sample, manager.PlayerData);
        Assert.True(PlayerDataManager.Heroes.IsHeroUnlocked("16fd2706-8baf-433b-82eb-8c7fada847da"));

        PlayerDataManager.Puzzle.MarkPuzzleLevelAsCompleted("new-level");
        manager.PlayerData.gamesWon++;
        PlayerDataManager.Save();
        var back = PlayerDataManager.LoadPlayerData();
        Assert.True(back.puzzlePlayerData.IsPuzzleLevelCompleted("new-level"));
        Assert.Equal(sample.gamesWon + 1, back.gamesWon);
    }

    [Fact]
    public void DamagedSaveFileIsLoggedAndNeverStopsTheStart()
    {
        // Too short to be a profile. The start must warn, keep one copy under a .corrupt- name and
        // go on with zero counters.
        File.WriteAllBytes(SavePath, [0x56, 0x53, 0x41, 0x56, 1, 0, 0, 0, 99]);
        var manager = StartManager();
        Assert.Equal(0, manager.PlayerData.numberOfGamesPlayed);
        Assert.True(_log.Contains(LogLevel.Warning, "truncated"));
        Assert.Single(_folder.Names(), n => n.StartsWith("save.murn.corrupt-", StringComparison.Ordinal));
        // Passes by not throwing: a readable save must have replaced the damaged one.
        SaveFile.Decode(File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void SaveBeforeTheManagerStartsWarnsAndWritesNothing()
    {
        // StartManager is deliberately not called, so Save has no profile to write and must leave
        // the folder empty.
        PlayerDataManager.Save();
        Assert.True(_log.Contains(LogLevel.Warning, "the player data manager has not started"));
        Assert.Empty(_folder.Names());
    }
}
