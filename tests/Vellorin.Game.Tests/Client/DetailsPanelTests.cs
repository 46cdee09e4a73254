/*
 * Drives the unit details panel and the hero power panel on a headless match screen and checks
 * what they display, which buttons they offer and which panel is up after a series of shows, hides
 * and presses. Apart from the check of the modifier texts, a test builds its own
 * MatchScreenFixture, takes a card from Deal or a board unit from Place, acts on the panel or the
 * scripted pointer, and reads the panel's fields back. Both classes join the match screen
 * collection because they work through static hooks that a parallel test would also touch.
 */
using Vellorin.Game.Client;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Client;

[Collection(MatchScreenCollection.Name)]
public sealed class DetailsPanelTests
{
    /// <summary>
    /// Zero gives an empty text rather than "+0", so a unit without a modifier has nothing beside
    /// its value; a positive number needs its plus sign added.
    /// </summary>
    [Theory]
    [InlineData(2, "+2")]
    [InlineData(-2, "-2")]
    [InlineData(0, "")]
    public void Modifier_texts(int modifier, string text) => Assert.Equal(text, UnitInfosDisplay.ModifierText(modifier));

    [Fact]
    public void The_level_preview_wraps_both_ways_and_shows_that_levels_values()
    {
        using var f = new MatchScreenFixture();
        var card = f.Deal(MatchScreenFixture.HandUnit("Piquier", level: 4))[0];
        f.Hud.Show(card.Unit!, card);
        var display = f.Hud.unitInfosDisplay!;
        Assert.Equal(4, display.CurrentLevelDisplayed);
        // Level 4 is the top here: up from 4 goes round to 1, then down from 1 goes round to 4,
        // and down again gives 3.
        f.Hud.PreviewLevelUp();
        Assert.Equal(1, display.CurrentLevelDisplayed);
        // The level number is checked straight after the call, but the health text is given a
        // frame before it is read.
        f.Step();
        var data = MatchScreenFixture.Unit("Piquier");
        // The expected health comes from the unit's data for level 1, though the card itself is
        // level 4, so the check survives a change of the shipped numbers.
        Assert.Equal(data.GetBaseHealth(1).ToString(System.Globalization.CultureInfo.InvariantCulture), display.healthText!.Value);
        f.Hud.PreviewLevelDown();
        Assert.Equal(4, display.CurrentLevelDisplayed);
        f.Hud.PreviewLevelDown();
        Assert.Equal(3, display.CurrentLevelDisplayed);
    }

    [Fact]
    public void Board_unit_details_show_modifiers_apart_or_combined_and_the_withdraw_button_only_when_allowed()
    {
        using var f = new MatchScreenFixture();
        var placed = f.Place("Piquier", Factions.Ally, new BoardPosition(1, 1), level: 2);
        placed.AttackModifier = -2;
        placed.HealthModifier = 2;
        // Place has already built the figure, so the modifiers written since then need another
        // sync, and the unit is fetched only after it.
        f.Board.Sync();
        var unit = f.Board.GetUnit(placed.SummonId)!;
        var display = f.Hud.unitInfosDisplay!;
        var data = MatchScreenFixture.Unit("Piquier");

        f.Hud.CanWithdraw = false;
        f.Hud.Show(unit);
        f.Step();
        Assert.False(f.Hud.withdrawButton!.ActiveSelf);
        Assert.Equal("-2", display.attackModifierText!.Value);
        Assert.Equal("+2", display.healthModifierText!.Value);
        Assert.Equal(display.negativeModifierColor, display.attackModifierText.Color);

        // Combined, the modifier goes into the main number: base attack minus 2, still in the
        // negative colour, and base health plus 2.
        display.CombineValuesAndModifiers = true;
        f.Step();
        Assert.Equal((data.GetBaseAttack(2) - 2).ToString(System.Globalization.CultureInfo.InvariantCulture), display.attackText!.Value);
        Assert.Equal(display.negativeModifierColor, display.attackText.Color);
        Assert.Equal((data.GetBaseHealth(2) + 2).ToString(System.Globalization.CultureInfo.InvariantCulture), display.healthText!.Value);

        f.Hud.CanWithdraw = true;
        // The panel is shown again after CanWithdraw changes, and the button is read after that
        // call.
        f.Hud.Show(unit);
        Assert.True(f.Hud.withdrawButton.ActiveSelf);
        var withdrawn = new List<string>();
        UnitInfoHud.requestWithdrawUnit += withdrawn.Add;
        f.Hud.WithdrawUnit();
        Assert.Equal([placed.SummonId], withdrawn);
    }

    [Fact]
    public void The_lock_button_swaps_for_unlock_and_raises_the_panels_hooks()
    {
        using var f = new MatchScreenFixture();
        var cards = f.Deal(MatchScreenFixture.HandUnit("Piquier"), MatchScreenFixture.HandUnit("Cavalier"));
        // The second card starts locked, so that locking the first one through the panel has a
        // lock to displace.
        cards[1].Lock();
        f.Hud.Show(cards[0].Unit!, cards[0]);
        Assert.True(f.Hud.lockButton!.ActiveSelf);
        Assert.False(f.Hud.unlockButton!.ActiveSelf);
        f.Hud.LockUnit();
        Assert.False(f.Hud.lockButton.ActiveSelf);
        Assert.True(f.Hud.unlockButton.ActiveSelf);
        // The hand's locking took the panel's request: the other card let go.
        Assert.True(cards[0].Unit!.IsLocked);
        Assert.False(cards[1].Unit!.IsLocked);
        f.Hud.UnlockUnit();
        // After the unlock nobody holds the lock; it does not go back to the second card, which
        // held it before.
        Assert.Null(f.Ui.unitLocking!.GetLockedUnit());
    }

    [Fact]
    public void Hiding_the_panel_does_not_bring_it_back_as_the_previous_view()
    {
        using var f = new MatchScreenFixture();
        var cards = f.Deal(MatchScreenFixture.HandUnit("Piquier"), MatchScreenFixture.HandUnit("Cavalier"));
        f.Hud.Show(cards[0].Unit!, cards[0]);
        // The same panel is shown twice in a row, which could leave it recorded as its own
        // previous view; Hide must still end with its content off.
        f.Hud.Show(cards[1].Unit!, cards[1]);
        f.Hud.Hide();
        Assert.False(f.Hud.IsVisible);
        Assert.False(f.Hud.content!.ActiveSelf);
    }
}

[Collection(MatchScreenCollection.Name)]
public sealed class DetailsPanelClosingTests
{
    private static HeroPower AnyPower() => MatchScreenFixture.Hero("Brasseur").heroPowers[0];

    [Fact]
    public void A_closed_power_panel_never_comes_back_and_an_open_one_does()
    {
        using var f = new MatchScreenFixture();
        var card = f.Deal(MatchScreenFixture.HandUnit("Piquier"))[0];
        var powerHud = f.Ui.heroPowerInfoHud!;
        // The panel switched on and off is the content object when there is one, otherwise the
        // object that carries the component.
        var powerPanel = powerHud.content ?? powerHud.SceneObject;
        var power = AnyPower();

        // Open over the power panel, then closed: the power panel (still open) is back.
        powerHud.Show(power, null, Factions.Ally);
        f.Hud.Show(card.Unit!, card);
        f.Hud.Hide();
        Assert.True(powerPanel.ActiveSelf);

        // Closed first, then a unit shown and closed (a drag): the power panel stays closed.
        powerHud.Hide();
        f.Hud.Show(card.Unit!, card);
        f.Hud.Hide();
        // A frame runs before the checks, so a panel brought back during an update would be caught
        // too.
        f.Step();
        Assert.False(powerPanel.ActiveSelf);
        Assert.False(powerHud.IsVisible);
    }

    [Fact]
    public void A_press_on_the_ground_and_the_end_of_recruitment_close_the_details()
    {
        using var f = new MatchScreenFixture();
        var card = f.Deal(MatchScreenFixture.HandUnit("Piquier"))[0];
        var powerHud = f.Ui.heroPowerInfoHud!;
        powerHud.Show(AnyPower(), null, Factions.Ally);
        f.Press(new System.Numerics.Vector2(60, 330));      // the ground at the left, away from the interface
        f.Release();
        Assert.False(powerHud.IsVisible);

        f.Hud.Show(card.Unit!, card);
        // The power panel opens over the unit details, so the end of recruitment has to close the
        // upper one without restoring the one beneath.
        powerHud.Show(AnyPower(), null, Factions.Ally);
        f.Recruitment.StopRecruitment();
        Assert.False(powerHud.IsVisible);
        Assert.False(f.Hud.IsVisible);
    }
}
