using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Frontend;

/// <summary>The home screen: the online games (quick, private by code), the solo game, the statistics and quitting. Built by <see cref="Build"/> for the "HomeScreen" scene.</summary>
public sealed class HomeScreen : Component
{
    public Button? firstButton;

    protected override bool WantsUpdate => false;

    // The desktop never dims the screen on its own, so there is no sleep setting to give back here.
    protected override void Start()
    {
        if (firstButton is not null) Host.Ui.SetFocus(firstButton);
        if (Modes.Online.OnlineAutoPlay.IsOn) StartRoutine(Modes.Online.OnlineAutoPlay.FromHomeScreen(GetComponent<SceneNavigation>()!));
        else if (Modes.Solo.SoloPlayScene.AutoPlay) StartRoutine(AutoStart());
    }

    /// <summary>The demo run goes on to the solo game by itself.</summary>
    private System.Collections.IEnumerator AutoStart()
    {
        yield return Wait.Seconds(1.5f);
        GetComponent<SceneNavigation>()?.SoloGame();
    }

    public static void Build(Scene scene)
    {
        var canvas = FrontendUi.Screen(FrontendUi.Text("Home", "Title"), FrontendUi.Text("Home", "Tagline"));
        var navigation = canvas.AddComponent<SceneNavigation>();
        var home = canvas.AddComponent<HomeScreen>();
        var anchor = new Vector2(0.5f, 0f);
        // Online play first: it is the game's main mode.
        home.firstButton = FrontendUi.Button(canvas.Transform, FrontendUi.Text("Online", "QuickGame"), navigation.QuickGame, anchor, new Vector2(0, 140), new Vector2(380, 60), "Quick Game Button", 28);
        FrontendUi.Button(canvas.Transform, FrontendUi.Text("Online", "CreateGame"), navigation.CreateGame, anchor, new Vector2(-200, 214), new Vector2(380, 60), "Create Game Button", 24);
        FrontendUi.Button(canvas.Transform, FrontendUi.Text("Online", "JoinGame"), navigation.JoinGame, anchor, new Vector2(200, 214), new Vector2(380, 60), "Join Game Button", 24);
        FrontendUi.Button(canvas.Transform, FrontendUi.Text("Home", "SoloGame"), navigation.SoloGame, anchor, new Vector2(0, 300), new Vector2(380, 60), "Solo Button", 28);
        FrontendUi.Button(canvas.Transform, FrontendUi.Text("Puzzles", "Title"), Modes.Puzzle.PuzzleScenes.LoadSelection, anchor, new Vector2(0, 370), new Vector2(380, 60), "Puzzles Button", 28);
        FrontendUi.Button(canvas.Transform, FrontendUi.Text("Home", "Statistics"), navigation.Stats, anchor, new Vector2(0, 440), new Vector2(380, 60), "Stats Button", 28);
        FrontendUi.Button(canvas.Transform, FrontendUi.Text("Home", "Quit"), navigation.Quit, anchor, new Vector2(0, 510), new Vector2(380, 60), "Quit Button", 28);
        FrontendUi.Label(canvas.Transform, FrontendUi.Text("Home", "KeysHint"), 18, new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(1200, 30), FrontendUi.Muted, "Keys Hint");
        canvas.AddComponent<MenuKeys>().onBack = navigation.Quit;
        _ = scene;
    }
}
