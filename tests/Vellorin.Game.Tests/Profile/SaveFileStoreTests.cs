/*
 * Tests SaveFileStore on real files: the main save, its backup, the spare that quick saves
 * recycle, and damaged or newer files found in their place. Each test saves small profiles told
 * apart by their number of games, changes files behind the store's back, and then looks at what
 * Load returns, where it came from, which warnings were given and which names are in the folder.
 * Files are also decoded directly, so a mistake in Load can't hide one in Save. xUnit creates the
 * class anew for each test, so folder, warnings and store are not shared.
 */
using System.Buffers.Binary;
using Vellorin.Game.Profile;

namespace Vellorin.Game.Tests.Profile;

public sealed class SaveFileStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _warnings = [];
    private readonly SaveFileStore _store;

    /// <summary>
    /// The fixed clock makes the time in the names of files set aside predictable, so tests can
    /// look for them by their full name.
    /// </summary>
    public SaveFileStoreTests() =>
        _store = new SaveFileStore(_folder.File("save.murn"), _warnings.Add, new FixedClock(new DateTimeOffset(2026, 12, 22, 23, 15, 0, TimeSpan.Zero)));

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The number of games serves as the profile's identity: finding 2 in a file means that it
    /// holds the second save.
    /// </summary>
    private static PlayerData Profile(int games)
    {
        var data = new PlayerData { numberOfGamesPlayed = games };
        data.Init();
        return data;
    }

    /// <summary>
    /// A file of zero bytes counts as no profile, not as a damaged one, which is why no warning is
    /// expected for it.
    /// </summary>
    [Fact]
    public void MissingOrEmptyFileStartsANewProfileSilently()
    {
        Assert.Equal(0, _store.Load().numberOfGamesPlayed);
        Assert.Equal(SaveFileSource.NewProfile, _store.LastLoadSource);
        File.WriteAllBytes(_store.FilePath, []);
        Assert.Equal(0, _store.Load().numberOfGamesPlayed);
        Assert.Equal(SaveFileSource.NewProfile, _store.LastLoadSource);
        Assert.Empty(_warnings);
    }

    [Fact]
    public void SaveWritesTheFileAndKeepsThePreviousOneAsBackup()
    {
        var sample = ProfileAssert.Sample();
        _store.Save(Profile(1));
        // The first save has no earlier file to keep, so there must be no backup yet.
        Assert.False(File.Exists(_store.BackupPath));
        _store.Save(sample);
        ProfileAssert.Equal(sample, _store.Load());
        Assert.Equal(SaveFileSource.File, _store.LastLoadSource);
        Assert.Equal(1, SaveFile.Decode(File.ReadAllBytes(_store.BackupPath)).numberOfGamesPlayed);
        Assert.Equal(["save.murn", "save.murn.bak"], _folder.Names());
        Assert.Empty(_warnings);
    }

    [Fact]
    public void SaveCreatesTheFolder()
    {
        var store = new SaveFileStore(Path.Combine(_folder.Path, "a", "b", "save.murn"));
        store.Save(Profile(3));
        Assert.Equal(3, store.Load().numberOfGamesPlayed);
    }

    /// <summary>
    /// Three kinds of damage: a file cut short, bytes that were never a save, and a well-formed
    /// file whose content contradicts itself.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged()
    {
        byte[] good = SaveFile.Encode(Profile(9));
        var noise = new byte[200];
        // The fixed seed gives the same bytes in each run.
        new Random(7).NextBytes(noise);
        // One id without a matching status. Encode writes it as it stands with a correct header,
        // so just the check of the content can refuse it.
        var inconsistent = new PlayerData();
        inconsistent.puzzlePlayerData.puzzleLevelIds = ["only-an-id"];
        return new TheoryData<string, byte[]>
        {
            { "truncated", good[..^3] },
            { "random bytes", noise },
            { "lists of different lengths", SaveFile.Encode(inconsistent) },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedFileIsKeptAsideAndTheBackupIsUsed(string name, byte[] damaged)
    {
        _store.Save(Profile(1));
        _store.Save(Profile(2)); // backup: 1
        File.WriteAllBytes(_store.FilePath, damaged);

        Assert.Equal(1, _store.Load().numberOfGamesPlayed);
        Assert.Equal(SaveFileSource.Backup, _store.LastLoadSource);
        string kept = _folder.File("save.murn.corrupt-20261222-231500");
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        // The damaged file was moved, not copied, so its old name is free. The next save therefore
        // finds no file there to turn into a backup.
        Assert.False(File.Exists(_store.FilePath), name);
        // The order matters: the first warning says where the damaged file was kept, the second
        // what was loaded instead.
        Assert.Equal(2, _warnings.Count);
        Assert.Contains(kept, _warnings[0], StringComparison.Ordinal);
        Assert.Contains("restored from the backup", _warnings[1], StringComparison.Ordinal);

        // The next save keeps the good backup and the damaged file.
        _store.Save(Profile(5));
        Assert.Equal(1, SaveFile.Decode(File.ReadAllBytes(_store.BackupPath)).numberOfGamesPlayed);
        Assert.Equal(damaged, File.ReadAllBytes(kept));
    }

    [Fact]
    public void DamagedFileAndDamagedBackupGiveANewProfileAndKeepBoth()
    {
        File.WriteAllBytes(_store.FilePath, [1, 2, 3]);
        File.WriteAllBytes(_store.BackupPath, [4, 5, 6]);
        // The name for this second is already taken, so the damaged main file must get the ending
        // "-2". The backup's own name is free and stays without one.
        File.WriteAllBytes(_folder.File("save.murn.corrupt-20261222-231500"), [0]); // an earlier one of the same second

        Assert.Equal(0, _store.Load().numberOfGamesPlayed);
        Assert.Equal(SaveFileSource.NewProfile, _store.LastLoadSource);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(_folder.File("save.murn.corrupt-20261222-231500-2")));
        Assert.Equal([4, 5, 6], File.ReadAllBytes(_folder.File("save.murn.bak.corrupt-20261222-231500")));
        Assert.Equal(2, _warnings.Count);
        Assert.Contains("Starting a new profile", _warnings[1], StringComparison.Ordinal);
    }

    [Fact]
    public void DamagedFileWithoutBackupGivesANewProfile()
    {
        File.WriteAllText(_store.FilePath, "not a profile");
        Assert.Equal(0, _store.Load().numberOfGamesPlayed);
        Assert.Equal(SaveFileSource.NewProfile, _store.LastLoadSource);
        // Loading sets the damaged file aside but writes no new save; that waits for the next
        // Save.
        Assert.Equal(["save.murn.corrupt-20261222-231500"], _folder.Names());
        Assert.Single(_warnings);
    }

    [Fact]
    public void FileFromANewerVersion_StaysWhereANewerBuildLooks_AndThisVersionSavesBesideIt()
    {
        _store.Save(Profile(4));
        _store.Save(Profile(5)); // backup: 4
        // An ordinary profile stamped with format 3, one above the highest this version reads. It
        // must not be treated as damage, so it is neither moved nor overwritten.
        byte[] future = SaveFile.Encode(Profile(8), formatVersion: 3);
        File.WriteAllBytes(_store.FilePath, future);

        Assert.Equal(4, _store.Load().numberOfGamesPlayed);
        Assert.Equal(SaveFileSource.Backup, _store.LastLoadSource);
        Assert.Contains("written by a newer version of the game (save format 3; this version reads formats up to 2)", _warnings[0], StringComparison.Ordinal);

        // This version's progress goes beside the newer file, which a newer build finds first, as it left it.
        _store.Save(Profile(6));
        // The second save is needed to make a backup beside the newer file too: 6 moves to
        // save.murn.v2.bak when 7 is written.
        _store.Save(Profile(7));
        Assert.Equal(future, File.ReadAllBytes(_store.FilePath));
        // Although save.murn still holds the newer format, the file beside it now counts as the
        // regular save, so the source is File and not Backup.
        Assert.Equal(7, _store.Load().numberOfGamesPlayed);
        Assert.Equal(SaveFileSource.File, _store.LastLoadSource);
        Assert.Equal(["save.murn", "save.murn.bak", "save.murn.v2", "save.murn.v2.bak"], _folder.Names());
    }

    [Fact]
    public void SaveSyncsTheFolderOnceTheNewFileHasItsName()
    {
        var synced = new List<(string Folder, int Games)>();
        // The callback decodes save.murn at the moment of the sync and notes its number. A sync
        // that came before the new file had its name would note the old number, or fail on the
        // first save.
        var store = new SaveFileStore(_folder.File("save.murn"), syncFolder: folder => synced.Add((folder, SaveFile.Decode(File.ReadAllBytes(_folder.File("save.murn"))).numberOfGamesPlayed)));
        store.Save(Profile(1));
        store.Save(Profile(2));
        // A save may sync more than once, so repeated numbers are folded into one. That could hide
        // a sync in the second save that still saw profile 1, so the last entry is checked as
        // well.
        Assert.Equal([(_folder.Path, 1), (_folder.Path, 2)], synced.DistinctBy(s => s.Games));
        Assert.Equal(2, synced[^1].Games);
        // From the third save on the flush runs behind the save, and the name is given before it starts.
        store.Save(Profile(3));
        // Without the wait, the list could be read before the background flush has added its
        // entry.
        store.WaitForFolderFlush();
        Assert.Equal((_folder.Path, 3), synced[^1]);
    }

    /// <summary>
    /// There is no Load between the damage and the save, so Save itself has to notice that the
    /// current file is bad. Keeping it would replace the good profile 1 with three useless bytes.
    /// </summary>
    [Fact]
    public void DamagedFileFoundAtSaveTimeNeverReplacesTheBackup()
    {
        _store.Save(Profile(1));
        _store.Save(Profile(2));
        File.WriteAllBytes(_store.FilePath, [9, 9, 9]);
        _store.Save(Profile(3));
        Assert.Equal(1, SaveFile.Decode(File.ReadAllBytes(_store.BackupPath)).numberOfGamesPlayed);
        Assert.Equal(3, _store.Load().numberOfGamesPlayed);
    }

    [Fact]
    public void LeftoverTemporaryFileFromAnInterruptedSaveIsIgnoredAndReplaced()
    {
        _store.Save(Profile(1));
        byte[] half = SaveFile.Encode(Profile(2));
        // Half of an encoded profile, as a save cut off in the middle of writing would leave it.
        // Load must not pick it up, and the next save must get past it.
        File.WriteAllBytes(_store.FilePath + ".tmp", half[..(half.Length / 2)]);
        Assert.Equal(1, _store.Load().numberOfGamesPlayed);
        _store.Save(Profile(2));
        Assert.Equal(2, _store.Load().numberOfGamesPlayed);
        Assert.DoesNotContain("save.murn.tmp", _folder.Names());
        // The format version is stored at offset 4, right after the four magic bytes.
        Assert.Equal(SaveFile.CurrentFormatVersion, BinaryPrimitives.ReadInt32LittleEndian(File.ReadAllBytes(_store.FilePath).AsSpan(4)));
    }
    [Fact]
    public void EverySaveKeepsThePreviousProfileAsBackupAndNoneChangesAnOlderOne()
    {
        for (int games = 1; games <= 5; games++)
        {
            _store.Save(Profile(games));
            Assert.Equal(games, SaveFile.Decode(File.ReadAllBytes(_store.FilePath)).numberOfGamesPlayed);
            // After save n the file holds n and the backup n - 1. Had a save written into the
            // backup in place, an older number or broken bytes would show up here.
            if (games > 1) Assert.Equal(games - 1, SaveFile.Decode(File.ReadAllBytes(_store.BackupPath)).numberOfGamesPlayed);
        }
        // A second store (the next start of the game) knows nothing of the file and checks it before keeping it.
        var next = new SaveFileStore(_store.FilePath);
        next.Save(Profile(6));
        Assert.Equal(5, SaveFile.Decode(File.ReadAllBytes(_store.BackupPath)).numberOfGamesPlayed);
        // The spare the quick saves write into; nothing reads it.
        Assert.Equal(["save.murn", "save.murn.bak", "save.murn.next"], _folder.Names());
        Assert.Equal(6, new SaveFileStore(_store.FilePath).Load().numberOfGamesPlayed);
    }
    [Fact]
    public void AProfileSmallerThanTheRecycledFileLeavesNoTailOfTheOldOne()
    {
        PlayerData big = Profile(1);
        // Forty ids make this profile far longer than the one that is later written over it.
        for (int i = 0; i < 40; i++) big.puzzlePlayerData.MarkPuzzleLevelAsCompleted(Guid.NewGuid().ToString());
        // The third save leaves the first big file as the spare; the fourth writes into it.
        _store.Save(big);
        _store.Save(big);
        _store.Save(big);
        _store.Save(Profile(2));
        // Writing a short profile into a longer file must also cut the file, or old bytes would
        // remain behind the new end and Decode would refuse them.
        Assert.Equal(SaveFile.Encode(Profile(2)).Length, new FileInfo(_store.FilePath).Length);
        Assert.Equal(2, new SaveFileStore(_store.FilePath).Load().numberOfGamesPlayed);
        Assert.Equal(1, SaveFile.Decode(File.ReadAllBytes(_store.BackupPath)).numberOfGamesPlayed);
    }

    [Fact]
    public void ABackupThatIsASecondNameOfTheFileIsNeverWrittenInto()
    {
        // Two names of one file share their content, so recycling such a backup for writing would
        // overwrite the current save as well. The test makes the backup a hard link to the file
        // and then saves once more.
        _store.Save(Profile(1));
        _store.Save(Profile(2));
        File.Delete(_store.BackupPath);
        // Where hard links are not available the test goes on with no backup at all, and the same
        // results are expected.
        Assert.True(PosixFiles.TryLink(_store.FilePath, _store.BackupPath) || !PosixFiles.Available);
        _store.Save(Profile(3));
        Assert.Equal(3, SaveFile.Decode(File.ReadAllBytes(_store.FilePath)).numberOfGamesPlayed);
        Assert.Equal(2, SaveFile.Decode(File.ReadAllBytes(_store.BackupPath)).numberOfGamesPlayed);
        // No save.murn.next: the linked backup must not be turned into a spare either.
        Assert.Equal(["save.murn", "save.murn.bak"], _folder.Names());
    }

    [Fact]
    public void EveryArrangementOfTheThreeNamesAPowerCutMayLeaveGivesOneOfTheLastTwoProfiles()
    {
        // Leaves profile 4 in the file and 3 in the backup. Waiting for the flush keeps background
        // work from running while the files are read.
        for (int games = 1; games <= 4; games++) _store.Save(Profile(games));
        _store.WaitForFolderFlush();
        // The fifth save is tearing the spare; names swapped since the last folder flush may come back swapped.
        string[] names = ["save.murn", "save.murn.bak", "save.murn.next"];
        byte[][] contents = [File.ReadAllBytes(_store.FilePath), File.ReadAllBytes(_store.BackupPath), SaveFile.Encode(Profile(5))[..40]];
        // Entry i is the index of the name that content i gets. For [2, 0, 1], profile 4 lands in
        // the spare, 3 in save.murn and the torn 5 in the backup, so 3 is loaded. Since one
        // content is torn, the file or the backup is whole in each arrangement.
        int[][] arrangements = [[0, 1, 2], [0, 2, 1], [1, 0, 2], [1, 2, 0], [2, 0, 1], [2, 1, 0]];
        foreach (int[] arrangement in arrangements)
        {
            // A fresh folder each time, because a load may move a damaged file aside and disturb
            // the next arrangement.
            using var folder = new TempFolder();
            for (int i = 0; i < 3; i++) File.WriteAllBytes(folder.File(names[arrangement[i]]), contents[i]);
            int loaded = new SaveFileStore(folder.File("save.murn")).Load().numberOfGamesPlayed;
            Assert.True(loaded is 3 or 4, $"arrangement {string.Join(",", arrangement)} loaded profile {loaded}");
        }
    }

    [Theory]
    [InlineData("save.murn")]
    [InlineData("save.murn.bak")]
    public void ASpareThatIsASecondNameOfAnotherFileIsNeverWrittenInto(string linkedTo)
    {
        // The third save is the first to leave a spare. It is then replaced by a link, so writing
        // into it would change the file or the backup it shares its content with.
        for (int games = 1; games <= 3; games++) _store.Save(Profile(games));
        File.Delete(_folder.File("save.murn.next"));
        Assert.True(PosixFiles.TryLink(_folder.File(linkedTo), _folder.File("save.murn.next")) || !PosixFiles.Available);
        _store.Save(Profile(4));
        // A second save after the link shows that the rotation goes on normally: 5 in the file, 4
        // in the backup.
        _store.Save(Profile(5));
        Assert.Equal(5, SaveFile.Decode(File.ReadAllBytes(_store.FilePath)).numberOfGamesPlayed);
        Assert.Equal(4, SaveFile.Decode(File.ReadAllBytes(_store.BackupPath)).numberOfGamesPlayed);
        Assert.Empty(_warnings);
    }
}
