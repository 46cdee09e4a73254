using System.Runtime.InteropServices;

namespace Vellorin.Game.Profile;

/// <summary>The two file calls the save needs beyond .NET's: a second name for a file, and a data-only flush.</summary>
internal static partial class PosixFiles
{
    /// <summary>Whether hard links and data-only flushes are there (Linux); elsewhere callers copy and flush fully.</summary>
    public static bool Available => OperatingSystem.IsLinux();

    /// <summary>Whether the new name now refers to the existing file. False, changing nothing, when it can't.</summary>
    public static bool TryLink(string existingPath, string newPath)
    {
        if (!Available) return false;
        try
        {
            return link(existingPath, newPath) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// Flushes the file's data (and its size, when that changed) to the disk, not its times: overwriting
    /// blocks a file already holds then needs no journal commit. A full flush where that is not available.
    /// </summary>
    public static void FlushData(FileStream stream)
    {
        stream.Flush();
        if (Available && fdatasync((int)stream.SafeFileHandle.DangerousGetHandle()) == 0) return;
        stream.Flush(flushToDisk: true);
    }

    [LibraryImport("libc", EntryPoint = "link", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int link(string oldPath, string newPath);

    [LibraryImport("libc", EntryPoint = "fdatasync", SetLastError = true)]
    private static partial int fdatasync(int fd);
}
