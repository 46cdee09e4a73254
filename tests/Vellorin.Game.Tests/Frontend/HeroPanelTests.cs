/*
 * Checks how hero and unit details are shown: which cards are visible, which big card is open, and
 * what each level displays. The first two tests use the full front-end rig for its shipped hero
 * data and build the widget under test on a canvas of their own. The panel test then drives it
 * with real clicks and keys, while the unit card test calls its methods directly. The remaining
 * theories check the pick-limit text and the level pictures with little or no setup.
 */
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Frontend;
using Vellorin.Game.Tests.Solo;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Frontend;

[Collection(SoloTestsCollection.Name)]
public sealed class HeroPanelTests
{
    [Fact]
    public void A_hero_with_fewer_powers_and_units_than_cards_hides_the_extra_cards_and_a_mini_card_opens_and_closes_its_big_card()
    {
        using var rig = new FrontendRig();
        HeroData shipped = rig.Hero(0);
        // One power and two units borrowed from a shipped hero, so with six mini cards of each
        // kind exactly the first one and the first two stay active.
        var hero = new HeroData { heroId = Guid.NewGuid().ToString(), name = "Tester", heroPowers = [shipped.heroPowers[0]], battalion = new BattalionData { units = shipped.battalion.units.Take(2).ToList() } };
        var canvas = UiBuilder.Canvas("UI");
        var panel = HeroDetails.Build(canvas.Transform, new System.Numerics.Vector2(0, 0));
        canvas.AddComponent<MenuKeys>();
        rig.Step(2);

        panel.Show(hero, isButtonInteractable: false);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal([true, false, false, false, false, false], panel.miniHeroPowerCards.Select(c => c.SceneObject.ActiveSelf));
        Assert.Equal([true, true, false, false, false, false], panel.miniUnitCards.Select(c => c.SceneObject.ActiveSelf));

        // Index 1 is the last unit card still visible for this hero.
        var unitMini = panel.miniUnitCards[1];
        rig.Click(unitMini);
        Assert.Same(unitMini, panel.selectedMiniUnitCard);
        Assert.True(panel.unitCard!.SceneObject.ActiveSelf);
        Assert.False(panel.heroDisplay!.ActiveSelf);
        // A big unit card starts at level 1 when it is opened from a mini card.
        Assert.Equal(1, panel.unitCard.level);
        Assert.True(unitMini.selectedFrame!.ActiveSelf);

        // Another mini card swaps the big card; the same one again closes it.
        rig.Click(panel.miniHeroPowerCards[0]);
        // Opening the power card has to undo the whole unit selection: the reference, the frame on
        // the mini card and the big card itself.
        Assert.Null(panel.selectedMiniUnitCard);
        Assert.False(unitMini.selectedFrame.ActiveSelf);
        Assert.False(panel.unitCard.SceneObject.ActiveSelf);
        Assert.True(panel.heroPowerCard!.SceneObject.ActiveSelf);
        rig.Click(panel.miniHeroPowerCards[0]);
        // The second click on the same mini card closes the big card, and the hero display takes
        // its place again.
        Assert.False(panel.IsCardOpen);
        Assert.True(panel.heroDisplay.ActiveSelf);

        // Esc closes an open card before anything else.
        rig.Click(unitMini);
        rig.Tap(Key.Escape);
        Assert.False(panel.IsCardOpen);
        Assert.False(panel.unitCard.SceneObject.ActiveSelf);
        Assert.True(panel.heroDisplay.ActiveSelf);
    }

    [Fact]
    public void The_big_unit_card_cycles_through_the_four_levels_with_their_numbers()
    {
        using var rig = new FrontendRig();
        UnitData unit = rig.Hero(0).battalion.units[0].unitData;
        var canvas = UiBuilder.Canvas("UI");
        var card = UnitCard.Build(canvas.Transform, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(600, 180));
        card.Show(unit, 1);
        var seen = new List<(int, string, string)>();
        // Each round reads the card before moving it on, so five rounds see levels 1, 2, 3, 4 and
        // 1 again, and the last step leaves the card at 2.
        for (int i = 0; i < 5; i++)
        {
            seen.Add((card.unitLevelDisplay!.Level, card.unitAttack!.Value, card.unitHealth!.Value));
            card.ShowNextLevel();
        }
        Assert.Equal([1, 2, 3, 4, 1], seen.Select(s => s.Item1));
        // The list counts from 0 and levels from 1: seen[2] holds level 3 and seen[3] holds level
        // 4.
        Assert.Equal(FrontendUi.Text("Cards", "Attack", unit.GetBaseAttack(3)), seen[2].Item2);
        Assert.Equal(FrontendUi.Text("Cards", "Health", unit.GetBaseHealth(4)), seen[3].Item3);
        Assert.Equal(2, card.level);
        Assert.Equal(unit.GetDescription(2), card.unitDescription!.Value);
    }

    [Theory]
    [InlineData(0, "∞")]
    [InlineData(-1, "∞")]
    [InlineData(1, "1")]
    [InlineData(3, "3")]
    public void A_power_without_a_pick_limit_shows_infinity(int maxPicks, string shown) =>
        Assert.Equal(shown, HeroPowerCard.Usage(maxPicks));

    /// <summary>
    /// Level n shows picture n - 1. Levels 0 and 5 lie outside the four pictures and show none
    /// instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { true, false, false, false })]
    [InlineData(4, new[] { false, false, false, true })]
    [InlineData(0, new[] { false, false, false, false })]
    [InlineData(5, new[] { false, false, false, false })]
    public void The_level_display_shows_exactly_the_picture_of_the_level(int level, bool[] shown)
    {
        using var host = new EngineHost(new Engine.Backends.Headless.HeadlessBackend());
        var display = LevelDisplay.Build(UiBuilder.Canvas("UI").Transform, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 20));
        display.SetLevel(level);
        Assert.Equal(shown, display.ImagesByLevel.Select(i => i.ActiveSelf));
    }
}
