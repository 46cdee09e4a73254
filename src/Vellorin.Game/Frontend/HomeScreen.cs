using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Frontend;

/// <summary>The home screen: the solo game, the statistics and quitting. Built by <see cref="Build"/> for the "HomeScreen" scene.</summary>
public sealed class HomeScreen : Component
{
    public Button? firstButton;

    protected override bool WantsUpdate => false;

    // The desktop never dims the screen on its own, so there is no sleep setting to give back here.
    protected override void Start()
    {
        if (firstButton is not null) Host.Ui.SetFocus(firstButton);
        if (Modes.Solo.SoloPlayScene.AutoPlay) StartRoutine(AutoStart());
    }

    /// <summary>The demo run goes on to the solo game by itself.</summary>
    private System.Collections.IEnumerator AutoStart()
    {
        yield return Wait.Seconds(1.5f);
        firstButton?.Press();
    }

    public static void Build(Scene scene)
    {
        var canvas = FrontendUi.Screen(FrontendUi.Text("Home", "Title"), FrontendUi.Text("Home", "Tagline"));
        FrontendUi.FollowInterfaceScale(canvas);
        var navigation = canvas.AddComponent<SceneNavigation>();
        var home = canvas.AddComponent<HomeScreen>();
        // A column centred below the title band, so it still fits when the interface is drawn larger.
        var anchor = new Vector2(0.5f, 0.5f);
        var size = new Vector2(380, 54);
        home.firstButton = FrontendUi.Button(canvas.Transform, FrontendUi.Text("Home", "SoloGame"), navigation.SoloGame, anchor, new Vector2(0, -90), size, "Solo Button", 28);
        FrontendUi.Button(canvas.Transform, FrontendUi.Text("Puzzles", "Title"), Modes.Puzzle.PuzzleScenes.LoadSelection, anchor, new Vector2(0, -30), size, "Puzzles Button", 28);
        FrontendUi.Button(canvas.Transform, FrontendUi.Text("Home", "Statistics"), navigation.Stats, anchor, new Vector2(0, 30), size, "Stats Button", 28);
        FrontendUi.Button(canvas.Transform, FrontendUi.Text("Settings", "OpenSettings"), navigation.Settings, anchor, new Vector2(0, 90), size, "Settings Button", 28);
        FrontendUi.Button(canvas.Transform, FrontendUi.Text("Home", "Quit"), navigation.ConfirmQuit, anchor, new Vector2(0, 150), size, "Quit Button", 28);
        FrontendUi.Label(canvas.Transform, FrontendUi.Text("Home", "KeysHint"), 18, new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(1200, 30), FrontendUi.Muted, "Keys Hint");
        canvas.AddComponent<MenuKeys>().onBack = navigation.ConfirmQuit;
        Settings.FrontendMusic.Add(scene);
    }
}
