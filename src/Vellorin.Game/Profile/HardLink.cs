using System.Runtime.InteropServices;

namespace Vellorin.Game.Profile;

/// <summary>A second name for an existing file (POSIX link); elsewhere the caller copies instead.</summary>
internal static partial class HardLink
{
    /// <summary>Whether the new name now refers to the existing file. False, changing nothing, when links are not available.</summary>
    public static bool TryCreate(string existingPath, string newPath)
    {
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            return link(existingPath, newPath) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "link", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int link(string oldPath, string newPath);
}
