using Vellorin.Game.Modes;
using System.Numerics;
using Vellorin.Engine.Audio;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Client;
using Vellorin.Game.Frontend;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Solo;

/// <summary>The "SoloPlay" scene: the board, the match display, the recruitment panel, the in-match menu and the controller.</summary>
public static class SoloPlayScene
{
    /// <summary>Set by the demo run: a scripted player plays the match on the real screen, slowly enough to watch.</summary>
    public static bool AutoPlay { get; set; }

    public static void Build(Scene scene, BoardSettings settings) => BuildOnMatchScreen(scene, settings);

    /// <summary>The match set-up, or the first two heroes when the scene is started on its own.</summary>
    private static StaticData Setup()
    {
        StaticData setup = MatchSetup.Current;
        if (setup.allyHero is null || setup.enemyHero is null)
        {
            List<HeroData> heroes = HeroesData.Instance.allHeroData;
            setup.allyHero ??= heroes[0];
            setup.enemyHero ??= heroes[Math.Min(1, heroes.Count - 1)];
            if (setup.allyUsername.Length == 0) setup.allyUsername = Profile.PlayerPrefsUtil.PlayerNickname.Length > 0 ? Profile.PlayerPrefsUtil.PlayerNickname : "Newbie";
        }
        return setup;
    }

    /// <summary>The match on the animated board with the match screen's panel; the menu, the banner and the music are ours.</summary>
    public static void BuildOnMatchScreen(Scene scene, BoardSettings settings)
    {
        EngineHost host = scene.Host;
        StaticData setup = Setup();
        LocalMatchScreen local = LocalMatchScreen.Build(scene, settings);
        var (boardInput, screen, menu, canvas) = (local.BoardInput, local.Screen, local.Menu, local.Canvas);

        SoloMatch match = SoloMatch.BuildOnMatchScreen(settings, setup.allyHero!, setup.enemyHero!, setup.allyUsername, MatchSetup.Difficulty, local);
        var keys = canvas.AddComponent(new SoloKeyboardControls { board = boardInput, panel = match.Panel });
        keys.inputBlocked = () => menu.IsOpen || screen.IsBannerShown;
        // On the panel's canvas, which keeps its size, so the hero plates growing with the interface leave it clear.
        FrontendUi.Label(local.Ui.SceneObject.Transform, FrontendUi.Text("Solo", "MatchKeys"), 16, new Vector2(0.5f, 0f), new Vector2(0, 62), new Vector2(900, 24), FrontendUi.Muted, "Keys Hint");
        FinishWiring(host, match, menu, screen);
        // The live match explains each of its battles, as the replay viewer does.
        Presentation.Replay.BattleSummaryPanel.Build(local, local.Replay, match.Phases);
        match.Controller.MatchEnded += won => local.KeepReplay("Solo", setup.allyHero!, setup.allyUsername, setup.enemyHero!, match.Controller.enemyNicknameString.GetLocalizedString(), won);
    }

    private static void FinishWiring(EngineHost host, SoloMatch match, UI_MainMenu menu, MatchScreen screen)
    {
        var recorder = match.Controller.SceneObject.AddComponent<SoloProfileRecorder>();
        recorder.controller = match.Controller;
        menu.onSurrender = () =>
        {
            recorder.MarkSurrender();
            match.Controller.Surrender();
        };
        // Leaving mid-match is giving up: it is counted and saved before the home screen loads.
        menu.onQuitMatch = menu.onSurrender;
        screen.turnSource = () => match.Controller.turnId;
        if (AutoPlay)
        {
            var player = new SceneObject("Auto Player", host).AddComponent<SoloAutoPlayer>();
            player.panel = match.Panel;
            player.phases = match.Phases;
            player.board = match.Logic;
            player.secondsBetweenMoves = 0.6f;
            // The demo is watched, not played: it runs faster than a match at a person's pace.
            host.Time.TimeScale = 3f;
        }
    }
}
