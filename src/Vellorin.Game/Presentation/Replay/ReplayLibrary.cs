using System.Globalization;
using Vellorin.Engine.Logging;
using Vellorin.Game.Profile;

namespace Vellorin.Game.Presentation.Replay;

/// <summary>
/// The replays kept in the player's data folder: every finished match, the newest 50, listed newest first;
/// export to a path of the player's choice and import of a replay file into the folder.
/// </summary>
public static class ReplayLibrary
{
    public const int Kept = 50;
    public const string FolderName = "replays";
    private const string Extension = ".replay.json";

    public sealed record Entry(string Path, DateTimeOffset RecordedAt, string AllyHero, string EnemyHero, string Result, int Turns, string Mode);

    public static string Folder => System.IO.Path.Combine(PersistentDataFolder.Path, FolderName);

    /// <summary>Keeps a replay; the oldest beyond <see cref="Kept"/> go. A failure is logged: a lost replay must not stop the game.</summary>
    public static string? Keep(ReplayFile replay)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            if (replay.RecordedAt == default) replay.RecordedAt = DateTimeOffset.Now;
            string name = replay.RecordedAt.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..6] + Extension;
            string path = System.IO.Path.Combine(Folder, name);
            replay.Save(path);
            Prune();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The replay of this match could not be kept: " + e.Message);
            return null;
        }
    }

    /// <summary>The kept replays, newest first; unreadable files are left out (and logged once each).</summary>
    public static List<Entry> List()
    {
        var entries = new List<Entry>();
        if (!Directory.Exists(Folder)) return entries;
        foreach (string path in Directory.EnumerateFiles(Folder, "*" + Extension))
        {
            try
            {
                ReplayFile f = ReplayFile.Load(path);
                entries.Add(new Entry(path, f.RecordedAt, f.AllyHero, f.EnemyHero, f.Result, f.Turns, f.Mode));
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Warning("The replay " + System.IO.Path.GetFileName(path) + " cannot be read: " + e.Message);
            }
        }
        return [.. entries.OrderByDescending(e => e.RecordedAt).ThenByDescending(e => e.Path, StringComparer.Ordinal)];
    }

    /// <summary>Copies a kept replay to the path the player chose (a folder gets the replay's own file name).</summary>
    public static string Export(string replayPath, string destination)
    {
        string target = Directory.Exists(destination) ? System.IO.Path.Combine(destination, System.IO.Path.GetFileName(replayPath)) : destination;
        File.Copy(replayPath, target, overwrite: true);
        return target;
    }

    /// <summary>Brings a replay file into the folder after checking that it reads; a bad file is refused with the reason.</summary>
    public static string Import(string source)
    {
        ReplayFile replay = ReplayFile.Load(source);
        Directory.CreateDirectory(Folder);
        string path = System.IO.Path.Combine(Folder, "imported-" + Guid.NewGuid().ToString("N")[..8] + Extension);
        replay.Save(path);
        Prune();
        return path;
    }

    private static void Prune()
    {
        List<string> files = [.. Directory.EnumerateFiles(Folder, "*" + Extension).OrderByDescending(File.GetLastWriteTimeUtc).ThenByDescending(p => p, StringComparer.Ordinal)];
        foreach (string old in files.Skip(Kept))
        {
            try
            {
                File.Delete(old);
            }
            catch (IOException e)
            {
                Log.Warning("An old replay could not be removed: " + e.Message);
            }
        }
    }
}
