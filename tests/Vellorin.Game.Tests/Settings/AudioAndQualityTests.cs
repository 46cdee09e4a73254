/*
 * Checks low resolution choice, interface sounds, looping music and the colour tables against a
 * headless backend that advances a sixtieth of a second per frame. The constructor gives each test
 * its own preferences file and a fresh current host, and Dispose undoes the static state in turn.
 * Tests that depend on time or on component start-up call RunFrame themselves, so the number of
 * frames run is part of what they assert.
 */
using System.Numerics;
using Vellorin.Engine.Audio;
using Vellorin.Engine.Backends.Headless;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Settings;
using Vellorin.Game.Settings;
using Vellorin.Game.Tests.Profile;

namespace Vellorin.Game.Tests.Settings;

[Collection(SettingsCollection.Name)]
public sealed class AudioAndQualityTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly HeadlessBackend backend = new() { AutoAdvanceSeconds = 1.0 / 60 };
    private readonly EngineHost host;

    public AudioAndQualityTests()
    {
        // Preferences are redirected before the host exists, so whatever the host or its
        // components read comes from this test's folder.
        PlayerPrefs.StoragePath = folder.File("prefs.json");
        GameQuality.ResetSetUp();
        // Rethrowing lets an exception inside a component fail the test.
        host = new EngineHost(backend) { RethrowComponentExceptions = true };
        host.MakeCurrent();
    }

    public void Dispose()
    {
        host.Dispose();
        GameQuality.ResetSetUp();
        Engine.Ui.Button.ClickSound = null;
        PlayerPrefs.StoragePath = folder.File("unused.json");
        folder.Dispose();
    }

    /// <summary>
    /// The threshold is 1200: a width of 1000 stays, and 2400x1080 halves to 1200x540. 2340x1080
    /// would halve to 1170x540, but it matches the configured 1080x2340 turned on its side, so its
    /// low resolution is turned as well and gives 1560x720.
    /// </summary>
    [Theory]
    [InlineData(1000, 600, 1000, 600)]    // narrower than the threshold: kept
    [InlineData(2400, 1080, 1200, 540)]   // halved
    [InlineData(2340, 1080, 1560, 720)]   // a configured screen: its own low resolution
    public void The_low_resolution_halves_wide_screens_unless_a_configuration_names_the_screen(int width, int height, int lowWidth, int lowHeight)
    {
        backend.DisplaySize = new Vector2(width, height);
        // With runs while the argument is being built, so the configuration is in the list before
        // the component joins the scene object.
        var quality = new SceneObject("Quality", host).AddComponent(new GameQuality { minWidthForHalfScaleResolution = 1200 }.With(new LowResolutionConf
        {
            impactedDevices = "tall phones",
            regularResolution = (1080, 2340),
            lowResolution = (720, 1560),
        }));
        Assert.Equal((lowWidth, lowHeight), quality.GetLowResolution());
        host.RunFrame();   // started: the stored switch is off, so the low resolution applies
        Assert.Equal(new Vector2(lowWidth, lowHeight), backend.FullscreenResolution);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.1f, false)]
    [InlineData(0.11f, true)]
    [InlineData(1f, true)]
    public void Interface_sounds_are_silent_at_an_effects_volume_of_a_tenth_or_less(float volume, bool plays)
    {
        // The volume is stored before any sound is asked for. The limit itself is silent: 0.1
        // plays nothing and 0.11 plays all three sounds below.
        PlayerPrefs.SetFloat("SFXVolume", volume);
        var sounds = SoundEffectsController.Get(host);
        sounds.PlayButtonClickSound();
        ((Game.Client.IMatchSounds)sounds).PlayUnitPickSound();   // board input plays through the same controller
        Engine.Ui.Button.ClickSound!();                   // and so does every button
        Assert.Equal(plays ? 3 : 0, sounds.PlayedCount);
    }

    [Fact]
    public void A_second_looper_stays_silent_while_the_first_plays_and_can_play_once_it_stops()
    {
        // 1 s at 1 kHz: a 0.2 s intro, then a loop from 0.2 s to 0.8 s.
        var clip = new AudioClip("Tune", new float[1000], 1000, 200, 800);
        var first = MusicLooper.Create(new SceneObject("First", host), clip);
        var second = MusicLooper.Create(new SceneObject("Second", host), clip);
        first.StartPlaying();
        second.StartPlaying();
        host.RunFrame();
        Assert.Same(first, MusicLooper.CurrentlyPlaying);
        Assert.True(first.AudioSource1!.IsPlaying);
        Assert.False(second.AudioSource1!.IsPlaying || second.AudioSource2!.IsPlaying);
        // Samples divided by the rate: 200 / 1000 = 0.2 s of intro, then (800 - 200) / 1000 = 0.6
        // s of loop.
        Assert.Equal(0.2f, first.startLoopTime, 4);
        Assert.Equal(0.6f, first.loopDuration, 4);

        // The loop hands over between the two players: player 2 first, then player 1.
        Assert.Equal(2, first.LastScheduledPlayer);
        // Twenty frames at 1/60 s add about 0.33 s to the frame already run, which passes the 0.2
        // s intro but not the loop end at 0.8 s. The next pass is therefore already scheduled on
        // player 1.
        for (int i = 0; i < 20; i++) host.RunFrame();   // past the intro
        Assert.Equal(1, first.LastScheduledPlayer);

        // Stopping clears the static CurrentlyPlaying, which is what lets the second looper's new
        // StartPlaying call succeed.
        first.StopPlaying();
        Assert.Null(MusicLooper.CurrentlyPlaying);
        Assert.False(first.AudioSource1.IsPlaying || first.AudioSource2!.IsPlaying);
        second.StartPlaying();
        host.RunFrame();
        Assert.Same(second, MusicLooper.CurrentlyPlaying);
        Assert.True(second.AudioSource1.IsPlaying);
        second.StopPlaying();
    }

    [Fact]
    public void An_unknown_colour_is_refused_and_the_colour_blind_table_keeps_hints_apart()
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => GameColorManager.GetColor((GameColor)13));
        Assert.Equal("color", error.ParamName);
        // Only the start is compared, because ArgumentOutOfRangeException appends the parameter
        // name to its message.
        Assert.StartsWith("Expected color does not exist", error.Message);
        try
        {
            var standardGood = GameColorManager.GetColor(GameColor.Green);
            GameColorManager.ColorBlindSafe = true;
            var good = GameColorManager.GetColor(GameColor.Green);
            var bad = GameColorManager.GetColor(GameColor.Red);
            Assert.NotEqual(standardGood, good);
            // Red-green blindness leaves mostly the blue-yellow axis: the two hints must differ there.
            Assert.True(Math.Abs(good.B - bad.B) > 150, $"good {good} and bad {bad} are too close in blue");
        }
        finally
        {
            GameColorManager.ColorBlindSafe = false;
        }
    }
}

internal static class GameQualityTestExtensions
{
    /// <summary>
    /// Returns the same instance, so a configuration can be added inside an expression; a
    /// collection initializer would do this only for a list set in the same object initializer.
    /// </summary>
    public static GameQuality With(this GameQuality quality, LowResolutionConf conf)
    {
        quality.lowResolutionConfs.Add(conf);
        return quality;
    }
}
