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

    /// <summary>The plain board and panel instead of the match screen (no animations); tests and slow machines.</summary>
    public static bool UseSimpleScreen { get; set; }

    public static void Build(Scene scene, BoardSettings settings)
    {
        if (UseSimpleScreen) BuildSimple(scene, settings);
        else BuildOnMatchScreen(scene, settings);
    }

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
        LocalizedText.SetResolver(static (table, key, args) => Engine.L10n.Localization.GetString(table, key, args));
        var parts = Presentation.MatchScene.Build(host, settings.numberOfColumns, settings.numberOfRows, UnitsData.Instance.allUnitData, withSound: true, unitPoolSize: 3);
        var camera = SceneObject.FindWithTag(CameraComponent.MainCameraTag)!;
        camera.Transform.LocalPosition = new Vector3(0f, 8.9f, -6.3f);
        camera.Transform.LookAt(new Vector3(0f, 0f, -1.1f));
        var boardInput = parts.Board.SceneObject.AddComponent<BoardInput>();
        parts.Board.SceneObject.AddComponent<UnselectAllOnPointerDown>();
        TutorialUi ui = MatchScreenBuilder.Build(host);

        SceneObject canvas = UiBuilder.Canvas("Solo Overlay", sortOrder: 20);
        canvas.Tag = SceneObject.Untagged;
        var screen = canvas.AddComponent<SoloMatchScreen>();
        screen.matchUi = ui;
        UI_MainMenu menu = BuildMenu(canvas, listenToCancel: false);
        BuildBanner(canvas, screen);
        BuildMusic(host, screen);

        SoloMatch match = SoloMatch.BuildOnMatchScreen(settings, setup.allyHero!, setup.enemyHero!, setup.allyUsername, MatchSetup.Difficulty, parts, ui, boardInput, screen);
        MatchKeyboardShortcuts.requestMatchMenu = menu.Toggle;
        var keys = canvas.AddComponent(new SoloKeyboardControls { board = boardInput, panel = match.Panel });
        keys.inputBlocked = () => menu.IsOpen || screen.IsBannerShown;
        FrontendUi.Label(canvas.Transform, FrontendUi.Text("Solo", "MatchKeys"), 16, new Vector2(0.5f, 0f), new Vector2(0, 62), new Vector2(900, 24), FrontendUi.Muted, "Keys Hint");
        FinishWiring(host, match, menu, screen);
    }

    private static void FinishWiring(EngineHost host, SoloMatch match, UI_MainMenu menu, SoloMatchScreen screen)
    {
        var recorder = match.Controller.SceneObject.AddComponent<SoloProfileRecorder>();
        recorder.controller = match.Controller;
        menu.onSurrender = () =>
        {
            recorder.MarkSurrender();
            match.Controller.Surrender();
        };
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

    public static void BuildSimple(Scene scene, BoardSettings settings)
    {
        EngineHost host = scene.Host;
        StaticData setup = Setup();
        var centre = new Vector3((settings.numberOfColumns - 1) / 2f, 0f, (settings.numberOfRows - 1) / 2f);
        var camera = new SceneObject("Main Camera", host) { Tag = CameraComponent.MainCameraTag };
        camera.Transform.LocalPosition = centre + new Vector3(0f, 8.4f, -6.2f);
        camera.Transform.LookAt(centre + new Vector3(0f, 0f, -0.7f));
        camera.AddComponent(new CameraComponent { FieldOfViewDegrees = 46f, Background = new ColorRgba(20, 24, 38) });
        var sun = new SceneObject("Sun", host) { Tag = "Sun" };
        sun.Transform.LookAt(new Vector3(-0.4f, -1f, 0.6f));
        sun.AddComponent(new Light { Kind = LightKind.Directional, Color = new ColorRgba(255, 240, 220), Intensity = 1f });
        new SceneObject("Ambient", host).AddComponent(new Light { Kind = LightKind.Ambient, Color = new ColorRgba(120, 130, 170), Intensity = 0.55f });

        SceneObject canvas = UiBuilder.Canvas("UI");
        var stats = UiBuilder.Rect(canvas.Transform, "Unit Stats");
        stats.GetComponent<RectTransform>()!.Stretch();
        SoloMatchScreen screen = BuildHud(canvas, stats.Transform);
        SoloRecruitmentPanel panel = BuildPanel(canvas);
        UI_MainMenu menu = BuildMenu(canvas);
        BuildBanner(canvas, screen);
        BuildMusic(host, screen);

        SoloMatch match = SoloMatch.Build(host, settings, setup.allyHero!, setup.enemyHero!, setup.allyUsername, MatchSetup.Difficulty, panel, screen);
        panel.board = (Client.Preview.SimpleMatchBoard)match.Board;
        panel.logic = match.Logic;
        panel.inputBlocked = () => menu.IsOpen || screen.IsBannerShown;
        screen.board = match.Board as Client.Preview.SimpleMatchBoard;
        FinishWiring(host, match, menu, screen);
    }

    private static Text Label(Transform parent, string text, float size, Vector2 anchor, Vector2 position, Vector2 box, TextAlignment alignment = TextAlignment.Center, string name = "Label") =>
        FrontendUi.Label(parent, text, size, anchor, position, box, null, name, alignment);

    private static SoloMatchScreen BuildHud(SceneObject canvas, Transform statLabels)
    {
        var screen = canvas.AddComponent<SoloMatchScreen>();
        screen.statLabelsParent = statLabels;
        var top = FrontendUi.Panel(canvas.Transform, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1280, 64), "Top Bar", new ColorRgba(26, 30, 48, 230));
        screen.allyHeroText = Label(top.Transform, "", 22, new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(500, 40), TextAlignment.Left, "Ally Hero");
        screen.allyHeroText.Color = new ColorRgba(170, 200, 255);
        screen.enemyHeroText = Label(top.Transform, "", 22, new Vector2(1f, 0.5f), new Vector2(-150, 0), new Vector2(500, 40), TextAlignment.Right, "Enemy Hero");
        screen.enemyHeroText.Color = new ColorRgba(255, 180, 170);
        screen.turnText = Label(canvas.Transform, "", 24, Vector2.Zero, new Vector2(20, 74), new Vector2(400, 36), TextAlignment.Left, "Turn");
        screen.turnText.Color = FrontendUi.Accent;

        var announcement = FrontendUi.Panel(canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(820, 110), "Announcement", new ColorRgba(20, 22, 34, 230));
        screen.announcementText = Label(announcement.Transform, "", 32, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(780, 100), TextAlignment.Center, "Announcement Text");
        screen.announcementPanel = announcement;
        announcement.SetActive(false);
        return screen;
    }

    private static SoloRecruitmentPanel BuildPanel(SceneObject canvas)
    {
        var panel = canvas.AddComponent<SoloRecruitmentPanel>();
        var bottom = FrontendUi.Panel(canvas.Transform, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1280, 150), "Recruitment Bar", new ColorRgba(26, 30, 48, 230));
        panel.infoText = Label(bottom.Transform, "", 20, Vector2.Zero, new Vector2(20, 6), new Vector2(900, 30), TextAlignment.Left, "Info");
        panel.recruitsText = Label(bottom.Transform, "", 20, new Vector2(1f, 0f), new Vector2(-20, 6), new Vector2(320, 30), TextAlignment.Right, "Recruits");
        for (int i = 0; i < SoloRecruitmentPanel.CardSlots; i++)
        {
            int slot = i;
            SceneObject card = UiBuilder.Panel(bottom.Transform, UiBuilder.ButtonColor, "Card " + i, 8);
            card.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(14 + i * 134, 42), new Vector2(126, 96));
            var button = card.AddComponent<Button>();
            button.Navigable = false;
            Text name = Label(card.Transform, "", 16, new Vector2(0.5f, 0f), new Vector2(0, 8), new Vector2(120, 44), TextAlignment.Center, "Name");
            Text statsText = Label(card.Transform, "", 20, new Vector2(0.5f, 1f), new Vector2(0, -8), new Vector2(120, 30), TextAlignment.Center, "Stats");
            panel.cards.Add((button, name, statsText, card.GetComponent<Image>()!));
            button.OnClick.AddListener(() => panel.SelectCard(slot - RecruitsTab.FirstSlot(Math.Max(1, panel.Hand.Count))));
        }
        panel.endTurnButton = FrontendUi.Button(bottom.Transform, FrontendUi.Text("Solo", "EndTurn"), panel.PressEndTurn, new Vector2(1f, 1f), new Vector2(-14, -12), new Vector2(160, 96), "End Turn", 24);
        panel.endTurnButton.Navigable = false;
        panel.withdrawButton = FrontendUi.Button(canvas.Transform, FrontendUi.Text("Solo", "Withdraw"), panel.WithdrawSelected, new Vector2(1f, 1f), new Vector2(-14, -160), new Vector2(160, 44), "Withdraw", 20);
        panel.withdrawButton.Navigable = false;
        panel.withdrawButton.SceneObject.SetActive(false);

        var powers = FrontendUi.Panel(canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(760, 330), "Power Pick", new ColorRgba(30, 34, 56, 245));
        Label(powers.Transform, FrontendUi.Text("Solo", "Awakening"), 28, new Vector2(0.5f, 0f), new Vector2(0, 12), new Vector2(700, 40), TextAlignment.Center, "Awakening Title").Color = FrontendUi.Accent;
        for (int i = 0; i < 3; i++)
        {
            SceneObject slot = UiBuilder.Panel(powers.Transform, UiBuilder.ButtonColor, "Power " + i, 8);
            slot.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(24, 64 + i * 64), new Vector2(250, 56));
            var picker = slot.AddComponent<HeroPowerPicker>();
            picker.heroPowerName = Label(slot.Transform, "", 20, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 50), TextAlignment.Center, "Name");
            panel.powerPickers.Add(picker);
        }
        var view = UiBuilder.Rect(powers.Transform, "Power View");
        view.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(290, 60), new Vector2(450, 260));
        var hud = view.AddComponent<HeroPowerInfoHud>();
        hud.content = view;
        hud.nameText = Label(view.Transform, "", 24, Vector2.Zero, Vector2.Zero, new Vector2(450, 34), TextAlignment.Left, "Power Name");
        hud.descriptionText = Label(view.Transform, "", 18, Vector2.Zero, new Vector2(0, 38), new Vector2(450, 120), TextAlignment.TopLeft, "Power Description");
        hud.usageText = Label(view.Transform, "", 16, Vector2.Zero, new Vector2(0, 160), new Vector2(450, 30), TextAlignment.Left, "Power Usage");
        Button select = FrontendUi.Button(view.Transform, FrontendUi.Text("Solo", "PickPower"), panel.ConfirmPower, new Vector2(1f, 1f), Vector2.Zero, new Vector2(200, 50), "Select Power", 22);
        hud.selectButton = select.SceneObject;
        panel.powerHud = hud;
        panel.powerPanel = powers;
        powers.SetActive(false);
        return panel;
    }

    private static UI_MainMenu BuildMenu(SceneObject canvas, bool listenToCancel = true)
    {
        Button open = FrontendUi.Button(canvas.Transform, FrontendUi.Text("Solo", "Menu"), () => { }, new Vector2(1f, 0f), new Vector2(-12, 10), new Vector2(120, 44), "Menu Button", 20);
        open.Navigable = false;
        var exitArea = UiBuilder.Panel(canvas.Transform, new ColorRgba(0, 0, 0, 150), "Exit Area");
        exitArea.GetComponent<RectTransform>()!.Stretch();
        var window = FrontendUi.Panel(canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 330), "Menu Window", new ColorRgba(34, 40, 62, 250));
        var menu = canvas.AddComponent(new UI_MainMenu { exitArea = exitArea, mainMenuWindow = window, listenToCancel = listenToCancel });
        open.OnClick.AddListener(menu.Open);
        exitArea.AddComponent<Button>().OnClick.AddListener(menu.Close);
        Label(window.Transform, FrontendUi.Text("Solo", "Menu"), 30, new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(380, 44)).Color = FrontendUi.Accent;
        menu.resumeButton = FrontendUi.Button(window.Transform, FrontendUi.Text("Solo", "Resume"), menu.Close, new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(320, 56), "Resume");
        FrontendUi.Button(window.Transform, FrontendUi.Text("Solo", "Surrender"), menu.Surrender, new Vector2(0.5f, 0f), new Vector2(0, 160), new Vector2(320, 56), "Surrender");
        FrontendUi.Button(window.Transform, FrontendUi.Text("Solo", "QuitToHome"), menu.QuitToHome, new Vector2(0.5f, 0f), new Vector2(0, 240), new Vector2(320, 56), "Quit To Home");
        window.AddComponent<MenuKeys>();
        exitArea.SetActive(false);
        window.SetActive(false);
        return menu;
    }

    private static void BuildBanner(SceneObject canvas, SoloMatchScreen screen)
    {
        var banner = FrontendUi.Panel(canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(720, 300), "End Of Game Banner", new ColorRgba(24, 28, 46, 250));
        screen.bannerTitle = Label(banner.Transform, "", 64, new Vector2(0.5f, 0f), new Vector2(0, 26), new Vector2(680, 80), TextAlignment.Center, "Banner Title");
        screen.bannerSubtitle = Label(banner.Transform, "", 24, new Vector2(0.5f, 0f), new Vector2(0, 118), new Vector2(680, 40), TextAlignment.Center, "Banner Subtitle");
        var navigation = banner.AddComponent<SceneNavigation>();
        screen.replayButton = FrontendUi.Button(banner.Transform, FrontendUi.Text("Solo", "Replay"), navigation.Reload, new Vector2(0.5f, 1f), new Vector2(-130, -30), new Vector2(240, 60), "Replay");
        FrontendUi.Button(banner.Transform, FrontendUi.Text("Solo", "Home"), navigation.HomeScreen, new Vector2(0.5f, 1f), new Vector2(130, -30), new Vector2(240, 60), "Home");
        screen.endOfGameBanner = banner;
        banner.SetActive(false);
    }

    private static void BuildMusic(EngineHost host, SoloMatchScreen screen)
    {
        AudioSystem audio = AudioSystem.Get(host);
        var music = new SceneObject("Music", host);
        screen.gameMusic = music.AddComponent(new AudioSource { Clip = audio.Sounds[SoundBank.Theme], Loop = true, Output = audio.Mixer.Music, Volume = 0.6f });
        screen.victoryMusic = new SceneObject("Victory Music", music.Transform).AddComponent(new AudioSource { Clip = audio.Sounds[SoundBank.Fanfare], Output = audio.Mixer.Music });
        screen.defeatMusic = new SceneObject("Defeat Music", music.Transform).AddComponent(new AudioSource { Clip = audio.Sounds[SoundBank.Defeat], Output = audio.Mixer.Music });
    }
}
