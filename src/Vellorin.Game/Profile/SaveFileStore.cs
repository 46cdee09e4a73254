using System.Globalization;

namespace Vellorin.Game.Profile;

/// <summary>
/// Reads and writes the save file so that no save can lose or damage the profile.
///
/// Writing: the new content goes to "&lt;file&gt;.tmp", is flushed to the disk, and is renamed over the file
/// (atomic on one file system); before that, the current file, when it is sound, becomes "&lt;file&gt;.bak".
/// A file this store loaded or wrote itself, unchanged since, is known sound: the backup becomes a second name
/// for it (a hard link; no re-read, no second write and flush). Any other file is read and checked first, then
/// copied. A crash at any moment leaves the file holding either the old or the new profile.
///
/// The backup one generation older is not kept: from the second save of a session on, the old backup's file
/// is renamed to "&lt;file&gt;.tmp" and the new profile written into it in place. Overwriting blocks a file
/// already holds needs a data-only flush and no journal commit, which keeps a slow disk's worst saves short.
/// The file itself is never written in place, only replaced by a rename, and the recycled file is never the
/// file (a different size or write time proves they are two files).
///
/// Reading: a missing or empty file means a new profile. A damaged file, or one from a newer game, is renamed
/// aside with a timestamp (never deleted, never overwritten), a warning is logged, and the backup is tried.
/// </summary>
public sealed class SaveFileStore
{
    private readonly Action<string> _warn;
    private readonly TimeProvider _clock;

    // Size and write time of the file when this store last read or wrote it sound; null when unknown.
    private (long Length, DateTime WrittenUtc)? _knownSound;

    public SaveFileStore(string path, Action<string>? warn = null, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = path;
        _warn = warn ?? (_ => { });
        _clock = clock ?? TimeProvider.System;
    }

    public string FilePath { get; }
    public string BackupPath => FilePath + ".bak";
    private string TempPath => FilePath + ".tmp";
    private string BackupTempPath => BackupPath + ".tmp";

    /// <summary>Where the last <see cref="Load"/> found its profile.</summary>
    public SaveFileSource LastLoadSource { get; private set; }

    /// <summary>Loads the profile. Never throws for the content of the files: the worst case is a new profile.</summary>
    public PlayerData Load()
    {
        switch (TryRead(FilePath, out PlayerData? data, out SaveFileException? error))
        {
            case ReadOutcome.Loaded:
                LastLoadSource = SaveFileSource.File;
                _knownSound = Stamp(FilePath);
                return data!;
            case ReadOutcome.Damaged:
                string kept = KeepAside(FilePath, error!);
                _warn($"The save file {FilePath} can't be used: {error!.Message} It was kept as {kept}.");
                break;
        }
        // The file is missing, empty, or was just set aside.

        switch (TryRead(BackupPath, out data, out error))
        {
            case ReadOutcome.Loaded:
                _warn($"The profile was restored from the backup {BackupPath}.");
                LastLoadSource = SaveFileSource.Backup;
                return data!;
            case ReadOutcome.Damaged:
                string kept = KeepAside(BackupPath, error!);
                _warn($"The backup save file {BackupPath} can't be used: {error!.Message} It was kept as {kept}. Starting a new profile.");
                break;
        }
        LastLoadSource = SaveFileSource.NewProfile;
        var fresh = new PlayerData();
        fresh.Init();
        return fresh;
    }

    /// <summary>
    /// Writes the profile (after <see cref="PlayerData.PrepareSerialization"/>). Throws <see cref="IOException"/>
    /// or <see cref="UnauthorizedAccessException"/> when the folder can't be written; the old file then stays.
    /// </summary>
    public void Save(PlayerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        data.PrepareSerialization();
        byte[] bytes = SaveFile.Encode(data);

        string? folder = Path.GetDirectoryName(Path.GetFullPath(FilePath));
        if (folder is not null) Directory.CreateDirectory(folder);

        try
        {
            if (!TryWriteIntoOldBackup(bytes))
            {
                WriteDurably(TempPath, bytes);
                RefreshBackup();
            }
            File.Move(TempPath, FilePath, overwrite: true);
            _knownSound = Stamp(FilePath);
        }
        catch
        {
            // Whatever is on disk now gets checked again by the next save.
            _knownSound = null;
            throw;
        }
    }

    // The fast save: the old backup's file becomes the temporary file and takes the new profile in place;
    // the current file (ours, sound, unchanged) becomes the backup by a second name. False, changing
    // nothing, when that is not certain to be safe; the caller then writes a new file.
    private bool TryWriteIntoOldBackup(byte[] bytes)
    {
        if (!PosixFiles.Available || _knownSound is not { } known) return false;
        (long, DateTime)? file = Stamp(FilePath);
        (long, DateTime)? backup = Stamp(BackupPath);
        if (file != known || backup is null || backup == file) return false;

        // Leftovers of an interrupted save; the backup's temporary name may even be linked to the file.
        File.Delete(BackupTempPath);
        File.Delete(TempPath);
        File.Move(BackupPath, TempPath);
        using (var stream = new FileStream(TempPath, FileMode.Open, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            if (stream.Length != bytes.Length) stream.SetLength(bytes.Length);
            PosixFiles.FlushData(stream);
        }
        // The backup name is free now: the link makes it atomically, with no temporary name.
        if (PosixFiles.TryLink(FilePath, BackupPath)) return true;
        WriteDurably(BackupTempPath, File.ReadAllBytes(FilePath));
        File.Move(BackupTempPath, BackupPath, overwrite: true);
        return true;
    }

    // The backup is the previous sound file: a damaged file never replaces a good backup.
    private void RefreshBackup()
    {
        // A crash may have left the temporary name linked to the file: never write through it.
        File.Delete(BackupTempPath);
        if (_knownSound is { } known && Stamp(FilePath) == known && PosixFiles.TryLink(FilePath, BackupTempPath))
        {
            File.Move(BackupTempPath, BackupPath, overwrite: true);
            // A rename onto another name of the same file does nothing and leaves the temporary name.
            File.Delete(BackupTempPath);
            return;
        }
        byte[] current;
        try
        {
            current = File.ReadAllBytes(FilePath);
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
        WriteDurably(BackupTempPath, current);
        File.Move(BackupTempPath, BackupPath, overwrite: true);
    }

    private static (long Length, DateTime WrittenUtc)? Stamp(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? (info.Length, info.LastWriteTimeUtc) : null;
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
