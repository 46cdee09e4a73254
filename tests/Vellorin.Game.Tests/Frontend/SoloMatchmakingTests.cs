/*
 * Takes the solo matchmaking screen from hero choice to the loaded match. The test registers the
 * front-end scenes on a SoloRig, loads the screen, presses play and then reads the static
 * MatchSetup and the stored nickname. Since these are process-wide, the fixture gives each test
 * its own preferences file and Dispose clears the nickname.
 */
using Vellorin.Engine.Backends.Headless;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Settings;
using Vellorin.Game.Profile;
using Vellorin.Game.Frontend;
using Vellorin.Game.Modes.Solo;
using Vellorin.Game.Tests.Solo;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Frontend;

[Collection(SoloTestsCollection.Name)]
public sealed class SoloMatchmakingTests : IDisposable
{
    private readonly Profile.TempFolder folder = new();

    public SoloMatchmakingTests() => PlayerPrefs.StoragePath = folder.File("prefs.json");

    public void Dispose()
    {
        // The path leaves prefs.json before the nickname is cleared, and the folder goes last
        // because both paths lie in it.
        PlayerPrefs.StoragePath = folder.File("unused.json");
        PlayerPrefsUtil.PlayerNickname = "";
        folder.Dispose();
    }

    [Fact]
    public void Choosing_a_hero_enables_play_which_fills_the_set_up_and_loads_the_solo_match()
    {
        using var rig = new SoloRig(seed: 4);
        FrontendScenes.Register(rig.Host.Scenes, rig.Catalog.Board);
        rig.Host.Scenes.Load(SceneNames.MatchmakingSolo);
        rig.Step(2);
        // The UI lookup runs only if the expected scene is active; otherwise null makes the next
        // assertion fail.
        var screen = rig.Host.Scenes.ActiveScene!.Name == SceneNames.MatchmakingSolo ? FindMatchmaking() : null;
        Assert.NotNull(screen);
        Assert.False(screen.playButton!.Interactable);
        Assert.False(screen.heroDetailsPanel!.SceneObject.ActiveSelf);

        HeroData hero = rig.Hero(2);
        screen.SelectHero(hero);
        screen.SelectDifficulty(SoloDifficulty.Hard);
        Assert.True(screen.playButton.Interactable);
        // Set without a change notification, so the press itself must read the field; the spaces
        // around the name are trimmed.
        screen.usernameInput!.SetTextWithoutNotify("  Ana ");
        screen.playButton.Press();
        Assert.Same(hero, MatchSetup.Current.allyHero);
        Assert.Contains(MatchSetup.Current.enemyHero, rig.Catalog.Heroes.allHeroData);
        Assert.Equal("Ana", MatchSetup.Current.allyUsername);
        // The typed name is kept for the next visit and the statistics.
        Assert.Equal("Ana", PlayerPrefs.GetString("PlayerNickname"));
        Assert.Equal("Ana", PlayerPrefsUtil.PlayerNickname);
        Assert.Equal(SoloDifficulty.Hard, MatchSetup.Difficulty);
        Assert.False(screen.playButton.Interactable);

        rig.Step(3);
        Assert.Equal(SceneNames.SoloPlay, rig.Host.Scenes.ActiveScene!.Name);
        // The difficulty is static and would otherwise stay Hard for later tests.
        MatchSetup.Difficulty = SoloDifficulty.Normal;
    }

    private static SoloMatchmaking? FindMatchmaking() => SceneObject.FindWithTag("UI")?.GetComponent<SoloMatchmaking>();
}
