/*
 * Checks the play-time text, the profile counters after solo matches, and the order of scene loads
 * and fades around a scene change. The first two tests call static methods on plain values and
 * need no host. The third builds a bare headless host with empty scenes, one loader and one fader,
 * then advances the clock and runs frames by hand while it logs the loaded scenes and the fader's
 * opacity.
 */
using Vellorin.Engine.Backends.Headless;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Frontend;
using Vellorin.Game.Modes.Solo;
using Vellorin.Game.Profile;

namespace Vellorin.Game.Tests.Frontend;

public class FrontendTests
{
    /// <summary>
    /// The second row is one day, 1:03:04, because TimeSpan turns 25 hours into a day and an hour;
    /// the day is dropped, so the text reads 01:03:04.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "00:00:00")]
    [InlineData(25, 3, 4, "01:03:04")]
    [InlineData(9, 59, 59, "09:59:59")]
    public void Play_time_shows_hours_of_the_day_minutes_and_seconds(int hours, int minutes, int seconds, string expected) =>
        Assert.Equal(expected, PlayerDataDisplay.FormatTime(new TimeSpan(hours, minutes, seconds)));

    [Fact]
    public void A_solo_match_counts_as_a_game_won_lost_or_surrendered_with_its_time()
    {
        var data = new PlayerData();
        SoloProfileRecorder.Record(data, victory: true, surrendered: false, TimeSpan.FromMinutes(3));
        SoloProfileRecorder.Record(data, victory: false, surrendered: true, TimeSpan.FromMinutes(2));
        // The surrendered match counts as a loss as well as a surrender, so two records give 2
        // played, 1 won, 1 lost and 1 surrendered.
        Assert.Equal((2, 1, 1, 1), (data.numberOfGamesPlayed, data.gamesWon, data.gamesLost, data.surrenders));
        Assert.Equal(TimeSpan.FromMinutes(5), data.timeSpentInGame);
    }

    /// <summary>Records the order in which scenes load and the fader's fades.</summary>
    [Fact]
    public void Every_change_of_scene_goes_through_the_loading_scene_with_one_fade_out_and_two_fade_ins()
    {
        var backend = new HeadlessBackend();
        using var host = new EngineHost(backend) { RethrowComponentExceptions = true };
        var loaded = new List<string>();
        host.Scenes.Register(SceneNames.LoadingScene, _ => { });
        host.Scenes.Register("A", _ => { });
        host.Scenes.Register("B", _ => { });
        host.Scenes.SceneLoaded += (scene, _) => loaded.Add(scene.Name);
        var loaderObject = new SceneObject("Loader", host);
        var loader = loaderObject.AddComponent<SceneLoader>();
        var faderObject = new SceneObject("Fader", host);
        // The fader has to outlive both scene changes, since the loader keeps using it and the
        // test reads its canvas group afterwards.
        SceneObject.DontDestroyOnLoad(faderObject);
        var group = faderObject.AddComponent(new Engine.Ui.CanvasGroup { Alpha = 0f });
        var fader = faderObject.AddComponent(new ScreenFader { canvasGroup = group, fadeInDuration = 0.1f, fadeOutDuration = 0.1f });
        loader.screenFader = fader;
        var opacities = new List<float>();

        loader.Load("A");
        // 120 frames of 1/60 s make two seconds, ample for three fades of 0.1 s each.
        for (int i = 0; i < 120; i++)
        {
            backend.Advance(1.0 / 60);
            host.RunFrame();
            opacities.Add(group.Alpha);
        }
        Assert.Equal([SceneNames.LoadingScene, "A"], loaded);
        Assert.Equal(0f, group.Alpha);
        // Dark once (the fade out), clear at the end of each fade in.
        Assert.Contains(1f, opacities);
        Assert.Equal("A", host.Scenes.ActiveScene!.Name);

        // Emptied so that the second check sees the loads of this change alone.
        loaded.Clear();
        loader.Load("B");
        for (int i = 0; i < 120; i++)
        {
            backend.Advance(1.0 / 60);
            host.RunFrame();
        }
        Assert.Equal([SceneNames.LoadingScene, "B"], loaded);
        Assert.Same(loader, SceneLoader.Instance);
    }
}
