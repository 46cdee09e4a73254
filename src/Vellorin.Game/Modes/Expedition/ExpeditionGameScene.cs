/*
 * Builds the expedition's map scene in code and wires its objects together. Build(Scene) settles
 * which stage to play and passes it to the second Build, which makes the world, the canvas and the
 * controller object in that order, since the phases need the stage and the interface parts. The
 * phases form a ring: navigation leads to the fight, a win leads to the loot and back to
 * navigation, and a defeat leads to navigation or to the end. While a fight runs, the showMap
 * callback switches off the world, the map hud, the lives and the music. The private builders each
 * make one piece of the interface and return the component or object that the wiring needs.
 */
using System.Globalization;
using System.Numerics;
using Vellorin.Engine.Audio;
using Vellorin.Engine.Backends;
using Vellorin.Engine.L10n;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Client;
using Vellorin.Game.Frontend;
using Vellorin.Game.Presentation.Visuals;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Expedition;

/// <summary>
/// The "ExpeditionGame" scene: the 3D map with its camera and lights, the phases on the controller object,
/// and the map's interface (lives, direction buttons, reward screen, banners).
/// </summary>
public static class ExpeditionGameScene
{
    /// <summary>
    /// Both the number of pickers built and the number of loots drawn come from this value, so an
    /// offer never has more entries than there are pickers. The picker positions in BuildLootUi are
    /// centred for three.
    /// </summary>
    public const int LootSlots = 3;
    private static readonly ColorRgba Sky = new(120, 150, 190);

    /// <summary>
    /// Looks the key up in the "Expedition" text table; the args are passed on for the text's
    /// placeholders.
    /// </summary>
    public static string T(string key, params object?[] args) => Localization.GetString("Expedition", key, args);

    /// <summary>
    /// Hands the built components back to the caller of the second Build, so it can drive or
    /// inspect the map without searching the scene for them.
    /// </summary>
    public sealed record Parts(ExpeditionGameController Controller, ExpeditionStage Stage, ExpeditionNavigationPhase Navigation, ExpeditionFightPhase Fight,
        ExpeditionLootPhase Loot, LootUi LootUi, PlayerLivesUi Lives, ExpeditionEndUi EndUi, StageLeaderNavigationControls Controls);

    /// <summary>
    /// Throws when no stage can be resolved, before any object is made. ResolveStage has to run
    /// before the chosen stage is cleared, because Play leaves its choice in that same field.
    /// </summary>
    public static void Build(Scene scene)
    {
        ExpeditionStageData stage = ExpeditionSetup.ResolveStage() ?? throw new InvalidOperationException("There is no expedition stage to play.");
        // A chosen stage (retry, next stage) is played once; the home screen's entry goes back to the first stage not cleared.
        ExpeditionSetup.Stage = null;
        Build(scene, stage);
    }

    /// <summary>The map for a stage; tests build it silent (making the sounds is the slow part of a headless scene).</summary>
    public static Parts Build(Scene scene, ExpeditionStageData stageData, bool withSound = true)
    {
        EngineHost host = scene.Host;
        // LocalizedText asks this resolver for its strings, so its texts and those made through T
        // come from the same Localization lookup.
        LocalizedText.SetResolver(static (table, key, args) => Localization.GetString(table, key, args));
        // The clear colour belongs to the host and not to a map object, so hiding the world does
        // not restore or change it; showMap sets it again when the map returns.
        host.ClearColor = Sky;

        // The interface's left column starts below the corner where debug builds show their overlay.
        // World: everything the fight hides. The camera is not the "MainCamera": the fight's camera is.
        var world = new SceneObject("Expedition World", host);
        // As a child of the world object, the camera is switched off together with it when a fight
        // begins.
        var cameraObj = new SceneObject("Expedition Camera", host, world.Transform);
        cameraObj.AddComponent(new CameraComponent { FieldOfViewDegrees = 50f, Background = Sky });
        var follow = cameraObj.AddComponent<ExpeditionCameraFollow>();
        var sun = new SceneObject("Expedition Sun", host, world.Transform);
        // The sun stays at its parent's origin, so the point it looks at also gives its direction:
        // mostly downwards, with a slant along x and z.
        sun.Transform.LookAt(new Vector3(-0.4f, -1f, 0.5f));
        sun.AddComponent(new Light { Kind = LightKind.Directional, Color = new ColorRgba(255, 236, 210), Intensity = 1.05f });
        new SceneObject("Expedition Sky", host, world.Transform).AddComponent(new Light { Kind = LightKind.Ambient, Color = new ColorRgba(130, 144, 186), Intensity = 0.65f });
        var ground = new SceneObject("Ground", host, world.Transform);
        ground.AddComponent(new MeshRenderer { Mesh = Meshes.Plane(120f, 120f), Material = new Material(new ColorRgba(58, 80, 56)) });
        // Lowered by 0.05 so the ground does not share a plane with pieces standing at height 0.
        ground.Transform.LocalPosition = new Vector3(0, -0.05f, 0);
        var stageObj = new SceneObject("Expedition Stage", host, world.Transform);
        // The tile template is one finished template, while the leader template is the method
        // itself, called with a leader's data and a parent.
        var stage = stageObj.AddComponent(new ExpeditionStage { tileTemplate = ExpeditionLook.Tile(), leaderTemplate = ExpeditionLook.Leader });
        // The target is a function because the stage has no player leader yet at this point. It
        // gives null until there is one and again once that leader is destroyed.
        follow.target = () => stage.Player is { IsDestroyed: false } p ? p.Transform : null;
        // The map's tune, softer than a match's; it makes way for the fight's music.
        AudioSource? music = null;
        // Without sound the music stays null, and showMap's null checks then skip playing and
        // stopping it.
        if (withSound)
        {
            AudioSystem audio = AudioSystem.Get(host);
            // The music object sits outside the world object, so hiding the map does not silence
            // it and showMap has to stop it explicitly. If the theme is not in the sound bank the
            // source is still made, with no clip.
            music = new SceneObject("Expedition Music", host).AddComponent(new AudioSource
            {
                Clip = audio.Sounds.TryGet(SoundBank.Theme, out AudioClip? theme) ? theme : null,
                Loop = true,
                Output = audio.Mixer.Music,
                Volume = 0.35f,
                PlayOnAwake = true,
            });
        }

        var canvas = UiBuilder.Canvas("Expedition UI", sortOrder: 12);
        canvas.Tag = SceneObject.Untagged;
        PlayerLivesUi lives = BuildLives(canvas);
        LootUi lootUi = BuildLootUi(canvas);
        ExpeditionEndUi endUi = BuildEndUi(canvas, stageData);
        // The hud gathers what belongs to walking the map, so one SetActive hides it for a fight.
        // The lives, the loot screen and the end banners are its siblings under the canvas, not
        // its children.
        var hud = UiBuilder.Rect(canvas.Transform, "Map Hud");
        hud.GetComponent<RectTransform>()!.Stretch();
        FrontendUi.Label(hud.Transform, stageData.GetLocalizedName(), 30, Vector2.Zero, new Vector2(24, 60), new Vector2(640, 40), FrontendUi.Accent, "Stage Name", TextAlignment.Left);
        // This label and the army label start empty; the MapHudText update below fills them.
        Text enemiesLeft = FrontendUi.Label(hud.Transform, "", 20, Vector2.Zero, new Vector2(24, 146), new Vector2(640, 30), FrontendUi.Muted, "Enemies Left", TextAlignment.Left);
        Text army = FrontendUi.Label(hud.Transform, "", 20, Vector2.Zero, new Vector2(24, 174), new Vector2(820, 30), FrontendUi.Muted, "Army", TextAlignment.Left);
        FrontendUi.Label(hud.Transform, T("Keys"), 18, new Vector2(0.5f, 1f), new Vector2(0, -14), new Vector2(1200, 26), FrontendUi.Muted, "Keys Hint");
        var navigation = hud.AddComponent<SceneNavigation>();
        FrontendUi.Button(hud.Transform, T("Home"), navigation.HomeScreen, new Vector2(1f, 0f), new Vector2(-16, 16), new Vector2(150, 48), "Home Button", 22).Navigable = false;
        // Only the pad and its buttons are made here. The component that handles them is added
        // further down, once the navigation phase it needs exists.
        SceneObject controlsObj = BuildControls(hud);

        var controllerObj = new SceneObject("Expedition Controller", host) { Tag = "GameController" };
        // Made first and without its fight phase, because the loot and fight phases need a
        // reference to it in their initializers. The missing link is set after the fight phase
        // exists.
        var navigationPhase = controllerObj.AddComponent(new ExpeditionNavigationPhase { stage = stage });
        var handler = controllerObj.AddComponent(new LootHandler { stage = stage, livesUi = lives });
        // The loot phase goes back to navigation when it ends, including when there was nothing to
        // offer.
        var lootPhase = controllerObj.AddComponent(new ExpeditionLootPhase { lootUi = lootUi, lootHandler = handler, navigationPhase = navigationPhase, numberOfLootsOffered = LootSlots });
        var endPhase = controllerObj.AddComponent(new ExpeditionEndPhase { stage = stage, endUi = endUi });
        // Holds all three ways out of a fight: lootPhase after a win, navigationPhase after a
        // defeat with lives left, endPhase when the last life is gone.
        var fightPhase = controllerObj.AddComponent(new ExpeditionFightPhase
        {
            stage = stage,
            livesUi = lives,
            navigationPhase = navigationPhase,
            lootPhase = lootPhase,
            endPhase = endPhase,
            showMap = shown =>
            {
                // The fight phase calls this with false before it loads the fight scene and with
                // true once that scene is unloaded, so the two cameras and sets of lights are not
                // on together.
                world.SetActive(shown);
                hud.SetActive(shown);
                lives.SceneObject.SetActive(shown);
                if (shown)
                {
                    host.ClearColor = Sky;
                    // Music was stopped for the fight, so it is started again here and not merely
                    // unmuted.
                    music?.Play();
                }
                else
                {
                    music?.Stop();
                }
            },
        });
        // Closes the ring of phases; without this link navigation would have no fight to lead to.
        navigationPhase.fightPhase = fightPhase;
        var startPhase = controllerObj.AddComponent(new ExpeditionStartPhase { stageData = stageData, stage = stage, livesUi = lives, navigationPhase = navigationPhase });
        // The controller's Start begins running the phases from startPhase. The initializer fills
        // its fields before AddComponent receives it, so they are set whenever the engine calls
        // Start.
        var controller = controllerObj.AddComponent(new ExpeditionGameController { startPhase = startPhase, stage = stage, endUi = endUi, stageData = stageData });

        var controls = controlsObj.AddComponent(new StageLeaderNavigationControls { navigationPhase = navigationPhase });
        // Evaluated when asked, not now, so it follows the screens' present state. While rewards
        // are offered or a banner is up, the leader should not walk on behind them; hiding the
        // victory banner frees the controls again.
        controls.inputBlocked = () => lootUi.IsShown || endUi.IsDefeatShown || endUi.IsVictoryShown;
        hud.AddComponent(new MapHudText
        {
            update = () =>
            {
                // The reward screen's title takes that place.
                enemiesLeft.SceneObject.SetActive(!lootUi.IsShown);
                // Both labels are switched by the same test, so they leave and come back together
                // with the reward screen.
                army.SceneObject.SetActive(!lootUi.IsShown);
                enemiesLeft.Value = T("EnemiesLeft", stage.EnemiesLeft.ToString(CultureInfo.InvariantCulture));
                // With no player leader on the stage the army label keeps the text it had.
                if (stage.Player is { } p)
                {
                    // Each unit is its name, one star per level and, if either modifier is not
                    // zero, both modifiers. A level 2 unit with attack modifier 1 and health
                    // modifier 0 reads "Name ** +1/+0". The clamp keeps the stars between one and
                    // four, so level 0 shows one and level 6 shows four. Numbers use the invariant
                    // culture so they look the same on every system.
                    army.Value = T("Army", p.Health.ToString(CultureInfo.InvariantCulture), p.Battalion.units.Count.ToString(CultureInfo.InvariantCulture),
                        string.Join(", ", p.Battalion.units.Select(u => u.UnitData.GetLocalizedName() + " " + new string('*', Math.Clamp(u.Level, 1, 4)) + (u.AttackModifier != 0 || u.HealthModifier != 0 ? string.Create(CultureInfo.InvariantCulture, $" +{u.AttackModifier}/+{u.HealthModifier}") : ""))));
                }
            },
        });
        var back = canvas.AddComponent<MenuKeys>();
        // The back key does the same as the hud's home button, through the same navigation
        // component.
        back.onBack = navigation.HomeScreen;
        return new Parts(controller, stage, navigationPhase, fightPhase, lootPhase, lootUi, lives, endUi, controls);
    }

    /// <summary>
    /// Makes one heart for each possible life up to MaxLives, in order from the left; the list
    /// order is what ties a heart to a life. Hearts are 36 wide at steps of 40, so the third stands
    /// at x = 80.
    /// </summary>
    private static PlayerLivesUi BuildLives(SceneObject canvas)
    {
        var row = UiBuilder.Rect(canvas.Transform, "Player Lives");
        row.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(24, 104), new Vector2(6 * 40, 36));
        var hearts = new List<PlayerLifeHeart>();
        for (int i = 0; i < ExpeditionLeaderData.MaxLives; i++)
        {
            var heart = UiBuilder.Rect(row.Transform, "Heart " + (i + 1));
            heart.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(i * 40, 0), new Vector2(36, 36));
            // The grey and the red heart share the same place and size, so showing or hiding the
            // red one does not shift the row.
            var lost = FrontendUi.Label(heart.Transform, "♥", 34, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36, 36), new ColorRgba(70, 60, 70), "Lost Heart").SceneObject;
            var active = FrontendUi.Label(heart.Transform, "♥", 34, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36, 36), new ColorRgba(230, 60, 80), "Active Heart").SceneObject;
            hearts.Add(heart.AddComponent(new PlayerLifeHeart { activeHeart = active, lostHeart = lost }));
        }
        return row.AddComponent(new PlayerLivesUi { hearts = hearts });
    }

    /// <summary>
    /// The view keeps the badge image and the sign text so both can be changed for a loot later.
    /// The sign scales with the badge at 0.6 of its size: 57.6 for the 96 badge of the info panel,
    /// 66 for the 110 badge of a picker.
    /// </summary>
    private static LootLogoView Logo(Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        var badge = UiBuilder.Panel(parent, new ColorRgba(90, 90, 100), "Logo", size / 2f);
        badge.GetComponent<RectTransform>()!.Place(anchor, position, new Vector2(size, size));
        var sign = FrontendUi.Label(badge.Transform, "", size * 0.6f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size), new ColorRgba(255, 250, 235), "Sign");
        return badge.AddComponent(new LootLogoView { badge = badge.GetComponent<Image>(), sign = sign });
    }

    /// <summary>
    /// The pickers all share one info panel, which shows a loot and carries the button that takes
    /// it. The panel is therefore built before them.
    /// </summary>
    private static LootUi BuildLootUi(SceneObject canvas)
    {
        var root = UiBuilder.Rect(canvas.Transform, "Loot Screen");
        root.GetComponent<RectTransform>()!.Stretch();
        var banner = FrontendUi.Panel(root.Transform, new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(900, 90), "Loot Banner", new ColorRgba(30, 34, 52, 235));
        FrontendUi.Label(banner.Transform, T("LootTitle"), 40, new Vector2(0.5f, 0f), new Vector2(0, 8), new Vector2(860, 48), FrontendUi.Accent, "Title");
        FrontendUi.Label(banner.Transform, T("LootHint"), 18, new Vector2(0.5f, 0f), new Vector2(0, 58), new Vector2(860, 26), FrontendUi.Muted, "Hint");

        var info = FrontendUi.Panel(root.Transform, new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(760, 176), "Loot Info", new ColorRgba(28, 32, 50, 245));
        // The panel is both the object that carries the hud component and the container given to
        // it.
        var hud = info.AddComponent(new LootInfoHud { mainContainer = info });
        hud.lootLogo = Logo(info.Transform, new Vector2(0f, 0.5f), new Vector2(24, 0), 96);
        hud.lootName = FrontendUi.Label(info.Transform, "", 30, new Vector2(0f, 0f), new Vector2(140, 18), new Vector2(590, 40), FrontendUi.Accent, "Name", TextAlignment.Left);
        hud.lootDescription = FrontendUi.Label(info.Transform, "", 20, new Vector2(0f, 0f), new Vector2(140, 62), new Vector2(590, 60), null, "Description", TextAlignment.Left);
        // Taking a loot goes through the info hud, whose onSelectLoot event the loot phase listens
        // to. Pressing a picker is a separate step with its own handler.
        hud.selectButton = FrontendUi.Button(info.Transform, T("Take"), hud.Select, new Vector2(1f, 1f), new Vector2(-20, -16), new Vector2(200, 52), "Take Button", 24);

        var pickers = new List<LootPicker>();
        for (int i = 0; i < LootSlots; i++)
        {
            // Places the slots around the middle: i = 0, 1, 2 gives x = -280, 0, 280. At a width
            // of 240 this leaves gaps of 40.
            var slot = FrontendUi.Panel(root.Transform, new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 280, 10), new Vector2(240, 240), "Loot Picker " + (i + 1), new ColorRgba(44, 50, 76, 245));
            // The slot panel itself is the button, so the whole card can be pressed.
            var button = slot.AddComponent<Button>();
            slot.AddComponent<PickerAnims>();
            var picker = slot.AddComponent(new LootPicker { lootInfoHud = hud, frame = slot.GetComponent<Image>() });
            picker.lootLogo = Logo(slot.Transform, new Vector2(0.5f, 0f), new Vector2(0, 24), 110);
            picker.lootNameText = FrontendUi.Label(slot.Transform, "", 22, new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(220, 60), null, "Name");
            button.OnClick.AddListener(picker.Press);
            pickers.Add(picker);
        }
        return root.AddComponent(new LootUi { lootInfoHud = hud, lootPickers = pickers, lootBanner = banner });
    }

    /// <summary>
    /// Builds both banners up front and leaves them hidden; ExpeditionEndUi later only switches
    /// them and sets the focus. The component sits on the root, which stays active while the
    /// banners are off.
    /// </summary>
    private static ExpeditionEndUi BuildEndUi(SceneObject canvas, ExpeditionStageData stageData)
    {
        var root = UiBuilder.Rect(canvas.Transform, "Expedition End");
        root.GetComponent<RectTransform>()!.Stretch();
        var navigation = root.AddComponent<SceneNavigation>();
        var ui = root.AddComponent<ExpeditionEndUi>();

        var defeat = FrontendUi.Panel(root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(720, 300), "Defeat Banner", new ColorRgba(40, 22, 28, 250));
        FrontendUi.Label(defeat.Transform, T("DefeatTitle"), 60, new Vector2(0.5f, 0f), new Vector2(0, 28), new Vector2(680, 76), new ColorRgba(220, 90, 80), "Title");
        FrontendUi.Label(defeat.Transform, T("DefeatText"), 22, new Vector2(0.5f, 0f), new Vector2(0, 116), new Vector2(680, 60), null, "Text");
        // Retry plays the same stage data again. As the first button it gets the focus when the
        // banner opens.
        ui.defeatFirstButton = FrontendUi.Button(defeat.Transform, T("Retry"), () => Play(navigation, stageData), new Vector2(0.5f, 1f), new Vector2(-130, -30), new Vector2(240, 60), "Retry");
        FrontendUi.Button(defeat.Transform, T("Home"), navigation.HomeScreen, new Vector2(0.5f, 1f), new Vector2(130, -30), new Vector2(240, 60), "Home");
        // Has to start inactive: IsDefeatShown reads this flag, and the map's controls are blocked
        // while it is true. The same goes for the victory banner.
        defeat.SetActive(false);

        var victory = FrontendUi.Panel(root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(820, 300), "Victory Banner", new ColorRgba(24, 36, 30, 250));
        FrontendUi.Label(victory.Transform, T("VictoryTitle"), 60, new Vector2(0.5f, 0f), new Vector2(0, 28), new Vector2(780, 76), new ColorRgba(240, 200, 80), "Title");
        // A null here means no stage follows, which changes the text, the first button and the
        // layout of the victory banner.
        ExpeditionStageData? next = ExpeditionSetup.Next(stageData);
        FrontendUi.Label(victory.Transform, T(next is null ? "VictoryLastText" : "VictoryText"), 22, new Vector2(0.5f, 0f), new Vector2(0, 116), new Vector2(780, 60), null, "Text");
        // The first button takes the focus, so it is "Next Stage" when there is one and "Keep
        // Walking" otherwise. With two buttons they stand at x = -130 and 130, with three at -260,
        // 0 and 260; at a width of 240 both layouts leave gaps of 20.
        ui.victoryFirstButton = next is null
            ? FrontendUi.Button(victory.Transform, T("KeepWalking"), ui.HideVictoryBanner, new Vector2(0.5f, 1f), new Vector2(-130, -30), new Vector2(240, 60), "Keep Walking")
            : FrontendUi.Button(victory.Transform, T("NextStage"), () => Play(navigation, next), new Vector2(0.5f, 1f), new Vector2(-260, -30), new Vector2(240, 60), "Next Stage");
        if (next is not null) FrontendUi.Button(victory.Transform, T("KeepWalking"), ui.HideVictoryBanner, new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(240, 60), "Keep Walking");
        FrontendUi.Button(victory.Transform, T("Home"), navigation.HomeScreen, new Vector2(0.5f, 1f), new Vector2(next is null ? 130 : 260, -30), new Vector2(240, 60), "Home");
        victory.SetActive(false);
        ui.defeatBanner = defeat;
        ui.victoryBanner = victory;
        return ui;
    }

    /// <summary>
    /// The stage must be set before navigating, because the scene's Build reads it from
    /// ExpeditionSetup and then clears it.
    /// </summary>
    private static void Play(SceneNavigation navigation, ExpeditionStageData stage)
    {
        ExpeditionSetup.Stage = stage;
        navigation.Expedition();
    }

    /// <summary>
    /// Lays the four arrows out as a cross on a 3 by 3 grid with steps of 70, which fills the 210
    /// wide pad. Positions count from the top left with y downwards, so Up is at y = 0 and Down at
    /// y = 140.
    /// </summary>
    private static SceneObject BuildControls(SceneObject hud)
    {
        var pad = UiBuilder.Rect(hud.Transform, "Navigation Controls");
        pad.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-30, -50), new Vector2(210, 210));
        (NavigationDirection Direction, string Glyph, Vector2 At)[] buttons =
        [
            (NavigationDirection.Up, "↑", new Vector2(70, 0)),
            (NavigationDirection.Left, "←", new Vector2(0, 70)),
            (NavigationDirection.Right, "→", new Vector2(140, 70)),
            (NavigationDirection.Down, "↓", new Vector2(70, 140)),
        ];
        foreach ((NavigationDirection direction, string glyph, Vector2 at) in buttons)
        {
            var button = UiBuilder.Panel(pad.Transform, new ColorRgba(50, 58, 88, 220), "Navigate " + direction, 12);
            button.GetComponent<RectTransform>()!.Place(Vector2.Zero, at, new Vector2(68, 68));
            FrontendUi.Label(button.Transform, glyph, 40, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(68, 68), null, "Arrow");
            // The component marks which way this arrow leads; the handler for the whole pad is
            // added by Build.
            button.AddComponent(new StageLeaderNavigationControl { direction = direction });
        }
        return pad;
    }
}
