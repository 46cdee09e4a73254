/*
 * Runs the real solo match scene on a headless backend and checks what the screen shows and how it
 * reacts to input. The constructor redirects the stored data to a temporary folder, registers and
 * loads the scene, then steps frames until the first recruitment, where each test begins. From
 * there a test acts through the controller, the menu or a scripted pointer and steps frames for
 * the screen to follow. Dispose resets the static paths and match setup that the scene shares with
 * other tests.
 */
using System.Numerics;
using Vellorin.Engine.Animation;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Settings;
using Vellorin.Game.Client;
using Vellorin.Game.Frontend;
using Vellorin.Game.Modes;
using Vellorin.Game.Modes.Solo;
using Vellorin.Game.Presentation.Visuals;
using Vellorin.Game.Profile;
using Vellorin.Game.Tests.Profile;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Solo;

/// <summary>What the real match screen shows beyond the rules: the attack sign, the taunt, the end-turn highlight, the hero's fall.</summary>
[Collection(SoloTestsCollection.Name)]
public sealed class MatchScreenPresentationTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly SoloRig rig = new(seed: 9);
    private readonly SoloGameController controller;
    private readonly Board board;

    public MatchScreenPresentationTests()
    {
        // Both storage paths are set before the scene loads, so that whatever the match reads or
        // saves stays in this test's own folder.
        PersistentDataFolder.Path = folder.Path;
        PlayerPrefs.StoragePath = folder.File("prefs.json");
        // The scenes must be registered before the load on the next line can find one by name.
        FrontendScenes.Register(rig.Host.Scenes, rig.Catalog.Board);
        rig.Host.Scenes.Load(SceneNames.SoloPlay);
        controller = SceneObject.FindWithTag("GameController")!.GetComponent<SoloGameController>()!;
        board = SceneObject.FindWithTag(Board.TagName)!.GetComponent<Board>()!;
        // Start-up takes frames to play, so the fixture waits for the first recruitment. The limit
        // of 1500 frames keeps a stalled start from hanging the test.
        rig.RunUntil(() => controller.ui!.IsRecruiting, 1500);
    }

    public void Dispose()
    {
        // The rig goes first, while its paths still point into the temporary folder. The folder
        // itself is removed last.
        rig.Dispose();
        PersistentDataFolder.UseDefault();
        PlayerPrefs.StoragePath = folder.File("unused.json");
        MatchSetup.Current = new StaticData();
        folder.Dispose();
    }

    [Fact]
    public void The_real_board_shows_that_the_player_attacks_in_the_first_turn()
    {
        // Inactive objects are searched too, so the sign is found whether or not it is showing.
        var sign = board.SceneObject.GetComponentInChildren<AttackerDefenderSign>(includeInactive: true);
        Assert.NotNull(sign);
        Assert.True(sign.willAttackDuringNextFight.All(o => o.ActiveSelf));
        Assert.True(sign.willDefendDuringNextFight.All(o => !o.ActiveSelf));
    }

    [Fact]
    public void A_click_on_the_players_hero_taunts_once_per_cooldown_and_the_enemy_hero_does_not()
    {
        var ally = board.Visuals.GetHero(Factions.Ally);
        var enemy = board.Visuals.GetHero(Factions.Enemy);
        int taunts = 0;
        // A named local function, so that the finally block can remove the very handler that was
        // added. The event is static and would otherwise keep it after the test.
        void Count() => taunts++;
        HeroTaunt.AllyTaunted += Count;
        try
        {
            void ClickOn(HeroVisuals hero)
            {
                var camera = CameraComponent.Main!;
                // The aim is a point 0.8 above the hero's origin. The camera gives canvas
                // coordinates, and the letterbox mapping turns them into the screen coordinates
                // that the scripted pointer takes, so the click lands correctly when the two sizes
                // differ.
                var canvas = camera.WorldToScreenPoint(hero.Transform.Position + new Vector3(0, 0.8f, 0));
                var screen = Letterbox.Compute(rig.Backend.ScreenSize, rig.Host.Ui.LogicalSize).LogicalToScreen(new Vector2(canvas.X, canvas.Y));
                var input = rig.Backend.ScriptedInput;
                // Move, press and release each get a frame of their own, so that the input code
                // sees three separate changes instead of only the final state.
                input.MovePointer(screen);
                rig.Step();
                input.PointerDown();
                rig.Step();
                input.PointerUp();
                rig.Step();
            }
            ClickOn(ally);
            Assert.Equal(1, taunts);
            Assert.NotNull(ally.LastTauntTime);
            ClickOn(ally);                                   // within the cooldown
            Assert.Equal(1, taunts);
            ClickOn(enemy);
            Assert.Equal(1, taunts);
            Assert.Null(enemy.LastTauntTime);
            // Turns the cooldown from seconds into steps at 60 per second, with 10 to spare. A
            // cooldown of 2 seconds would give 130 steps.
            rig.Step((int)(HeroTaunt.Cooldown * 60) + 10);
            ClickOn(ally);
            Assert.Equal(2, taunts);
        }
        finally
        {
            HeroTaunt.AllyTaunted -= Count;
        }
    }

    [Fact]
    public void With_no_recruit_left_and_no_fusion_possible_the_end_turn_control_lights_up()
    {
        var endTurn = rig.Host.FindAllComponents<EndTurnButton>().Single();
        Assert.False(endTurn.IsHighlighted);
        // The board's state is replaced on every applied stack: read the hero afresh each time.
        bool CanRecruit() => controller.board!.BoardState.GetHero(Factions.Ally).CanRecruit();
        var state = controller.board!.BoardState;
        // A copy of the hand, so that the index below keeps its meaning if recruiting changes the
        // panel's own list.
        var hand = controller.ui!.Hand.ToList();
        int next = 0;
        // Tries every second column of rows 0 and 1 until no recruit is left, which keeps units of
        // one row from standing side by side.
        for (int y = 0; y < 2 && CanRecruit(); y++)
            for (int x = 0; x < state.numberOfColumns && CanRecruit() && next < hand.Count; x += 2)
            {
                var unit = hand[next];
                unit.Position = new BoardPosition(x, y);
                // The index moves on only after a success, so a refused unit is tried again on the
                // next tile.
                if (controller.RecruitUnit(unit)) next++;
            }
        Assert.False(CanRecruit(), "recruits left: " + controller.board!.BoardState.GetHero(Factions.Ally).RemainingRecruitsThisTurn + ", units " + controller.board.BoardState.GetUnits(Factions.Ally).Count);
        // The summons must finish playing first. The two extra frames give the control time to
        // take up the new state.
        rig.RunUntil(() => !controller.phaseQueue!.IsPlayingActions, 600);
        rig.Step(2);
        // First ties the highlight to the rule, whatever the hand holds. The next check then makes
        // sure that this seed really reaches the case with no fusion.
        Assert.Equal(!controller.board!.CanAnyUnitsMakeFusion(Factions.Ally), endTurn.IsHighlighted);
        Assert.True(endTurn.IsHighlighted, "the seeded hand should leave no fusion here");
    }

    [Fact]
    public void A_match_lost_at_the_turn_end_makes_the_players_hero_figure_fall()
    {
        var animator = board.Visuals.GetHero(Factions.Ally).HeroAnimator!;
        var entered = new List<string>();
        // Subscribed before the hero is marked as dead, so that no state entered on the way is
        // missed.
        animator.StateEntered += (_, state) => entered.Add(state.Name);
        controller.board!.BoardState.GetHero(Factions.Ally).MarkAsDead();
        // The hero is marked as dead directly, without a battle, and the turn end is started by
        // hand. It is a routine and moves on only with frames, so the next line steps until it has
        // ended the match.
        controller.StartRoutine(controller.RunTurnEnd());
        rig.RunUntil(() => controller.IsOver, 600);
        Assert.False(controller.PlayerWon);
        Assert.Contains(AnimatorParams.DieClipName, entered);
    }

    [Fact]
    public void The_in_match_menu_opens_the_settings_and_escape_closes_both_and_lets_the_match_run_again()
    {
        var menu = SceneObject.Find("Match Overlay")!.GetComponent<UI_MainMenu>()!;
        var sounds = Game.Settings.SoundEffectsController.Instance!;
        // Sounds may have played while the scene started, so the check compares with this count
        // instead of with 1.
        int played = sounds.PlayedCount;
        menu.Open();
        Assert.Equal((played + 1, Engine.Audio.SoundBank.MenuUnwrap), (sounds.PlayedCount, sounds.LastPlayed));
        menu.OpenSettings();
        rig.Step();
        Assert.True(menu.settingsWindow!.IsOpen);
        Assert.False(menu.mainMenuWindow!.ActiveSelf);
        Assert.True(menu.IsOpen);
        Assert.Equal(0f, rig.Host.Time.TimeScale);
        // A single call has to close the settings and the menu behind them, and also bring the
        // time scale back from 0 to 1.
        menu.Toggle();                                     // what Esc does
        Assert.False(menu.settingsWindow.IsOpen);
        Assert.False(menu.IsOpen);
        Assert.Equal(1f, rig.Host.Time.TimeScale);
    }

    [Fact]
    public void Choosing_the_colour_blind_palette_mid_match_repaints_the_figures_on_the_board()
    {
        var hero = board.Visuals.GetHero(Factions.Ally);
        // Searches the hero's materials again on each call, so the second check does not depend on
        // a material kept from before the repaint.
        Engine.Backends.ColorRgba FactionColour() => hero.GetComponentsInChildren<UnitVisualMaterials>(true)
            .SelectMany(m => m.baseMaterials).First(m => m.Name == FigureShapes.FactionMaterialName).Color;
        Assert.Equal(Game.Settings.GameColorTable.Standard().blue, FactionColour());
        try
        {
            Game.Settings.UserSettings.ColorBlindPalette = true;
            // The setting is stored first and then applied to the running host, with no reload of
            // the scene. The figures already on the board have to change colour.
            Game.Settings.SettingsApplier.ApplyAccessibility(rig.Host);
            Assert.Equal(Game.Settings.GameColorTable.ColorBlindSafe().blue, FactionColour());
        }
        finally
        {
            // The palette flag is static, so it is cleared even if a check fails. Later tests
            // would otherwise see the other colours.
            Game.Settings.GameColorManager.ColorBlindSafe = false;
        }
    }
}
