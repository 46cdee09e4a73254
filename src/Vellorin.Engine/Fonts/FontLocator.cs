/*
 * Gets a font file path by asking fontconfig's fc-match command, then falling back to a fixed
 * list. Find accepts the command's answer only if the extension fits and the file exists. A failed
 * query comes back as null, so it leads to the list instead of an exception.
 */
using System.Diagnostics;

namespace Vellorin.Engine.Fonts;

/// <summary>Finds a TrueType font on the machine: fontconfig first, then well-known paths.</summary>
public static class FontLocator
{
    public const string DefaultFamily = "DejaVu Sans";

    /// <summary>
    /// Order is priority: the first path that exists wins, whatever family was asked for.
    /// </summary>
    public static readonly IReadOnlyList<string> KnownPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/Library/Fonts/Arial Unicode.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    ];

    /// <summary>The path of a font file for the family, or null when none is found (use the built-in font).</summary>
    public static string? Find(string family = DefaultFamily)
    {
        var matched = QueryFontconfig(family);
        // fc-match answers with its closest font even when the family is not installed, so the
        // match may be another family or a format such as .ttc, which is rejected here.
        if (matched != null && IsTrueType(matched) && File.Exists(matched)) return matched;
        return KnownPaths.FirstOrDefault(File.Exists);
    }

    internal static bool IsTrueType(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    private static string? QueryFontconfig(string family)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            // Arguments go as a list, never through a shell.
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(family);
            using var process = Process.Start(start);
            if (process == null) return null;
            // Read before waiting, since a child blocked on a full output pipe would not exit.
            string output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }
            output = output.Trim();
            return process.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Starting the process throws Win32Exception where fc-match is not installed.
            return null;
        }
    }
}
