using System.Runtime.InteropServices;

namespace Vellorin.Game.Profile;

/// <summary>
/// Flushes a folder's entries to the disk, so that a file renamed into it keeps its new name through a
/// power cut. Unix systems need the folder itself synced; Windows writes renames through its journal.
/// </summary>
internal static partial class FolderSync
{
    private const int ReadOnly = 0;

    public static void Flush(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        int fd;
        try
        {
            fd = Open(folder, ReadOnly);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            throw new IOException("The folder " + folder + " can't be flushed on this system: " + e.Message, e);
        }
        if (fd < 0) throw new IOException("The folder " + folder + " can't be opened to flush it (error " + Marshal.GetLastPInvokeError() + ").");
        try
        {
            // Some file systems cannot sync a folder (EINVAL); the rename itself has happened, so that is no failure.
            if (Sync(fd) != 0 && Marshal.GetLastPInvokeError() is int error && error != EInval)
                throw new IOException("The folder " + folder + " can't be flushed to the disk (error " + error + ").");
        }
        finally
        {
            _ = Close(fd);
        }
    }

    private const int EInval = 22;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Sync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
