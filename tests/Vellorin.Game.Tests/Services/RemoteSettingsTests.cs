/*
 * Exercises version comparison, the debug overlay switch and the remote version check, with a
 * headless engine host wherever a scene object is needed. The version cases call BuildVersion
 * directly, while the update case feeds hand-made snapshots to the component, so no request goes
 * out. The preferences path and the update event are static, so each test that touches them puts
 * them back in a finally block.
 */
using Vellorin.Engine.Backends.Headless;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Services;

namespace Vellorin.Game.Tests.Services;

[Collection(Vellorin.Game.Tests.Solo.SoloTestsCollection.Name)]
public class RemoteSettingsTests
{
    [Theory]
    [InlineData("1.2.0", "1.2", true)]   // an absent part ranks below a present zero
    [InlineData("1.2", "1.2.0", false)]
    [InlineData("1.10", "1.9.9", true)]
    [InlineData("2.0.0.1", "2.0.0", true)]
    [InlineData("1.2.3", "1.2.3", false)]
    [InlineData("0.9", "1.0", false)]
    public void Versions_compare_part_by_part(string newest, string current, bool newer) =>
        Assert.Equal(newer, BuildVersion.IsNewer(newest, current));

    /// <summary>
    /// Two to four numeric parts are accepted: one part, five parts, an empty part, a sign or a
    /// letter all fail. Assert.Throws wants exactly FormatException, not a type derived from it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1")]
    [InlineData("1.2.3.4.5")]
    [InlineData("1.x")]
    [InlineData("1..2")]
    [InlineData("-1.2")]
    [InlineData("v1.2")]
    public void What_is_not_a_version_is_refused(string text) => Assert.Throws<FormatException>(() => BuildVersion.Parse(text));

    [Fact]
    public void The_debug_overlay_follows_its_setting_now_and_at_the_next_start()
    {
        using var folder = new Vellorin.Game.Tests.Profile.TempFolder();
        Vellorin.Engine.Settings.PlayerPrefs.StoragePath = folder.File("prefs.json");
        try
        {
            using var host = new EngineHost(new HeadlessBackend());
            GameServicesLink.SetDebugDisplay(host, true);
            Assert.True(DebugDisplay.Instance is { SceneObject.ActiveSelf: true });
            GameServicesLink.SetDebugDisplay(host, false);
            Assert.False(DebugDisplay.Instance!.SceneObject.ActiveSelf);
            Assert.False(GameServicesLink.DebugDisplayOn);
            GameServicesLink.SetDebugDisplay(host, true);
            Assert.True(GameServicesLink.DebugDisplayOn);
        }
        finally
        {
            // The path is static and outlives the test, so it leaves prefs.json before the folder
            // is disposed on leaving the method. The host is already disposed here, because its
            // using scope ends with the try block.
            Vellorin.Engine.Settings.PlayerPrefs.StoragePath = folder.File("unused.json");
        }
    }

    [Fact]
    public void A_newer_remote_version_is_offered_and_a_bad_one_leaves_the_listeners_alone()
    {
        using var host = new EngineHost(new HeadlessBackend());
        var settings = new SceneObject("Remote Settings", host).AddComponent<UpdateRemoteSettings>();
        int notified = 0;
        void Count() => notified++;
        UpdateRemoteSettings.OnRemoteSettingsUpdated += Count;
        try
        {
            settings.CheckCurrentBuildVersionRemotely(true, true, "v1", new RemoteSettingsSnapshot("v1", new Dictionary<string, string> { ["CurrentVersion"] = "999.0", ["CurrentApk"] = "https://example.invalid/new" }));
            Assert.True(settings.NewVersionDispo);
            Assert.Equal(("999.0", "https://example.invalid/new"), (settings.NewestBuildVersion, settings.CurrentApk));
            Assert.Equal(1, notified);

            // "soon" cannot be compared as a version, so neither the flag nor the listener count
            // may move.
            settings.CheckCurrentBuildVersionRemotely(true, true, "v2", new RemoteSettingsSnapshot("v2", new Dictionary<string, string> { ["CurrentVersion"] = "soon" }));
            Assert.Equal(1, notified);
            Assert.True(settings.NewVersionDispo); // unchanged: the comparison failed

            // An equal version is not newer, so the flag drops, yet listeners are still told: the
            // event reports a completed comparison, not an available update.
            settings.CheckCurrentBuildVersionRemotely(true, true, "v3", new RemoteSettingsSnapshot("v3", new Dictionary<string, string> { ["CurrentVersion"] = BuildInfo.Version }));
            Assert.False(settings.NewVersionDispo);
            Assert.Equal(2, notified);
        }
        finally
        {
            UpdateRemoteSettings.OnRemoteSettingsUpdated -= Count;
        }
    }
}
