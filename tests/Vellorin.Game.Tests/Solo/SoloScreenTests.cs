/*
 * Checks the solo match screen from the player's side: hero plates, cards, keys, dialogs, speed
 * control and leaving a match. Apart from the badge placement theory, which calls a pure
 * calculation, the tests start from a SoloScreenRig that is already waiting in the first
 * recruitment. They act through tapped keys or direct calls to the menu and panel, run a few
 * frames so that the screen can react, and then read the widgets, the rules' state or the saved
 * profile.
 */
using Vellorin.Engine.Backends;
using Vellorin.Engine.Ui;
using Vellorin.Game.Client;
using Vellorin.Game.Frontend;
using Vellorin.Game.Profile;
using Vellorin.Game.Modes;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Solo;

/// <summary>The solo match screen as a new player meets it: what it shows and how the keys and the pointer behave.</summary>
[Collection(SoloTestsCollection.Name)]
public sealed class SoloScreenTests
{
    [Fact]
    public void A_real_match_is_handed_its_sounds_and_its_cards_show_portraits()
    {
        using var s = new SoloScreenRig();
        MatchServices services = MatchServices.Of(s.Controller);
        Assert.IsType<Game.Settings.SoundEffectsController>(services.Sounds);
        Assert.IsType<PortraitRenderer>(services.Portraits);
        Assert.All(s.Cards, c => Assert.False(c.picture!.Texture.IsNone));
        // Each power has a drawn icon, each shipped unit its own colour.
        var powers = s.Ui.recruitment!.heroPowersTab!.heroPowerPickers.Where(p => p.heroPower is not null).ToList();
        Assert.NotEmpty(powers);
        Assert.All(powers, p => Assert.False(p.heroPowerLogo!.Texture.IsNone));
        var units = Rules.Model.UnitsData.Instance.allUnitData;
        // Fails as soon as two units share a colour, since the number of distinct colours then
        // drops below the number of units.
        Assert.Equal(units.Count, units.Select(u => UnitPortraitColors.For(u.unitId)).Distinct().Count());
    }

    [Fact]
    public void Both_heroes_plates_show_name_and_health_inside_the_canvas()
    {
        using var s = new SoloScreenRig();
        var plates = s.Overlay.GetComponentsInChildren<HeroPlate>();
        Assert.Equal(2, plates.Count);
        var canvas = new RectF(0, 0, UiSystem.LogicalWidth, UiSystem.LogicalHeight);
        foreach (var plate in plates)
        {
            var hero = s.State.GetHero(plate.faction);
            Assert.Equal(hero.CurrentHp.ToString(System.Globalization.CultureInfo.InvariantCulture), plate.health!.Value);
            Assert.False(string.IsNullOrEmpty(plate.heroName!.Value));
            // The name never runs over the health beside it, however long it is.
            Assert.True(s.Rig.Host.Backend.Renderer.MeasureText(plate.heroName.Value, plate.heroName.FontSize).X <= 150, $"{plate.heroName.Value} at {plate.heroName.FontSize}");
            var r = plate.GetComponent<RectTransform>()!.Rect;
            Assert.True(r.X >= canvas.X && r.Y >= canvas.Y && r.X + r.Width <= canvas.Width && r.Y + r.Height <= canvas.Height, $"{plate.faction} plate at {r}");
        }
        // Health below zero is shown as 0.
        Assert.Equal("0", HeroPlate.HealthText(-1));
        // While a battle plays, the plate counts with the figure's badge, not the result already in the state.
        var enemyPlate = plates.Single(p => p.faction == Rules.Model.Factions.Enemy);
        var figure = Engine.Runtime.SceneObject.FindWithTag(Game.Presentation.Visuals.Board.TagName)!.GetComponent<Game.Presentation.Visuals.BoardVisuals>()!.GetHero(Rules.Model.Factions.Enemy);
        int stateHp = s.State.EnemyHero!.CurrentHp;
        // The figure's number is set 3 above the state's, which stays as it is, so the plate can
        // only pass by following the figure.
        figure.UpdateHealthText(stateHp + 3);
        s.Rig.Step();
        Assert.Equal((stateHp + 3).ToString(System.Globalization.CultureInfo.InvariantCulture), enemyPlate.health!.Value);
        static System.Numerics.Vector2 Measure(string t, float size) => new(t.Length * size * 0.5f, size);
        // 10 characters at size 20 are 100 wide, which fits in 150, so the size is kept.
        Assert.Equal(20, HeroPlate.FittedSize("The Brewer", 20, 150, Measure));
        // 18 characters are 153 wide at size 17 and 144 at size 16, so 16 is the largest whole
        // size that fits.
        Assert.Equal(16, HeroPlate.FittedSize("The Peaceful Golem", 20, 150, Measure));
        // 80 characters are still 480 wide at size 12, so 12 is the floor: the size stops there
        // even though the text does not fit.
        Assert.Equal(12, HeroPlate.FittedSize(new string('W', 80), 20, 150, Measure));
    }

    [Theory]
    [InlineData(200f, -500f)]
    [InlineData(-30f, 900f)]
    [InlineData(1300f, 10f)]
    public void A_badge_over_a_figure_stays_whole_on_the_canvas(float x, float y)
    {
        var size = new System.Numerics.Vector2(64, 60);
        var p = Game.Presentation.Visuals.UnitStatsHudFollow.KeepOnCanvas(new(x, y), size, new(0.5f, 1f), UiSystem.DefaultLogicalSize);
        // The pivot (0.5, 1) puts the point at the middle of the badge's bottom edge, so its left
        // edge is at X - 32 and its top at Y - 60. For the whole badge to show, X must lie in 32
        // to 1248 and Y in 60 to 720; the start (-30, 900) breaks both ranges.
        Assert.InRange(p.X - 32, 0, 1280 - 64);
        Assert.InRange(p.Y - 60, 0, 720 - 60);
    }

    [Fact]
    public void The_keys_recruit_a_card_once_and_highlight_the_chosen_card()
    {
        using var s = new SoloScreenRig();
        s.Tap(Key.Digit1);
        Assert.True(s.Cards[0].keysHighlight!.ActiveSelf);
        s.Keys(Key.Left, Key.Left, Key.R);
        Assert.False(s.Cards[0].keysHighlight!.ActiveSelf);
        s.Keys(Key.Right, Key.Digit1, Key.R);
        var units = s.State.GetUnits(Factions.Ally);
        // R was pressed twice and the first card chosen twice, yet there must be exactly one ally
        // unit, and it must be that card's.
        Assert.Equal(s.Cards[0].Unit!.SummonId, Assert.Single(units).SummonId);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void Ending_the_turn_with_recruits_left_asks_once_and_Esc_keeps_recruiting(Key key)
    {
        using var s = new SoloScreenRig();
        s.Tap(key);
        // Tap runs two frames, so in the Enter case this also shows that the press that opened the
        // dialog does not confirm it as well.
        var dialog = Assert.IsType<ModalDialog>(ModalDialog.CurrentlyOpenModal);
        Assert.Equal($"End the turn with {s.State.AllyHero!.RemainingRecruitsThisTurn} recruits unused?", dialog.text!.Value);
        Assert.True(s.Panel.IsRecruiting);
        s.Tap(Key.Escape);
        Assert.Null(ModalDialog.CurrentlyOpenModal);
        // The Esc that closes the dialog must not also open the menu.
        Assert.False(s.Menu.IsOpen);
        Assert.True(s.Panel.IsRecruiting);
        s.Tap(key);
        s.Tap(Key.Enter);
        Assert.False(s.Panel.IsRecruiting);
    }

    [Fact]
    public void Alt_Enter_leaves_the_turn_alone()
    {
        using var s = new SoloScreenRig();
        var input = s.Rig.Backend.ScriptedInput;
        // Alt is held down over the whole tap and let go only afterwards, so the Enter press is
        // seen as part of the combination.
        input.Press(Key.LeftAlt);
        s.Tap(Key.Enter);
        input.Release(Key.LeftAlt);
        s.Rig.Step(2);
        Assert.Null(ModalDialog.CurrentlyOpenModal);
        Assert.True(s.Panel.IsRecruiting);
    }

    [Fact]
    public void Surrender_asks_first_then_says_so_and_Esc_on_the_banner_opens_no_menu()
    {
        using var s = new SoloScreenRig();
        s.Menu.Open();
        s.Menu.Surrender();
        s.Rig.Step(2);
        // Surrender only puts the question; the match goes on until Enter confirms it.
        Assert.False(s.Controller.IsOver);
        s.Tap(Key.Enter);
        s.Rig.RunUntil(() => s.Screen.IsBannerShown, 600);
        Assert.Equal(Engine.L10n.Localization.GetString("Match", "SurrenderedText"), s.Screen.bannerSubtitle!.Value);
        // The hero is still alive, so the banner comes from the surrender and not from a death.
        Assert.True(s.State.AllyHero!.CurrentHp > 0);
        s.Tap(Key.Escape);
        Assert.False(s.Menu.IsOpen);
        var profile = PlayerDataManager.Instance!.PlayerData;
        Assert.Equal((1, 1), (profile.gamesLost, profile.surrenders));
    }

    [Fact]
    public void Leaving_mid_match_asks_and_counts_as_a_lost_match()
    {
        using var s = new SoloScreenRig();
        s.Menu.Open();
        s.Menu.QuitToHome();
        s.Rig.Step(2);
        // The overlay is still found, so the match scene stays loaded while the question is open.
        Assert.Equal(Engine.Runtime.SceneObject.Find("Match Overlay"), s.Overlay);
        s.Tap(Key.Enter);
        s.Rig.Step(3);
        var profile = PlayerDataManager.Instance!.PlayerData;
        // Leaving is booked once under each heading: one match played, one lost, one surrendered.
        Assert.Equal((1, 1, 1), (profile.numberOfGamesPlayed, profile.gamesLost, profile.surrenders));
        Assert.Equal(SceneNames.HomeScreen, s.Host.Scenes.ActiveScene?.Name);
    }

    [Fact]
    public void The_speed_is_remembered_and_skipping_plays_the_battle_out_fast_until_the_next_recruitment()
    {
        // The first rig is disposed at the end of this block, because the second one sets the same
        // static paths and match setup.
        using (var first = new SoloScreenRig())
        {
            var control = first.Overlay.GetComponentInChildren<MatchSpeedControl>()!;
            Assert.Equal(AnimationSpeed.Regular, control.Speed);
            Assert.False(control.skipButton!.SceneObject.ActiveSelf);
            control.CycleSpeed();
            Assert.Equal(2f, control.anims!.SpeedFactor);
            // What is stored is the place of the speed in the cycle, not its factor: 1 stands for
            // 2× here, and 2 for 4× below.
            Assert.Equal(1, Engine.Settings.PlayerPrefs.GetInt("SpeedFactor"));
        }
        // Each rig has its own settings file: the second visit finds the fastest speed stored.
        using var s = new SoloScreenRig(storedSettings: () => Engine.Settings.PlayerPrefs.SetInt("SpeedFactor", 2));
        var speed = s.Overlay.GetComponentInChildren<MatchSpeedControl>()!;
        Assert.Equal(AnimationSpeed.LightningFast, speed.Speed);
        Assert.Equal("Speed 4×", speed.speedLabel!.Value);
        s.Panel.EndTurn();
        s.Rig.Step(2);
        Assert.True(speed.skipButton!.SceneObject.ActiveSelf);
        speed.skipButton.Press();
        Assert.Equal(Game.Presentation.ActionAnims.SkipFactor, speed.anims!.SpeedFactor);
        // The battle may also end the match, in which case no further recruitment would come, so
        // either outcome stops the wait.
        s.Rig.RunUntil(() => s.Panel.IsRecruiting || s.Controller.IsOver, 3000);
        s.Rig.Step();
        Assert.False(speed.anims.IsSkipping);
        // Skipping is temporary: once it ends, the factor is back at the 4× chosen before, not at
        // regular speed.
        Assert.Equal(4f, speed.anims.SpeedFactor);
    }

    [Fact]
    public void A_surrender_in_the_middle_of_an_announcement_leaves_only_the_result_on_screen()
    {
        using var s = new SoloScreenRig();
        s.Panel.EndTurn();
        var announcer = s.Ui.gamePhaseAnnouncer!;
        // Waits until the battle announcement is really playing, so that the surrender interrupts
        // it.
        s.Rig.RunUntil(() => announcer.announceBattle!.IsPlaying, 600);
        s.Menu.Open();
        // Goes past the question that Surrender would ask, so no key press is needed.
        s.Menu.ConfirmSurrender();
        s.Rig.Step(2);
        Assert.True(s.Screen.IsBannerShown);
        Assert.False(announcer.announceBattle!.unfoldablePanel!.ActiveSelf);
    }
}
