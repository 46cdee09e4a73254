using System.Buffers.Binary;
using System.Globalization;

namespace Vellorin.Game.Profile;

/// <summary>
/// Reads and writes the save file so that no save can lose or damage the profile.
///
/// Writing, the usual way (Linux, once this store has read or written the file and there is a backup): three
/// files take turns. The new profile is written in place into the spare, "&lt;file&gt;.next", and flushed
/// (data only: no journal commit); then one atomic swap of names makes the spare the file, and a second makes
/// the old file the backup and the old backup the spare. Every name always exists and names a file of its
/// own, and only the spare is ever written, so a killed game always finds the old or the new profile under
/// the file's name and a sound backup. The folder is flushed right after, off the caller's thread: until it
/// is, a power cut may bring back the names as they were, which give the profile before this save. Every save
/// waits for the previous one's folder flush before it writes, so during a save the disk holds the names as
/// that save found them or as it is changing them, and any of those gives the old or the new profile under
/// the file's name or the backup's (only the spare is being written; the two others are on the disk).
/// <see cref="Save"/> returns once the new profile is on the disk and under the file's name for every
/// reader; <see cref="WaitForFolderFlush"/> waits until the name change is on the disk as well.
///
/// Writing, otherwise (no backup yet, a file this store did not read or write, or a file system that can't
/// swap names): the new content goes to "&lt;file&gt;.tmp", is flushed to the disk, and is renamed over
/// the file (atomic on one file system); before that, the current file, when it is sound, becomes
/// "&lt;file&gt;.bak". A file this store loaded or wrote itself, unchanged since, is known sound: the backup
/// becomes a second name for it (a hard link; no re-read, no second write and flush). Any other file is read
/// and checked first, then copied. Without name swaps, from the second save of a session on the old backup's
/// file is renamed to "&lt;file&gt;.tmp" and the new profile written into it in place (a data-only flush too).
/// These ways flush the folder before they return, and wait for any flush still running first, since they
/// reason from the names on the disk.
///
/// Reading: a missing or empty file means a new profile. A damaged file is renamed aside with a timestamp
/// (never deleted, never overwritten), a warning is logged, and the backup is tried. The spare is never read.
///
/// A file from a newer game stays where it is, so that the newer game finds it first when it runs again;
/// this version then keeps its own progress beside it, in "&lt;file&gt;.v&lt;format&gt;" (with its own backup).
/// </summary>
public sealed class SaveFileStore
{
    private readonly Action<string> _warn;
    private readonly TimeProvider _clock;
    private readonly Action<string> _syncFolder;

    // The file this store last read or wrote sound, with its size and write time then; null when unknown.
    private (string Path, long Length, DateTime WrittenUtc)? _knownSound;

    private readonly Lock _saveGate = new();
    private readonly Lock _flushGate = new();
    private Task _folderFlush = Task.CompletedTask;
    private bool _cannotSwapNames;

    /// <param name="syncFolder">Flushes a folder's entries to the disk (tests watch it); the system's by default.</param>
    public SaveFileStore(string path, Action<string>? warn = null, TimeProvider? clock = null, Action<string>? syncFolder = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = path;
        _warn = warn ?? (_ => { });
        _clock = clock ?? TimeProvider.System;
        _syncFolder = syncFolder ?? FolderSync.Flush;
    }

    public string FilePath { get; }
    public string BackupPath => FilePath + ".bak";

    /// <summary>Where this version keeps its profile while the main file belongs to a newer version.</summary>
    public string OwnVersionPath => FilePath + ".v" + SaveFile.CurrentFormatVersion.ToString(CultureInfo.InvariantCulture);

    /// <summary>Where the last <see cref="Load"/> found its profile.</summary>
    public SaveFileSource LastLoadSource { get; private set; }

    /// <summary>Loads the profile. Never throws for the content of the files: the worst case is a new profile.</summary>
    public PlayerData Load()
    {
        string main = FilePath;
        if (IsFromNewerVersion(FilePath))
        {
            main = OwnVersionPath;
            if (TryRead(FilePath, out _, out SaveFileException? newer) == ReadOutcome.Damaged)
                _warn($"The save file {FilePath} can't be used: {newer!.Message} It stays as it is for that version; this version keeps its progress in {main}.");
        }
        if (TryLoad(main, out PlayerData? data, out bool fromBackup)
            || (main != FilePath && TryLoad(BackupPath, out data, out _)))
        {
            _knownSound = fromBackup ? null : Known(main);
            LastLoadSource = fromBackup || main != FilePath && !File.Exists(main) ? SaveFileSource.Backup : SaveFileSource.File;
            return data!;
        }
        LastLoadSource = SaveFileSource.NewProfile;
        var fresh = new PlayerData();
        fresh.Init();
        return fresh;
    }

    /// <summary>The profile in the file, or else in its backup; a damaged one is set aside, a newer one left as it is.</summary>
    private bool TryLoad(string path, out PlayerData? data, out bool fromBackup)
    {
        fromBackup = false;
        switch (TryRead(path, out data, out SaveFileException? error))
        {
            case ReadOutcome.Loaded:
                return true;
            case ReadOutcome.Damaged when !error!.IsFromNewerVersion:
                string kept = KeepAside(path, error);
                _warn($"The save file {path} can't be used: {error.Message} It was kept as {kept}.");
                break;
        }
        // The file is missing, empty, from a newer version, or was just set aside.
        string backup = path + ".bak";
        switch (TryRead(backup, out data, out error))
        {
            case ReadOutcome.Loaded:
                _warn($"The profile was restored from the backup {backup}.");
                fromBackup = true;
                return true;
            case ReadOutcome.Damaged when !error!.IsFromNewerVersion:
                string kept = KeepAside(backup, error);
                _warn($"The backup save file {backup} can't be used: {error.Message} It was kept as {kept}." + (path == FilePath ? " Starting a new profile." : ""));
                break;
        }
        return false;
    }

    /// <summary>
    /// Writes the profile (after <see cref="PlayerData.PrepareSerialization"/>). Throws <see cref="IOException"/>
    /// or <see cref="UnauthorizedAccessException"/> when the folder can't be written; the old file then stays.
    /// On return the new profile is flushed to the disk and is the file's content for every reader; the
    /// folder flush that makes its name survive a power cut may still be running (<see cref="WaitForFolderFlush"/>);
    /// the next save waits for it before it writes.
    /// </summary>
    public void Save(PlayerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        lock (_saveGate) SaveNow(data);
    }

    private void SaveNow(PlayerData data)
    {
        data.PrepareSerialization();
        byte[] bytes = SaveFile.Encode(data);

        string? folder = Path.GetDirectoryName(Path.GetFullPath(FilePath));
        // The main file as this store last wrote it: its folder exists and it is no newer version's.
        bool ours = _knownSound is { } known && known.Path == FilePath && Known(FilePath) == known;
        if (!ours && folder is not null) Directory.CreateDirectory(folder);

        string target = ours || !IsFromNewerVersion(FilePath) ? FilePath : OwnVersionPath;
        try
        {
            // Every way below reasons from the names on the disk being the names the previous save left.
            WaitForFolderFlush();
            if (TryWriteIntoSpare(target, bytes))
            {
                _knownSound = Known(target);
                FlushFolderSoon(folder);
                return;
            }
            if (!TryWriteIntoOldBackup(target, bytes))
            {
                WriteDurably(target + ".tmp", bytes);
                RefreshBackup(target, folder);
            }
            File.Move(target + ".tmp", target, overwrite: true);
            _knownSound = Known(target);
        }
        catch
        {
            // Whatever is on disk now gets checked again by the next save.
            _knownSound = null;
            throw;
        }
        SyncFolder(folder);
    }

    /// <summary>Waits until the folder flushes of the saves so far are done (the game waits on it as it closes).</summary>
    public void WaitForFolderFlush()
    {
        Task pending;
        lock (_flushGate) pending = _folderFlush;
        pending.Wait();
    }

    // The save that started this one has waited for the previous flush: one runs at a time.
    private void FlushFolderSoon(string? folder)
    {
        if (folder is null) return;
        // A folder removed meanwhile has nothing left to flush.
        Task flush = Task.Run(() => { if (Directory.Exists(folder)) SyncFolder(folder); });
        lock (_flushGate) _folderFlush = flush;
    }

    // The usual save: the new profile goes into the spare, which then swaps names with the file, and the old
    // file with the backup. False, having changed no name, when that is not certain to be safe; the caller
    // then saves another way. Safe needs the file unchanged since this store wrote or read it, and the file,
    // the backup and the spare three files with one name each, on one file system.
    private bool TryWriteIntoSpare(string path, byte[] bytes)
    {
        if (!PosixFiles.Available || _cannotSwapNames || _knownSound is not { } known || known.Path != path || Known(path) != known) return false;
        string backup = path + ".bak", spare = path + ".next";
        if (PosixFiles.Identify(path) is not { Links: 1 } file
            || PosixFiles.Identify(backup) is not { Links: 1 } old
            || old.Device != file.Device || old.Inode == file.Inode)
            return false;
        FileStream stream;
        try
        {
            stream = new FileStream(spare, FileMode.OpenOrCreate, FileAccess.Write, FileShare.None);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        using (stream)
        {
            if (PosixFiles.Identify(stream.SafeFileHandle) is not { Links: 1 } free
                || free.Device != file.Device || free.Inode == file.Inode || free.Inode == old.Inode)
                return false;
            stream.Write(bytes);
            if (stream.Length != bytes.Length) stream.SetLength(bytes.Length);
            PosixFiles.FlushData(stream);
        }
        if (!PosixFiles.TryExchange(spare, path))
        {
            _cannotSwapNames = true;
            return false;
        }
        // Should this swap fail, the backup stays a sound older profile and the next save goes on from there.
        PosixFiles.TryExchange(spare, backup);
        return true;
    }

    // The fast save: the old backup's file becomes the temporary file and takes the new profile in place;
    // the current file (ours, sound, unchanged) becomes the backup by a second name. False, changing
    // nothing, when that is not certain to be safe; the caller then writes a new file.
    private bool TryWriteIntoOldBackup(string path, byte[] bytes)
    {
        if (!PosixFiles.Available || _knownSound is not { } known || known.Path != path) return false;
        string temp = path + ".tmp", backup = path + ".bak", backupTemp = backup + ".tmp";
        (string, long, DateTime)? file = Known(path);
        (string, long, DateTime)? old = Known(backup);
        if (file != known || old is null || (old.Value.Item2, old.Value.Item3) == (known.Length, known.WrittenUtc)) return false;

        // Leftovers of an interrupted save; the backup's temporary name may even be linked to the file.
        File.Delete(backupTemp);
        File.Delete(temp);
        File.Move(backup, temp);
        using (var stream = new FileStream(temp, FileMode.Open, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            if (stream.Length != bytes.Length) stream.SetLength(bytes.Length);
            PosixFiles.FlushData(stream);
        }
        // The backup name is free now: the link makes it atomically, with no temporary name.
        if (PosixFiles.TryLink(path, backup)) return true;
        WriteDurably(backupTemp, File.ReadAllBytes(path));
        File.Move(backupTemp, backup, overwrite: true);
        return true;
    }

    private static (string Path, long Length, DateTime WrittenUtc)? Known(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? (path, info.Length, info.LastWriteTimeUtc) : null;
    }

    // The file is written and named by now: a folder that cannot be flushed is worth a warning, not a failed save.
    private void SyncFolder(string? folder)
    {
        if (folder is null) return;
        try
        {
            _syncFolder(folder);
        }
        catch (IOException e)
        {
            _warn(e.Message);
        }
    }

    /// <summary>Whether the file starts as a save file of a format this version does not know yet.</summary>
    private static bool IsFromNewerVersion(string path)
    {
        Span<byte> header = stackalloc byte[8];
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length) return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        return header[..4].SequenceEqual("VSAV"u8) && BinaryPrimitives.ReadInt32LittleEndian(header[4..]) > SaveFile.CurrentFormatVersion;
    }

    // The backup is the previous sound file: a damaged file never replaces a good backup.
    private void RefreshBackup(string path, string? folder)
    {
        string backup = path + ".bak";
        // A crash may have left the temporary name linked to the file: never write through it.
        File.Delete(backup + ".tmp");
        if (_knownSound is { } known && Known(path) == known && PosixFiles.TryLink(path, backup + ".tmp"))
        {
            File.Move(backup + ".tmp", backup, overwrite: true);
            // A rename onto another name of the same file does nothing and leaves the temporary name.
            File.Delete(backup + ".tmp");
            SyncFolder(folder);
            return;
        }
        byte[] current;
        try
        {
            current = File.ReadAllBytes(path);
        }
        catch (FileNotFoundException)
        {
            return;
        }
        try
        {
            SaveFile.Decode(current);
        }
        catch (SaveFileException)
        {
            return;
        }
        WriteDurably(backup + ".tmp", current);
        File.Move(backup + ".tmp", backup, overwrite: true);
        SyncFolder(folder);
    }

    private static void WriteDurably(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    private enum ReadOutcome { Missing, Loaded, Damaged }

    private static ReadOutcome TryRead(string path, out PlayerData? data, out SaveFileException? error)
    {
        data = null;
        error = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return ReadOutcome.Missing;
            bytes = File.ReadAllBytes(path);
        }
        catch (FileNotFoundException)
        {
            return ReadOutcome.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = new SaveFileException("The file can't be read: " + e.Message, e);
            return ReadOutcome.Damaged;
        }
        if (bytes.Length == 0) return ReadOutcome.Missing;
        try
        {
            data = SaveFile.Decode(bytes);
            return ReadOutcome.Loaded;
        }
        catch (SaveFileException e)
        {
            error = e;
            return ReadOutcome.Damaged;
        }
    }

    /// <summary>Renames a file that can't be used so that no later save overwrites it; returns its new path.</summary>
    private string KeepAside(string path, SaveFileException error)
    {
        string stamp = _clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string tag = error.IsFromNewerVersion ? $"newer-v{error.NewerFormatVersion}" : "corrupt";
        string target = $"{path}.{tag}-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{path}.{tag}-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Can't rename it: copy it instead, so the next save, which replaces the file, loses nothing.
            try
            {
                File.Copy(path, target);
                return target;
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
                _warn($"The unusable save file {path} could not be set aside: {e.Message}");
                return path;
            }
        }
    }
}
