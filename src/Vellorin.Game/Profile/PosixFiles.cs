using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Vellorin.Game.Profile;

/// <summary>
/// The file calls the save needs beyond .NET's: a second name for a file, a data-only flush, an atomic swap of
/// two names, and which file a name or handle is.
/// </summary>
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

    /// <summary>
    /// Swaps what two existing names refer to, in one step: no moment has either name missing or both on one file.
    /// False, changing nothing, when the system or the file system can't.
    /// </summary>
    public static bool TryExchange(string a, string b)
    {
        if (!Available) return false;
        try
        {
            return renameat2(AtCurrentFolder, a, AtCurrentFolder, b, RenameExchange) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Which file a name refers to (the name itself when it is a link), or null when unknown.</summary>
    public static FileIdentity? Identify(string path) => Statx(AtCurrentFolder, path, AtSymlinkNoFollow);

    /// <summary>Which file an open handle refers to, or null when unknown.</summary>
    public static FileIdentity? Identify(SafeFileHandle handle)
    {
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return Statx((int)handle.DangerousGetHandle(), "", AtEmptyPath);
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    private static FileIdentity? Statx(int folder, string path, int flags)
    {
        if (!Available) return null;
        // struct statx has one layout on every architecture; only the fields read here are asked for.
        Span<byte> buffer = stackalloc byte[256];
        try
        {
            if (statx(folder, path, flags, StatxNlink | StatxIno, ref MemoryMarshal.GetReference(buffer)) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        uint mask = MemoryMarshal.Read<uint>(buffer);
        if ((mask & (StatxNlink | StatxIno)) != (StatxNlink | StatxIno)) return null;
        uint links = MemoryMarshal.Read<uint>(buffer[16..]);
        ulong inode = MemoryMarshal.Read<ulong>(buffer[32..]);
        ulong device = ((ulong)MemoryMarshal.Read<uint>(buffer[136..]) << 32) | MemoryMarshal.Read<uint>(buffer[140..]);
        return new FileIdentity(device, inode, links);
    }

    /// <summary>A file as the file system knows it: two names are one file when device and inode agree.</summary>
    public readonly record struct FileIdentity(ulong Device, ulong Inode, uint Links);

    private const int AtCurrentFolder = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint RenameExchange = 2;
    private const uint StatxNlink = 0x4;
    private const uint StatxIno = 0x100;

    [LibraryImport("libc", EntryPoint = "link", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int link(string oldPath, string newPath);

    [LibraryImport("libc", EntryPoint = "fdatasync", SetLastError = true)]
    private static partial int fdatasync(int fd);

    [LibraryImport("libc", EntryPoint = "renameat2", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int renameat2(int oldFolder, string oldPath, int newFolder, string newPath, uint flags);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int folder, string path, int flags, uint mask, ref byte buffer);
}
