using Vellorin.Game.Modes;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Settings;
using Vellorin.Engine.Ui;
using Vellorin.Game.Frontend;
using Vellorin.Game.Modes.Solo;
using Vellorin.Game.Profile;
using Vellorin.Game.Tests.Profile;
using Vellorin.Game.Tests.Solo;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Frontend;

/// <summary>The whole way of a new player with the keyboard only: home, hero choice, a match, the menu, the banner and back home.</summary>
[Collection(SoloTestsCollection.Name)]
public sealed class KeyboardJourneyTests : IDisposable
{
    private readonly TempFolder folder = new();

    public KeyboardJourneyTests()
    {
        PersistentDataFolder.Path = folder.Path;
        PlayerPrefs.StoragePath = folder.File("prefs.json");
    }

    public void Dispose()
    {
        PersistentDataFolder.UseDefault();
        PlayerPrefs.StoragePath = folder.File("unused.json");
        MatchSetup.Current = new StaticData();
        folder.Dispose();
    }

    [Fact]
    public void A_new_player_starts_a_match_recruits_surrenders_and_comes_back_home_with_the_keyboard()
    {
        using var rig = new SoloRig(seed: 9);
        FrontendScenes.Register(rig.Host.Scenes, rig.Catalog.Board);
        GameServices.Start(rig.Host);
        SceneLoader.Instance!.Load(SceneNames.HomeScreen);
        var keys = rig.Backend.ScriptedInput;
        void Tap(Key key)
        {
            keys.Tap(key);
            rig.Step();
            rig.Step();
        }
        void WaitForScene(string name) => rig.RunUntil(() => rig.Host.Scenes.ActiveScene?.Name == name && !SceneLoader.Instance!.IsLoading, 600);

        WaitForScene(SceneNames.HomeScreen);
        Assert.True(SceneObject.FindWithTag("UI")!.GetComponent<TutorialOffer>()!.IsShown);
        Tap(Key.Escape);                                           // "Not now" to the first-start tutorial offer
        var solo = SceneObject.Find("Solo Button")!.GetComponent<Button>()!;
        for (int i = 0; i < 20 && rig.Host.Ui.Focused != solo; i++) Tap(Key.Tab);   // other modes may come first
        Tap(Key.Enter);
        WaitForScene(SceneNames.MatchmakingSolo);
        Tap(Key.Enter);                                            // the first hero has the focus
        var choice = SceneObject.FindWithTag("UI")!.GetComponent<SoloMatchmaking>()!;
        Assert.NotNull(choice.heroDetailsPanel!.HeroData);
        // The hero details' cards and the three difficulty buttons come before Play.
        for (int i = 0; i < 40 && rig.Host.Ui.Focused != choice.playButton; i++) Tap(Key.Tab);
        Tap(Key.Enter);
        WaitForScene(SceneNames.SoloPlay);

        var controller = SceneObject.FindWithTag("GameController")!.GetComponent<SoloGameController>()!;
        var panel = controller.ui!;
        rig.RunUntil(() => panel.IsRecruiting, 1200);
        Tap(Key.Digit1);
        Tap(Key.Up);
        Tap(Key.R);                                                // the first card on the cursor's tile
        Assert.Equal(new BoardPosition(2, 1), Assert.Single(controller.board!.BoardState.GetUnits(Factions.Ally)).Position);
        Tap(Key.Space);                                            // the screen's end-turn key: recruits are left, so it asks
        Assert.NotNull(ModalDialog.CurrentlyOpenModal);
        Assert.True(panel.IsRecruiting);
        Tap(Key.Enter);                                            // "End turn"
        rig.RunUntil(() => !panel.IsRecruiting, 60);

        Tap(Key.Escape);                                           // the menu, Resume focused
        var overlay = SceneObject.Find("Match Overlay")!;
        var menu = overlay.GetComponent<UI_MainMenu>()!;
        Assert.True(menu.IsOpen);
        Assert.Equal(0f, rig.Host.Time.TimeScale);
        Tap(Key.Tab);                                              // Surrender
        Tap(Key.Enter);
        Assert.False(controller.IsOver);                           // asked first
        Tap(Key.Enter);                                            // "Surrender"
        rig.RunUntil(() => controller.IsOver, 600);
        Assert.False(controller.PlayerWon);
        Assert.Equal(1f, rig.Host.Time.TimeScale);

        var screen = overlay.GetComponent<MatchScreen>()!;
        Assert.True(screen.IsBannerShown);
        Tap(Key.Tab);                                              // from "Play again" to "Home screen"
        Tap(Key.Enter);
        WaitForScene(SceneNames.HomeScreen);

        PlayerData profile = PlayerDataManager.Instance!.PlayerData;
        Assert.Equal((1, 0, 1, 1), (profile.numberOfGamesPlayed, profile.gamesWon, profile.gamesLost, profile.surrenders));
    }
}
