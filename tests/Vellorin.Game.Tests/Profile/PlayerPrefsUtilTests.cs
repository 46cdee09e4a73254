/*
 * Tests the settings layer: the defaults PlayerPrefsUtil fills in at start, its typed reads and
 * toggles, and the button that shows a setting. PlayerPrefs is static and keeps its values in
 * memory, so the constructor points it at a temporary file. Assigning StoragePath again discards
 * the memory and rereads the file; tests call Restart for this when they must prove that a value
 * was saved. Warnings and default messages are checked through the captured log.
 */
using Microsoft.Extensions.Logging;
using Vellorin.Engine.Backends.Headless;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Settings;
using Vellorin.Game.Profile;

namespace Vellorin.Game.Tests.Profile;

[Collection(ProfileStaticsCollection.Name)]
public sealed class PlayerPrefsUtilTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly EngineHost _host = new(new HeadlessBackend()) { RethrowComponentExceptions = true };
    private readonly TestLogSink _log = Log.Capture();
    private readonly string _prefsFile;

    public PlayerPrefsUtilTests()
    {
        _prefsFile = _folder.File("prefs.json");
        PlayerPrefs.StoragePath = _prefsFile;
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        // Moves the static store to a file that was never written, so this test's values don't
        // stay in memory for the next one.
        PlayerPrefs.StoragePath = _folder.File("unused.json");
        _folder.Dispose();
    }

    /// <summary>
    /// No frame is run after adding the component, so the defaults must be filled in during
    /// AddComponent itself.
    /// </summary>
    private static PlayerPrefsUtil CreateUtil() => new SceneObject("Settings").AddComponent<PlayerPrefsUtil>();

    /// <summary>Drops what is in memory and reads the settings file again, as the next start would.</summary>
    private void Restart() => PlayerPrefs.StoragePath = _prefsFile;

    [Fact]
    public void CorruptSettingsInAFolderThatRefusesAccess_StartOnTheDefaults_WithAPlayerIdForTheRun()
    {
        File.WriteAllText(_prefsFile, "{ not json");
        var problems = new List<StorageProblem>();
        // Named local functions let the finally block remove exactly the handlers that were added.
        // The events are static, so a handler left behind would go on collecting in later tests.
        void Reported(StorageProblem p) => problems.Add(p);
        // Passes a PlayerPrefs failure on to StorageProblems, which is expected to sort the access
        // exception under NoAccess.
        void Failed(string path, Exception e) => StorageProblems.Report(StorageKind.Settings, path, e);
        StorageProblems.Reported += Reported;
        PlayerPrefs.StorageFailed += Failed;
        try
        {
            // Makes every file move fail while the block lasts. Restart has to be inside it,
            // because that is when the corrupt file is read and should be set aside.
            using (PlayerPrefs.UseFileSystem(move: (_, _, _) => throw new UnauthorizedAccessException("Access to the path is denied.")))
            {
                Restart();
                CreateUtil();
                // 36 is the length of a GUID in text form: 32 hex digits and 4 hyphens.
                Assert.Equal(36, PlayerPrefs.GetString("PlayerId").Length);
                Assert.Equal("Newbie", PlayerPrefsUtil.PlayerNickname);
            }
        }
        finally
        {
            StorageProblems.Reported -= Reported;
            PlayerPrefs.StorageFailed -= Failed;
        }
        // Told once for the file that could not be set aside, then again for the save that could not replace it.
        Assert.All(problems, p => Assert.Equal((StorageKind.Settings, StorageReason.NoAccess), (p.Kind, p.Reason)));
        // Needed because Assert.All also passes on an empty list.
        Assert.NotEmpty(problems);
    }

    [Fact]
    public void FirstStartWritesEveryDefaultToTheFile()
    {
        // Stored before the start so that its absence afterwards shows the start removes this key.
        PlayerPrefs.SetInt("AutoEndTurn", 1);
        PlayerPrefs.Save();
        CreateUtil();
        // From here on the values come from the file, so a default that was set but never saved
        // would be missing.
        Restart();

        string id = PlayerPrefs.GetString("PlayerId");
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id);
        Assert.Equal("Newbie", PlayerPrefs.GetString("PlayerNickname"));
        Assert.Equal("Newbie", PlayerPrefsUtil.PlayerNickname);
        // The fallback of -1 tells a stored 0 from a missing key; with a fallback of 0 both would
        // look the same.
        Assert.Equal(0, PlayerPrefs.GetInt("SpeedFactor", -1));
        Assert.Equal(1.0f, PlayerPrefs.GetFloat("MusicVolume"));
        Assert.Equal(1.0f, PlayerPrefs.GetFloat("SFXVolume"));
        Assert.Equal(0, PlayerPrefs.GetInt("HighResolution", -1));
        Assert.Equal(0, PlayerPrefs.GetInt("HighFPS", -1));
        Assert.Equal(1, PlayerPrefs.GetInt("HighQuality", -1));
        Assert.False(PlayerPrefs.HasKey("AutoEndTurn"));
        Assert.False(PlayerPrefs.HasKey("Language"));
        Assert.True(_log.Contains(LogLevel.Information, "initializing key PlayerNickname to its default value."));
    }

    [Fact]
    public void LaterStartKeepsStoredValuesAndRefillsEmptyOnes()
    {
        CreateUtil();
        string id = PlayerPrefs.GetString("PlayerId");
        // An empty nickname counts as undefined and is filled again, whereas the 0 stored for
        // HighQuality is a real value and must survive.
        PlayerPrefs.SetString("PlayerNickname", "");
        PlayerPrefs.SetFloat("MusicVolume", 0.25f);
        PlayerPrefs.SetInt("HighQuality", 0);
        PlayerPrefs.SetString("Language", "fr");
        PlayerPrefs.Save();
        Restart();

        CreateUtil();
        Assert.Equal(id, PlayerPrefs.GetString("PlayerId"));
        Assert.Equal("Newbie", PlayerPrefs.GetString("PlayerNickname"));
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("MusicVolume"));
        Assert.Equal(0, PlayerPrefs.GetInt("HighQuality"));
        Assert.Equal("fr", PlayerPrefs.GetString("Language"));
        // The log spans both starts: the nickname is initialised at each of them, while the player
        // id and the music volume are found the second time and stay at one message.
        Assert.Equal(2, _log.Count("initializing key PlayerNickname")); // the empty one, again
        Assert.Equal(1, _log.Count("initializing key PlayerId"));
        Assert.Equal(1, _log.Count("initializing key MusicVolume"));
    }

    [Fact]
    public void DefaultsAreTheBaseAndSmartphoneMaps()
    {
        var util = new PlayerPrefsUtil();
        // The comparison includes order, so moving an entry in the default maps breaks this test.
        Assert.Equal(
            [PlayerPrefKeys.PlayerId, PlayerPrefKeys.PlayerNickname, PlayerPrefKeys.SpeedFactor, PlayerPrefKeys.MusicVolume,
             PlayerPrefKeys.SFXVolume, PlayerPrefKeys.HighResolution, PlayerPrefKeys.HighQuality, PlayerPrefKeys.HighFPS],
            util.DefaultPlayerPrefs.Keys);
        Assert.All(util.desktopPlayerPrefs.Values, v => Assert.Equal(PlayerPrefsUtil.On, v));
        // Two instances must differ in their player id, so it has to be generated per instance and
        // not be a shared constant.
        Assert.NotEqual(util.basePlayerPrefs[PlayerPrefKeys.PlayerId], new PlayerPrefsUtil().basePlayerPrefs[PlayerPrefKeys.PlayerId]);
    }

    /// <summary>
    /// The stores are delegates so that they run inside the test, after the constructor has set the
    /// storage path. Zero counts as a defined value, while an empty string and the largest int and
    /// float count as undefined.
    /// </summary>
    public static TheoryData<string, Action, bool> Definitions() => new()
    {
        { "missing", () => { }, false },
        { "empty string", () => PlayerPrefs.SetString("Language", ""), false },
        { "string", () => PlayerPrefs.SetString("Language", "en"), true },
        { "int 0", () => PlayerPrefs.SetInt("Language", 0), true },
        { "int max", () => PlayerPrefs.SetInt("Language", int.MaxValue), false },
        { "float 0", () => PlayerPrefs.SetFloat("Language", 0f), true },
        { "float max", () => PlayerPrefs.SetFloat("Language", float.MaxValue), false },
    };

    [Theory]
    [MemberData(nameof(Definitions))]
    public void IsPrefKeyDefinedCountsOnlyRealValues(string name, Action store, bool defined)
    {
        store();
        // Comparing inside Assert.True lets the case name appear as the failure message.
        Assert.True(defined == PlayerPrefsUtil.IsPrefKeyDefined(PlayerPrefKeys.Language), name);
    }

    [Fact]
    public void GetStringOfAMissingKeyLogsAndGivesEmpty()
    {
        Assert.Equal("", PlayerPrefsUtil.GetString(PlayerPrefKeys.Language));
        Assert.True(_log.Contains(LogLevel.Warning, "Can't get string in player pref Language"));
        PlayerPrefs.SetString("Language", "fr");
        Assert.Equal("fr", PlayerPrefsUtil.GetString(PlayerPrefKeys.Language));
    }

    /// <summary>
    /// A null row stores nothing. Only 1 means on, and IsOff is the exact opposite, so 2 reads as
    /// off; the warning belongs to the missing key alone.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void IsOnOnlyForOne(int? stored, bool on)
    {
        if (stored is int v) PlayerPrefs.SetInt("HighFPS", v);
        Assert.Equal(on, PlayerPrefsUtil.IsOn(PlayerPrefKeys.HighFPS));
        Assert.Equal(!on, PlayerPrefsUtil.IsOff(PlayerPrefKeys.HighFPS));
        Assert.Equal(stored is null, _log.Contains(LogLevel.Warning, "Player pref HighFPS is not defined. Defaulting to Off."));
    }

    /// <summary>
    /// Any stored value other than 1 toggles as off, so 5 becomes 1 and not 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    [InlineData(5, 1)]
    public void ToggleFlipsAndSaves(int before, int after)
    {
        PlayerPrefs.SetInt("HighResolution", before);
        PlayerPrefsUtil.Toggle(PlayerPrefKeys.HighResolution);
        // The test never calls Save, so the new value survives this reread only if Toggle saved
        // it.
        Restart();
        Assert.Equal(after, PlayerPrefs.GetInt("HighResolution"));
    }

    [Fact]
    public void ToggleOfAMissingKeyLogsAndStoresNothing()
    {
        // A missing key reads as off in IsOn, but Toggle doesn't build on that: it warns and
        // leaves the key missing.
        PlayerPrefsUtil.Toggle(PlayerPrefKeys.HighResolution);
        Assert.False(PlayerPrefs.HasKey("HighResolution"));
        Assert.True(_log.Contains(LogLevel.Warning, "Player pref HighResolution is not defined. Can't toggle."));
    }

    [Fact]
    public void ToggleButtonShowsTheChoiceOfTheSetting()
    {
        PlayerPrefs.SetInt("HighQuality", 1);
        var yes = new SceneObject("Yes");
        var no = new SceneObject("No");
        var button = new SceneObject("Toggle").AddComponent(new ToggleButtonPlayerPref
        {
            PlayerPrefToCheck = PlayerPrefKeys.HighQuality,
            choiceTrue = yes,
            choiceFalse = no,
        });
        // The button needs a frame to start and show the choice that matches the stored 1.
        _host.RunFrame();
        Assert.True(yes.ActiveSelf);
        Assert.False(no.ActiveSelf);

        // No frame follows, so ToggleChoice itself must both change the setting and swap the two
        // objects.
        button.ToggleChoice();
        Assert.Equal(0, PlayerPrefs.GetInt("HighQuality"));
        Assert.False(yes.ActiveSelf);
        Assert.True(no.ActiveSelf);
    }
}
