/*
 * Exercises the static settings store against real files: round trips, corrupt content, refused
 * access and failed saves. PlayerPrefs is process-wide, so each test gets its own temporary folder
 * and points StoragePath into it. Assigning StoragePath, even to the same value, drops the values
 * in memory and makes the store turn to the file again; the tests use this as a restart. Changes
 * live in memory until Save, which writes a temporary file beside the target and renames it into
 * place.
 */
using Microsoft.Extensions.Logging;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Settings;

namespace Vellorin.Engine.Tests.Settings;

/// <summary>
/// The collection keeps these tests from running beside others that touch the same static store.
/// xUnit creates a new instance for each test, so folder and path are fresh every time.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class PlayerPrefsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vellorin-prefs-").FullName;
    /// <summary>
    /// The cfg folder is not created here, so the first Save has to make it.
    /// </summary>
    private string PrefsPath => Path.Combine(_dir, "cfg", "prefs.json");

    public PlayerPrefsTests() => PlayerPrefs.StoragePath = PrefsPath;

    public void Dispose()
    {
        // Takes the store off this test's file and drops its values before the folder is deleted,
        // so that nothing carries over to the next test.
        PlayerPrefs.StoragePath = Path.Combine(_dir, "unused.json");
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Values_round_trip_through_the_file_and_a_key_holds_one_type()
    {
        PlayerPrefs.SetString("PlayerNickname", "Zoé \"le\" Brave");
        PlayerPrefs.SetInt("HighFPS", 1);
        PlayerPrefs.SetFloat("MusicVolume", 0.35f);
        PlayerPrefs.SetInt("SpeedFactor", 2);
        PlayerPrefs.SetFloat("SpeedFactor", 1.5f); // retyped
        PlayerPrefs.Save();
        Assert.False(File.Exists(PrefsPath + ".tmp"));

        PlayerPrefs.StoragePath = PrefsPath; // forget memory, read the file again
        Assert.Equal("Zoé \"le\" Brave", PlayerPrefs.GetString("PlayerNickname"));
        Assert.Equal(1, PlayerPrefs.GetInt("HighFPS"));
        Assert.Equal(0.35f, PlayerPrefs.GetFloat("MusicVolume"));
        Assert.Equal(1.5f, PlayerPrefs.GetFloat("SpeedFactor"));
        // The float replaced the int under this key, so asking for an int gives the fallback 7,
        // neither the old 2 nor a rounded 1.5.
        Assert.Equal(7, PlayerPrefs.GetInt("SpeedFactor", 7));
        Assert.Equal("fallback", PlayerPrefs.GetString("Language", "fallback"));

        PlayerPrefs.DeleteKey("HighFPS");
        Assert.False(PlayerPrefs.HasKey("HighFPS"));
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
        // Reading the file again shows that the deletion reached the disk through Save and not
        // just the memory.
        PlayerPrefs.StoragePath = PrefsPath;
        Assert.False(PlayerPrefs.HasKey("PlayerNickname"));
    }

    [Fact]
    public void Save_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        PlayerPrefs.SetString("A", "1");
        PlayerPrefs.Save();
        // A stale temporary file from an interrupted save must not matter.
        File.WriteAllText(PrefsPath + ".tmp", "{ half written");
        PlayerPrefs.SetString("B", "2");
        PlayerPrefs.Save();
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        // Parsing the whole file proves that no half-written text was mixed in. Values are grouped
        // by type, here under "strings".
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(PrefsPath));
        Assert.Equal("2", doc.RootElement.GetProperty("strings").GetProperty("B").GetString());
    }

    /// <summary>
    /// Three ways to be unreadable: text that is not JSON, valid JSON whose root is not an object,
    /// and the right shape with a string where an int belongs. The last one spoils the whole file,
    /// not just its key.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\": {\"HighFPS\": \"yes\"}}")]
    public void A_corrupt_file_is_kept_aside_and_defaults_are_used(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath, content);
        using var log = Log.Capture();
        // The constructor has already set this path. Setting it again makes the store look at the
        // file just written, with the log capture open.
        PlayerPrefs.StoragePath = PrefsPath;

        Assert.Equal(60, PlayerPrefs.GetInt("HighFPS", 60));
        Assert.True(log.Contains(LogLevel.Warning, "could not be read"));
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!, "prefs.json.corrupt-*"));
        // The bad file is moved, not copied or rewritten: its text survives under the new name and
        // the old path is free for the next Save.
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(PrefsPath));

        PlayerPrefs.SetInt("HighFPS", 30);
        PlayerPrefs.Save();
        PlayerPrefs.StoragePath = PrefsPath;
        Assert.Equal(30, PlayerPrefs.GetInt("HighFPS"));
    }

    /// <summary>
    /// The file is corrupt in both cases. With "read" the failure comes before any parsing; with
    /// "move aside" the text is read, found bad, and the move then fails. Both must end in
    /// defaults, one warning and one StorageFailed event.
    /// </summary>
    [Theory]
    [InlineData("move aside")]
    [InlineData("read")]
    public void A_file_in_a_folder_that_refuses_access_gives_the_defaults_and_tells_once(string refused)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath, "{ not json");
        var problems = new List<string>();
        void Failed(string path, Exception error) => problems.Add(path + ": " + error.Message);
        PlayerPrefs.StorageFailed += Failed;
        try
        {
            using var log = Log.Capture();
            using (PlayerPrefs.UseFileSystem(
                read: refused == "read" ? _ => throw new UnauthorizedAccessException("Access denied.") : null,
                move: refused == "move aside" ? (_, _, _) => throw new UnauthorizedAccessException("Access denied.") : null))
            {
                PlayerPrefs.StoragePath = PrefsPath;
                Assert.Equal(60, PlayerPrefs.GetInt("HighFPS", 60));
                // The store stays usable in memory after the failure. These further calls must not
                // raise the event again, which the single entry in problems checks.
                PlayerPrefs.SetString("PlayerId", "x");
                Assert.Equal("x", PlayerPrefs.GetString("PlayerId"));
            }
            Assert.True(log.Contains(LogLevel.Warning, "the defaults are used"));
            Assert.Equal(PrefsPath + ": Access denied.", Assert.Single(problems));
        }
        finally
        {
            // The event is static, so a handler left on it would go on receiving failures from
            // later tests.
            PlayerPrefs.StorageFailed -= Failed;
        }
    }

    [Fact]
    public void Non_finite_floats_are_refused()
    {
        // JSON has no number for NaN or infinity. The value is refused when it is set, so the
        // caller learns of it before any Save.
        Assert.Throws<ArgumentOutOfRangeException>(() => PlayerPrefs.SetFloat("SFXVolume", float.NaN));
    }
}

/// <summary>
/// Kept apart from the tests above because here the settings path itself is a folder, so no
/// constructor points the store at a usable file.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class PlayerPrefsSaveFailureTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vellorin-prefs-fail-").FullName;

    public void Dispose()
    {
        PlayerPrefs.StoragePath = Path.Combine(_dir, "unused.json");
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_save_that_cannot_write_is_logged_and_keeps_the_changes()
    {
        // The settings path is a folder: the rename over it must fail.
        var blocked = Path.Combine(_dir, "prefs.json");
        Directory.CreateDirectory(blocked);
        PlayerPrefs.StoragePath = blocked;
        using var log = Log.Capture();
        PlayerPrefs.SetInt("HighFPS", 1);
        // Save reports the failure through the log and does not throw. The change stays in memory
        // and is still marked unsaved, so a later Save can try again.
        PlayerPrefs.Save();
        Assert.True(log.Contains(LogLevel.Error, "could not be saved"));
        Assert.True(PlayerPrefs.HasUnsavedChanges);
        Assert.Equal(1, PlayerPrefs.GetInt("HighFPS"));
        // The temporary file is written before the rename, so a failed rename has to clean it up.
        Assert.False(File.Exists(blocked + ".tmp"));
    }
}
