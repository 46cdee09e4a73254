/*
 * Makes writes of the profile and of the settings fail, then checks what StorageNotice shows. Each
 * failure is forced by a folder standing where the file should go. Run moves the headless clock
 * and the host's frames together, which lets the notice appear, fade and vanish without real
 * waiting. Paths, locale and log capture are process-wide, so the constructor sets them and
 * Dispose puts them back or moves them away.
 */
using Vellorin.Engine.Backends.Headless;
using Vellorin.Engine.L10n;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Settings;
using Vellorin.Game.Data;
using Vellorin.Game.Frontend;
using Vellorin.Game.Profile;
using Vellorin.Game.Tests.Profile;

namespace Vellorin.Game.Tests.Frontend;

/// <summary>A save that can't be written is told to the player on screen, once, in the player's language.</summary>
[Collection(ProfileStaticsCollection.Name)]
public sealed class StorageNoticeTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly HeadlessBackend _backend = new();
    private readonly EngineHost _host;
    private readonly TestLogSink _log = Log.Capture();

    public StorageNoticeTests()
    {
        // With rethrowing on, an exception inside a component fails the test instead of being
        // swallowed by the frame loop.
        _host = new EngineHost(_backend) { RethrowComponentExceptions = true };
        PersistentDataFolder.Path = _folder.Path;
        PlayerPrefs.StoragePath = _folder.File("prefs.json");
        Localization.LoadDirectory(Path.Combine(DataFolder.DefaultPath, "locales"));
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        PersistentDataFolder.UseDefault();
        PlayerPrefs.StoragePath = _folder.File("unused.json");
        Localization.SelectLocale("en");
        _folder.Dispose();
    }

    private void Run(double seconds)
    {
        // Steps of a tenth of a second, one frame each: Run(0.2) gives two frames, at t = 0 and t
        // = 0.1.
        for (double t = 0; t < seconds; t += 0.1)
        {
            _backend.Advance(0.1);
            _host.RunFrame();
        }
    }

    [Theory]
    [InlineData("en", "Your progress can't be saved", "The game may not write to ")]
    [InlineData("fr", "Votre progression ne peut pas être enregistrée", "Le jeu n'a pas le droit d'écrire dans ")]
    public void SaveThatCannotBeWritten_IsToldOnceOnScreen_AndTheGameGoesOn(string locale, string title, string reason)
    {
        Assert.True(Localization.SelectLocale(locale));
        // The save's name is taken by a folder: every rename onto it fails.
        Directory.CreateDirectory(_folder.File(PlayerDataManager.DefaultFileName));
        // Created ahead of the manager, so it is already there when the first save fails.
        StorageNotice notice = StorageNotice.Create();
        var manager = new SceneObject("Player Data Manager").AddComponent<PlayerDataManager>();
        Run(0.2);

        Assert.Equal(StorageKind.Profile, notice.Showing?.Kind);
        Assert.Equal(title, notice.TitleText);
        Assert.StartsWith(reason + _folder.Path, notice.BodyText, StringComparison.Ordinal);

        // The match goes on and saves again: no second notice, and the first fades away by itself.
        manager.PlayerData.numberOfGamesPlayed = 3;
        PlayerDataManager.Save();
        // Half a second beyond the visible and fading times, so that rounding in the steps can't
        // leave the notice up.
        Run(StorageNotice.VisibleSeconds + StorageNotice.FadeSeconds + 0.5);
        Assert.Null(notice.Showing);
        PlayerDataManager.Save();
        Run(0.2);
        Assert.Null(notice.Showing);
        Assert.Equal(3, manager.PlayerData.numberOfGamesPlayed);
        // Every failed write is logged, though only one is shown: one from the manager's start and
        // two from the explicit saves.
        Assert.Equal(3, _log.Count("Can't write the save file"));
    }

    [Fact]
    public void SettingsThatCannotBeSaved_AreToldToo()
    {
        StorageNotice notice = StorageNotice.Create();
        // The folder takes the very path the settings are written to; the changed value below
        // gives Save something to write.
        Directory.CreateDirectory(_folder.File("prefs.json"));
        PlayerPrefs.StoragePath = _folder.File("prefs.json");
        PlayerPrefs.SetInt("HighFPS", 1);
        PlayerPrefs.Save();
        Run(0.2);
        Assert.Equal(StorageKind.Settings, notice.Showing?.Kind);
        Assert.Equal("Your settings can't be saved", notice.TitleText);
    }
}
