/*
 * Tests separate pieces of the menu screens: the unit on the home screen, the model turned by
 * dragging, reading-time analytics, interface sound and the new-version button. Single components
 * run on a bare headless host, while tests that need whole screens use the frontend rig. Several
 * pieces are reached through static members, such as the analytics sender, the preferences path
 * and the remote settings source. Tests that replace those restore or redirect them in a finally
 * block, so that a failed assertion does not leak into other tests.
 */
using System.Numerics;
using Vellorin.Engine.Backends.Headless;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Frontend;
using Vellorin.Game.Tests.Solo;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Frontend;

[Collection(SoloTestsCollection.Name)]
public sealed class FrontendPiecesTests
{
    [Fact]
    public void The_home_unit_is_the_first_on_the_first_visit_then_always_another_than_the_last_shown()
    {
        using var rig = new FrontendRig();
        // The flag is static and outlives scenes and tests, so it is set here; otherwise the first
        // index would depend on what ran before.
        HomeScreenUnitSwitcher.firstTimeInScene = true;
        var shown = new List<int>();
        for (int visit = 0; visit < 8; visit++)
        {
            // The unit is chosen when the home screen loads, so each visit has to leave for
            // another scene and come back.
            rig.Find<SceneNavigation>().Stats();
            rig.WaitForScene(SceneNames.Stats);
            rig.Find<SceneNavigation>().HomeScreen();
            rig.WaitForScene(SceneNames.HomeScreen);
            var switcher = SceneObject.Find("Home Screen Unit")!.GetComponent<HomeScreenUnitSwitcher>()!;
            shown.Add(switcher.currentUnitIndex);
            Assert.Single(switcher.units, u => u.ActiveSelf);
        }
        Assert.Equal(0, shown[0]);
        // Only neighbouring visits must differ; a unit may return after another has been shown.
        for (int i = 1; i < shown.Count; i++) Assert.NotEqual(shown[i - 1], shown[i]);
    }

    [Fact]
    public void Clicks_on_the_home_unit_change_it_after_the_set_number_and_one_unit_alone_stays()
    {
        using var host = new EngineHost(new HeadlessBackend()) { RethrowComponentExceptions = true };
        using var random = RandomSource.Use(RandomSource.CreateSeeded(3));
        // The units are added after the component but before any frame runs, and callers run one
        // frame before they read the chosen index.
        HomeScreenUnitSwitcher Make(int units)
        {
            var obj = new SceneObject("Switcher", host);
            var s = obj.AddComponent(new HomeScreenUnitSwitcher { changeUnitAfterNumberOfClicks = 3 });
            for (int i = 0; i < units; i++) s.units.Add(new SceneObject("Unit " + i, host, obj.Transform));
            return s;
        }
        HomeScreenUnitSwitcher.firstTimeInScene = true;
        var switcher = Make(3);
        host.RunFrame();
        Assert.Equal(0, switcher.currentUnitIndex);
        switcher.Touch();
        switcher.Touch();
        Assert.Equal(0, switcher.currentUnitIndex);
        // The third touch reaches the limit of 3: the unit changes and the count starts again from
        // 0.
        switcher.Touch();
        Assert.NotEqual(0, switcher.currentUnitIndex);
        Assert.Equal(0, switcher.clickCount);

        // A later visit with one unit only: nothing to draw from, the one unit is shown.
        var alone = Make(1);
        host.RunFrame();
        Assert.Equal(0, alone.currentUnitIndex);
        Assert.True(alone.units[0].ActiveSelf);
        // No other unit exists to draw, so an explicit draw must still return and keep index 0.
        alone.DrawNewIndex();
        Assert.Equal(0, alone.currentUnitIndex);
    }

    [Fact]
    public void The_unit_model_turns_with_the_drag_and_spins_on_at_the_last_steps_speed()
    {
        using var host = new EngineHost(new HeadlessBackend()) { RethrowComponentExceptions = true };
        var model = new SceneObject("Model", host);
        var rotator = new SceneObject("Area", host).AddComponent(new UnitRotator { DisplayedUnit = model.Transform });
        host.RunFrame();
        Assert.Equal(UnitRotator.IdleSpeed, rotator.AngularSpeed);

        var e = new Engine.Input.PointerEventData();
        rotator.OnPointerDown(e);
        Assert.Equal(0f, rotator.AngularSpeed);
        var before = model.Transform.LocalRotation;
        SetDelta(e, new Vector2(20, 0));
        rotator.OnDrag(e);
        // The angle between two unit quaternions is twice the arc cosine of their dot product.
        // Clamping matters because rounding can push the product just past 1, where Acos returns
        // NaN. A drag of 20 turns the model 10 degrees, half a degree per unit.
        float turned = 2f * MathF.Acos(Math.Clamp(Quaternion.Dot(before, model.Transform.LocalRotation), -1f, 1f)) * 180f / MathF.PI;
        Assert.Equal(10f, turned, 0.01f);
        rotator.OnEndDrag(e);
        // The speed after release comes from the last drag step but is capped: a step of 20 gives
        // MaxSpeed, while the step of 3 below is kept as it is.
        Assert.Equal(UnitRotator.MaxSpeed, rotator.AngularSpeed);

        SetDelta(e, new Vector2(3, 0));
        rotator.OnPointerDown(e);
        rotator.OnDrag(e);
        rotator.OnEndDrag(e);
        Assert.Equal(3f, rotator.AngularSpeed);
    }

    [Fact]
    public void Leaving_the_units_and_statistics_screens_reports_the_time_read()
    {
        using var rig = new FrontendRig();
        var sent = new List<(string Name, object? Duration)>();
        var sender = Game.Services.GameAnalytics.Sender;
        // The replacement sender records just the name and duration of each event. An event
        // without a duration is stored with null, which later converts to 0 and fails the range
        // check.
        Game.Services.GameAnalytics.Sender = (name, data) => sent.Add((name, data.GetValueOrDefault("duration")));
        try
        {
            foreach (var entry in new[] { "Units Button", "Stats Button" })
            {
                rig.Click(rig.Button(entry));
                // Waiting for the loader as well as the scene name makes sure the screen is really
                // open before the reading time is spent on it.
                rig.Solo.RunUntil(() => rig.Scene != SceneNames.HomeScreen && SceneLoader.Instance is { IsLoading: false }, 600);
                rig.Step(120);
                rig.Find<SceneNavigation>().HomeScreen();
                rig.WaitForScene(SceneNames.HomeScreen);
            }
        }
        finally
        {
            Game.Services.GameAnalytics.Sender = sender;
        }
        // The whole list is compared, so a missing, repeated or extra event fails, as does a wrong
        // order.
        Assert.Equal([Game.Services.GameAnalytics.FormatEventName("readUnits"), Game.Services.GameAnalytics.FormatEventName("readPlayerStats")], sent.Select(s => s.Name));
        Assert.All(sent, s => Assert.InRange(Convert.ToDouble(s.Duration, System.Globalization.CultureInfo.InvariantCulture), 1.5, 5));
    }

    /// <summary>
    /// The limit itself counts as silent: 0.1 gives no sound, 0.11 does.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0f, false)]
    [InlineData(0.11f, true)]
    [InlineData(1f, true)]
    public void An_effects_volume_of_a_tenth_or_less_silences_the_interface(float volume, bool audible)
    {
        using var folder = new Profile.TempFolder();
        // Preferences go to a temporary file, so the test does not write its volume into the
        // stored settings.
        Engine.Settings.PlayerPrefs.StoragePath = folder.File("prefs.json");
        try
        {
            Engine.Settings.PlayerPrefs.SetFloat(nameof(Game.Profile.PlayerPrefKeys.SFXVolume), volume);
            Assert.Equal(audible, ButtonWithSound.IsSoundOn);
        }
        finally
        {
            Engine.Settings.PlayerPrefs.StoragePath = folder.File("unused.json");
        }
    }

    /// <summary>
    /// Reflection sets Delta even when its setter is not public, which lets a test give a drag step
    /// of an exact size.
    /// </summary>
    private static void SetDelta(Engine.Input.PointerEventData e, Vector2 delta) =>
        typeof(Engine.Input.PointerEventData).GetProperty(nameof(e.Delta))!.SetValue(e, delta);

    /// <summary>
    /// Changing NewVersionDispo notifies nobody by itself; a test must call Raise afterwards for
    /// the home screen to react.
    /// </summary>
    private sealed class FakeRemoteSettings(bool newer, string url) : INewVersionSource
    {
        public bool NewVersionDispo { get; set; } = newer;
        public string DownloadUrl => url;
        public event Action? Updated;
        public void Raise() => Updated?.Invoke();
    }

    /// <summary>
    /// Both conditions are needed: a web address without a newer build keeps the button hidden, and
    /// so does a newer build with a file address.
    /// </summary>
    [Theory]
    [InlineData(false, "https://downloads.example/vellorin", false)]
    [InlineData(true, "https://downloads.example/vellorin", true)]
    [InlineData(true, "file:///tmp/build", false)]
    public void The_new_version_button_shows_only_for_a_newer_build_with_a_web_download(bool newer, string url, bool shown)
    {
        // The source starts without a newer version and is installed before the rig creates the
        // home screen. The button is therefore hidden at first, and a later change can come only
        // through the event.
        var remote = new FakeRemoteSettings(false, url);
        HomeScreen.RemoteSettings = remote;
        try
        {
            using var rig = new FrontendRig();
            var home = rig.Find<HomeScreen>();
            Assert.False(home.NewVersionButton!.ActiveSelf);
            remote.NewVersionDispo = newer;
            remote.Raise();
            Assert.Equal(shown, home.NewVersionButton.ActiveSelf);
            var opened = new List<string>();
            var open = SceneNavigation.OpenUrl;
            // Addresses are collected instead of opened. OpenApkURL is called even when the button
            // is hidden, so the method itself must refuse in those cases.
            SceneNavigation.OpenUrl = opened.Add;
            try { home.OpenApkURL(); }
            finally { SceneNavigation.OpenUrl = open; }
            Assert.Equal(shown ? [url] : [], opened);
        }
        finally
        {
            HomeScreen.RemoteSettings = RemoteSettingsVersionSource.Shared;
        }
    }

    [Fact]
    public void The_remote_settings_show_the_new_version_button_when_they_name_a_newer_build()
    {
        using var rig = new FrontendRig();
        var home = rig.Find<HomeScreen>();
        Assert.False(home.NewVersionButton!.ActiveSelf);
        var remote = new SceneObject("Remote Settings", rig.Host).AddComponent<Game.Services.UpdateRemoteSettings>();
        // The first version is far above the running build and shows the button; 0.0.1 is below it
        // and must hide the button again.
        var values = new Dictionary<string, string> { ["CurrentVersion"] = "999.0.0", ["CurrentApk"] = "https://downloads.example/vellorin" };
        remote.CheckCurrentBuildVersionRemotely(true, true, "1", new Game.Services.RemoteSettingsSnapshot("1", values));
        Assert.True(home.NewVersionButton.ActiveSelf);
        values["CurrentVersion"] = "0.0.1";
        remote.CheckCurrentBuildVersionRemotely(true, true, "2", new Game.Services.RemoteSettingsSnapshot("2", values));
        Assert.False(home.NewVersionButton.ActiveSelf);
        SceneObject.Destroy(remote.SceneObject);
        rig.Step();
    }
}
