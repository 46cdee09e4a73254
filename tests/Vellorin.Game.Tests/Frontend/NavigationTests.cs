/*
 * Checks the ways between screens: from the home screen by pointer and keyboard, and through the
 * methods of SceneNavigation. Each test that opens screens starts a FrontendRig, which is already
 * on the home screen, and waits for every scene to be active and fully loaded before sending more
 * input. Destinations pairs each navigation method with the scene it should reach and its effect
 * on the game mode. RegisterStandIns supplies plain scenes for names that are not registered yet,
 * and the address check needs no host at all.
 */
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Frontend;
using Vellorin.Game.Tests.Solo;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Frontend;

[Collection(SoloTestsCollection.Name)]
public sealed class NavigationTests
{
    [Fact]
    public void Every_screen_is_reached_from_home_by_pointer_and_by_keyboard_and_left_back_home()
    {
        using var rig = new FrontendRig();
        var home = rig.Find<HomeScreen>();
        // Only the modes whose scenes exist have a button.
        Assert.Equal(["Quick Game Button", "Create Game Button", "Join Game Button", "Solo Button", "Tutorial Button", "Puzzle Button", "Expedition Button", "Shop Button", "Units Button", "Stats Button", "Replays Button", "Settings Button", "Quit Button"], home.entryButtons.Keys);
        Assert.False(home.NewVersionButton!.ActiveSelf);

        // Pointer: every screen, left by its back button.
        foreach (var (entry, scene) in new[] { ("Quick Game Button", SceneNames.Matchmaking), ("Create Game Button", SceneNames.CreateGame), ("Join Game Button", SceneNames.JoinGame), ("Solo Button", SceneNames.MatchmakingSolo), ("Puzzle Button", SceneNames.PuzzleLevelSelection), ("Shop Button", SceneNames.ShopScreen), ("Units Button", SceneNames.UnitsDetails), ("Stats Button", SceneNames.Stats), ("Replays Button", Vellorin.Game.Presentation.Replay.ReplaysScreen.SceneName), ("Settings Button", SceneNames.Settings) })
        {
            // The entry buttons exist on the home screen only, so each round has to end there
            // before the next can begin.
            rig.Click(rig.Button(entry));
            rig.WaitForScene(scene);
            // Screens name their back button either "Back Button" or "Back"; the first name is
            // tried, and the second is used when it is missing.
            rig.Click(SceneObject.Find("Back Button") is null ? rig.Button("Back") : rig.Button("Back Button"));
            rig.WaitForScene(SceneNames.HomeScreen);
        }

        // Keyboard: the focus starts on the first mode; the arrows move across and down the columns.
        Assert.Same(rig.Button("Quick Game Button"), rig.Host.Ui.Focused);
        rig.Tap(Key.Right);
        Assert.Same(rig.Button("Shop Button"), rig.Host.Ui.Focused);
        rig.Tap(Key.Down);
        Assert.Same(rig.Button("Units Button"), rig.Host.Ui.Focused);
        rig.Tap(Key.Enter);
        rig.WaitForScene(SceneNames.UnitsDetails);
        var units = rig.Find<UnitsDetailsScreen>();
        rig.Tap(Key.N);
        // One press of N moves from the first unit, index 0, to index 1.
        Assert.Equal(1, units.ChosenIndex);
        rig.Tap(Key.Digit3);
        // The digit keys choose the visual level directly.
        Assert.Equal(3, units.currentUnitVisualLevel);
        rig.Tap(Key.Escape);
        rig.WaitForScene(SceneNames.HomeScreen);

        foreach (var (entry, scene) in new[] { ("Solo Button", SceneNames.MatchmakingSolo), ("Puzzle Button", SceneNames.PuzzleLevelSelection), ("Shop Button", SceneNames.ShopScreen), ("Stats Button", SceneNames.Stats) })
        {
            // TabTo fails the test if the button does not get the focus within 40 presses, so this
            // also proves that Tab can reach it.
            rig.TabTo(rig.Button(entry));
            rig.Tap(Key.Enter);
            rig.WaitForScene(scene);
            rig.Tap(Key.Escape);
            rig.WaitForScene(SceneNames.HomeScreen);
        }

        // Quitting asks first, by Esc or by the button; Esc cancels the question, Enter confirms it.
        rig.Tap(Key.Escape);
        Assert.NotNull(ModalDialog.CurrentlyOpenModal);
        // The dialog takes this second Esc as its cancel answer, so the question closes instead of
        // being asked again.
        rig.Tap(Key.Escape);
        Assert.Null(ModalDialog.CurrentlyOpenModal);
        Assert.Equal(SceneNames.HomeScreen, rig.Scene);
        Assert.False(rig.Host.QuitRequested);
        rig.Click(rig.Button("Quit Button"));
        Assert.NotNull(ModalDialog.CurrentlyOpenModal);
        rig.Tap(Key.Enter);
        // Confirming only sets the flag on the host, which is what the test can observe without
        // ending its own process.
        Assert.True(rig.Host.QuitRequested);
    }

    /// <summary>
    /// Each row holds a method name, the scene it must reach, and whether it switches the game mode
    /// to Vellorin. Using nameof makes a renamed method fail at compile time rather than in the
    /// reflection call.
    /// </summary>
    public static TheoryData<string, string, bool> Destinations => new()
    {
        { nameof(SceneNavigation.HomeScreen), SceneNames.HomeScreen, false },
        { nameof(SceneNavigation.QuickGame), SceneNames.Matchmaking, true },
        { nameof(SceneNavigation.CreateCustom), SceneNames.CreateGame, true },
        { nameof(SceneNavigation.JoinCustom), SceneNames.JoinGame, true },
        { nameof(SceneNavigation.SoloGame), SceneNames.MatchmakingSolo, true },
        { nameof(SceneNavigation.Tutorial), SceneNames.Tutorial, false },
        { nameof(SceneNavigation.PuzzleLevelSelection), SceneNames.PuzzleLevelSelection, false },
        { nameof(SceneNavigation.Expedition), SceneNames.ExpeditionGame, false },
        { nameof(SceneNavigation.ExpeditionFight), SceneNames.ExpeditionFight, false },
        { nameof(SceneNavigation.Shop), SceneNames.ShopScreen, false },
        { nameof(SceneNavigation.Stats), SceneNames.Stats, false },
        { nameof(SceneNavigation.UnitsInfo), SceneNames.UnitsDetails, false },
    };

    /// <summary>The modes other branches build are stand-in scenes here: each method reaches its scene through the loading scene.</summary>
    [Theory]
    [MemberData(nameof(Destinations))]
    public void Each_navigation_method_loads_its_scene_through_the_loading_scene(string method, string scene, bool setsVellorinMode)
    {
        using var rig = new FrontendRig(extraScenes: RegisterStandIns);
        // Starting from Puzzle makes both outcomes visible: methods that set the mode change it to
        // Vellorin, the others must leave Puzzle untouched.
        MatchSetup.Current.gameMode = GameMode.Puzzle;
        var loaded = new List<string>();
        // Subscribed after the rig has reached the home screen, so the list starts with the change
        // under test.
        rig.Host.Scenes.SceneLoaded += (s, _) => loaded.Add(s.Name);
        var navigation = rig.Find<SceneNavigation>();
        // The methods are called by name without arguments; a name that is not found gives null
        // and fails the test here.
        typeof(SceneNavigation).GetMethod(method)!.Invoke(navigation, null);
        rig.WaitForScene(scene);
        Assert.Equal([SceneNames.LoadingScene, scene], loaded);
        Assert.Equal(setsVellorinMode ? GameMode.Vellorin : GameMode.Puzzle, MatchSetup.Current.gameMode);

        // Reload runs the last change again.
        loaded.Clear();
        // Reload is called on a new component, not the one that made the change, so the last
        // change must be remembered outside the single instance.
        new SceneObject("Navigation", rig.Host).AddComponent<SceneNavigation>().Reload();
        rig.WaitForScene(scene);
        Assert.Equal([SceneNames.LoadingScene, scene], loaded);
    }

    [Fact]
    public void A_mode_gets_its_home_button_once_its_scene_is_registered_and_the_button_leads_there()
    {
        using var rig = new FrontendRig(extraScenes: RegisterStandIns);
        var home = rig.Find<HomeScreen>();
        // Compares order as well as content: the keys have to come in the order the home screen
        // lists its buttons.
        Assert.Equal(
            ["Quick Game Button", "Create Game Button", "Join Game Button", "Solo Button", "Tutorial Button", "Puzzle Button", "Expedition Button", "Shop Button", "Units Button", "Stats Button", "Replays Button", "Settings Button", "Quit Button"],
            home.entryButtons.Keys);
        rig.Click(rig.Button("Join Game Button"));
        rig.WaitForScene(SceneNames.JoinGame);
    }

    /// <summary>
    /// Only the http and https schemes pass. Other schemes, plain text and an empty address are
    /// refused, so they never reach the browser.
    /// </summary>
    [Theory]
    [InlineData("https://chat.example/vellorin", true)]
    [InlineData("http://chat.example", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("xdg-open evil", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_opened_in_the_browser(string address, bool opened) =>
        Assert.Equal(opened, SceneNavigation.IsWebAddress(address));

    /// <summary>
    /// Passed to the rig as extraScenes, which runs after the game's own scenes are registered.
    /// Names already taken are skipped, so real screens stay in place and only the gaps are filled.
    /// </summary>
    private static void RegisterStandIns(SceneManager scenes)
    {
        foreach (string name in new[] { SceneNames.Matchmaking, SceneNames.CreateGame, SceneNames.JoinGame, SceneNames.Tutorial, SceneNames.PuzzleLevelSelection, SceneNames.ExpeditionGame, SceneNames.ExpeditionFight }.Where(n => !scenes.IsRegistered(n)))
        {
            // A stand-in with a way back, so the keys and the loader see an ordinary screen.
            scenes.Register(name, _ => Engine.Ui.UiBuilder.Canvas("UI").AddComponent<SceneNavigation>());
        }
    }
}
