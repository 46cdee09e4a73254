using System.Numerics;
using Vellorin.Engine.Audio;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Client;
using Vellorin.Game.Frontend;
using Vellorin.Game.Presentation;
using Vellorin.Game.Presentation.Visuals;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes;

/// <summary>
/// The one match screen every local and online mode plays on: the animated board with its input, the
/// recruitment panel and announcers (<see cref="TutorialUi"/>), the heads-up display, the in-match menu, the
/// end banner and the music. A mode builds this, then adds its controller, which drives the screen through
/// <see cref="IRecruitmentPanel"/>, <see cref="IMatchScreen"/> and <see cref="IPhaseQueue"/>.
/// </summary>
public sealed class LocalMatchScreen
{
    public required MatchSceneParts Parts { get; init; }
    public required TutorialUi Ui { get; init; }
    public required BoardInput BoardInput { get; init; }
    public required MatchScreen Screen { get; init; }
    public required UI_MainMenu Menu { get; init; }
    public required SceneObject Canvas { get; init; }
    public required MatchServices Services { get; init; }

    private Presentation.Replay.RecordingPhaseQueue? recording;

    /// <summary>The panel for a mode whose end of recruitment is decided elsewhere (online: by the host).</summary>
    public IRecruitmentPanel CreatePanel(bool endTurnEndsRecruitment) => new Presentation.Replay.RecordingPanel(new MatchScreenRecruitmentPanel(Ui, endTurnEndsRecruitment), Recording);

    /// <summary>Every action list the match plays, as its replay; kept with <see cref="KeepReplay"/> when the match ends.</summary>
    public Presentation.Replay.ReplayFile Replay => Recording.Replay;

    private Presentation.Replay.RecordingPhaseQueue Recording =>
        recording ??= new Presentation.Replay.RecordingPhaseQueue(
            Parts.Queue.SceneObject.GetComponent<PresentationPhaseQueue>()
            ?? Parts.Queue.SceneObject.AddComponent(new PresentationPhaseQueue { queue = Parts.Queue, anims = Parts.Board.Anims }),
            Parts.Board.Logic ?? throw new InvalidOperationException("The match board is not set up."));

    /// <summary>The match screen's recruitment panel for a controller (what it plays is recorded for the replay).</summary>
    public IRecruitmentPanel CreatePanel() => new Presentation.Replay.RecordingPanel(new MatchScreenRecruitmentPanel(Ui), Recording);

    /// <summary>The presentation's phase queue for a controller; every action list it plays is recorded for the replay.</summary>
    public IPhaseQueue CreatePhaseQueue() => Recording;

    /// <summary>Keeps the match's replay in the player's folder, with what the replays screen lists.</summary>
    public string? KeepReplay(string mode, HeroData allyHero, string allyName, HeroData enemyHero, string enemyName, bool? victory)
    {
        var replay = Replay;
        replay.Mode = mode;
        replay.AllyHero = allyHero.GetLocalizedName();
        replay.EnemyHero = enemyHero.GetLocalizedName();
        replay.AllyName = allyName;
        replay.EnemyName = enemyName;
        replay.Result = victory switch { true => "Victory", false => "Defeat", null => "" };
        replay.RecordedAt = DateTimeOffset.Now;
        return Presentation.Replay.ReplayLibrary.Keep(replay);
    }

    /// <summary>The services a real match plays with: the interface sounds, portraits rendered from the figures, the board by its tag.</summary>
    public static MatchServices GameServices(Scene scene) =>
        new(Settings.SoundEffectsController.Get(scene.Host), new SceneObject("Portraits", scene.Host).AddComponent<PortraitRenderer>(), MatchBoardLocator.Tagged);

    /// <summary>Builds the screen into the scene; <paramref name="services"/> defaults to <see cref="GameServices"/> (a test hands in its own).</summary>
    public static LocalMatchScreen Build(Scene scene, BoardSettings settings, MatchServices? services = null)
    {
        EngineHost host = scene.Host;
        services ??= GameServices(scene);
        services.HandTo(scene);
        LocalizedText.SetResolver(static (table, key, args) => Engine.L10n.Localization.GetString(table, key, args));
        var parts = MatchScene.Build(host, settings.numberOfColumns, settings.numberOfRows, UnitsData.Instance.allUnitData, withSound: true, unitPoolSize: 3);
        var camera = SceneObject.FindWithTag(CameraComponent.MainCameraTag)!;
        camera.Transform.LocalPosition = new Vector3(0f, 8.9f, -6.3f);
        camera.Transform.LookAt(new Vector3(0f, 0f, -1.1f));
        var boardInput = parts.Board.SceneObject.AddComponent<BoardInput>();
        // The flags that tell whether the player attacks or defends next stand at the board's front left,
        // across from the player's hero; the phase announcer finds them under the board.
        AttackerDefenderSign.Build(parts.Board.SceneObject.Transform, new Vector3(-settings.numberOfColumns / 2f - 1.1f, 0f, -settings.numberOfRows / 2f + 1.0f));
        parts.Board.SceneObject.AddComponent<UnselectAllOnPointerDown>();
        TutorialUi ui = MatchScreenBuilder.Build(host);

        SceneObject canvas = UiBuilder.Canvas("Match Overlay", sortOrder: 20);
        canvas.Tag = SceneObject.Untagged;
        var screen = canvas.AddComponent<MatchScreen>();
        screen.matchUi = ui;
        HeroPlate.Build(canvas.Transform, Factions.Ally, PresentationLook.AllyColor, new Vector2(12, 58), () => screen.allyName);
        HeroPlate.Build(canvas.Transform, Factions.Enemy, PresentationLook.EnemyColor, new Vector2(-12, 62), () => screen.enemyName);
        var role = Label(canvas.Transform, "", 24, new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(400, 34), TextAlignment.Center, "Attack Role");
        role.SceneObject.AddComponent(new AttackRoleLabel { label = role });
        // Nothing to skip while the player recruits or the heroes are still being introduced.
        MatchSpeedControl.Build(canvas.Transform, parts.Board.Anims,
            () => ui.recruitment?.IsRecruiting == true || parts.Board.Logic?.BoardState.AttackingFaction is not (Factions.Ally or Factions.Enemy),
            () => screen.IsBannerShown, new Vector2(12, 132));
        UI_MainMenu menu = BuildMenu(canvas, listenToCancel: false);
        BuildBanner(canvas, screen);
        BuildMusic(host, screen);
        menu.isOver = () => screen.IsBannerShown;
        MatchKeyboardShortcuts.requestMatchMenu = menu.Toggle;
        return new LocalMatchScreen { Parts = parts, Ui = ui, BoardInput = boardInput, Screen = screen, Menu = menu, Canvas = canvas, Services = services };
    }

    private static Text Label(Transform parent, string text, float size, Vector2 anchor, Vector2 position, Vector2 box, TextAlignment alignment = TextAlignment.Center, string name = "Label") =>
        FrontendUi.Label(parent, text, size, anchor, position, box, null, name, alignment);

    private static UI_MainMenu BuildMenu(SceneObject canvas, bool listenToCancel = true)
    {
        Button open = FrontendUi.Button(canvas.Transform, FrontendUi.Text("Solo", "Menu"), () => { }, new Vector2(1f, 0f), new Vector2(-12, 10), new Vector2(120, 44), "Menu Button", 20);
        open.Navigable = false;
        var exitArea = UiBuilder.Panel(canvas.Transform, new ColorRgba(0, 0, 0, 150), "Exit Area");
        exitArea.GetComponent<RectTransform>()!.Stretch();
        var window = FrontendUi.Panel(canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 400), "Menu Window", new ColorRgba(34, 40, 62, 250));
        var menu = canvas.AddComponent(new UI_MainMenu { exitArea = exitArea, mainMenuWindow = window, listenToCancel = listenToCancel });
        open.OnClick.AddListener(menu.Open);
        exitArea.AddComponent<Button>().OnClick.AddListener(menu.Close);
        Label(window.Transform, FrontendUi.Text("Solo", "Menu"), 30, new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(380, 44)).Color = FrontendUi.Accent;
        menu.resumeButton = FrontendUi.Button(window.Transform, FrontendUi.Text("Solo", "Resume"), menu.Close, new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(320, 56), "Resume");
        FrontendUi.Button(window.Transform, FrontendUi.Text("Solo", "Surrender"), menu.Surrender, new Vector2(0.5f, 0f), new Vector2(0, 160), new Vector2(320, 56), "Surrender");
        FrontendUi.Button(window.Transform, FrontendUi.Text("Solo", "QuitToHome"), menu.QuitToHome, new Vector2(0.5f, 0f), new Vector2(0, 240), new Vector2(320, 56), "Quit To Home");
        // The settings open over the menu; closing them gives the menu its focus back.
        Settings.SettingsWindow settings = Settings.SettingsScreen.BuildWindow(canvas.Transform);
        settings.closed = () =>
        {
            window.SetActive(true);
            if (menu.resumeButton is { } resume) resume.Host.Ui.SetFocus(resume);
        };
        FrontendUi.Button(window.Transform, FrontendUi.Text("Settings", "OpenSettings"), menu.OpenSettings, new Vector2(0.5f, 0f), new Vector2(0, 320), new Vector2(320, 56), "Settings");
        menu.settingsWindow = settings;
        window.AddComponent<MenuKeys>();
        exitArea.SetActive(false);
        window.SetActive(false);
        return menu;
    }

    private static void BuildBanner(SceneObject canvas, MatchScreen screen)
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

    private static void BuildMusic(EngineHost host, MatchScreen screen)
    {
        AudioSystem audio = AudioSystem.Get(host);
        var music = new SceneObject("Music", host);
        screen.gameMusicLooper = Settings.MusicLooper.Create(new SceneObject("Game Music", music.Transform), audio.Sounds[SoundBank.Theme]);
        screen.victoryMusic = new SceneObject("Victory Music", music.Transform).AddComponent(new AudioSource { Clip = audio.Sounds[SoundBank.Fanfare], Output = audio.Mixer.Music });
        screen.defeatMusic = new SceneObject("Defeat Music", music.Transform).AddComponent(new AudioSource { Clip = audio.Sounds[SoundBank.Defeat], Output = audio.Mixer.Music });
    }
}
