/*
 * Drives the recruitment panel of the match screen through a MatchScreenFixture and reads back
 * what its tabs, cards and buttons show. The tests of a running recruitment start StartRecruitment
 * as a routine on f.Ui and then step simulated time, because the panel reaches the state they
 * check only as that routine advances. Other tests deal a hand or set the awakening directly, and
 * the slot and description rules are checked through static calls without a fixture. Fixtures are
 * disposed at the end of each test that makes one, and the shared xUnit collection keeps these
 * tests from running in parallel with others in it.
 */
using Vellorin.Game.Client;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;

namespace Vellorin.Game.Tests.Client;

[Collection(MatchScreenCollection.Name)]
public sealed class RecruitmentPanelTests
{
    /// <summary>
    /// The first slot is half of the free slots, rounded down, so an odd leftover slot falls on the
    /// right. A hand of 3 leaves 5 free: 2 on the left and 3 on the right, which puts the first
    /// card in slot 2.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 3)]
    [InlineData(3, 2)]
    [InlineData(4, 2)]
    [InlineData(5, 1)]
    [InlineData(6, 1)]
    [InlineData(7, 0)]
    [InlineData(8, 0)]
    public void The_hand_is_centred_in_eight_slots(int handSize, int firstSlot) => Assert.Equal(firstSlot, RecruitsTab.FirstSlot(handSize));

    /// <summary>
    /// 0 and 9 are the nearest sizes outside the range. They must throw and not be clamped, or a
    /// wrong hand would pass as a valid layout.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void Hands_outside_one_to_eight_cannot_be_shown(int handSize) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => RecruitsTab.FirstSlot(handSize));

    [Fact]
    public void A_hand_of_three_uses_slots_2_to_4_in_the_order_of_the_names()
    {
        using var f = new MatchScreenFixture();
        // English names: Pikeman, Mortar, Rider or the like; the order must follow them, not the deal.
        UnitLogic[] hand = [MatchScreenFixture.HandUnit("Piquier"), MatchScreenFixture.HandUnit("Mortier"), MatchScreenFixture.HandUnit("Cavalier")];
        f.Deal(hand);
        var slots = f.Recruits.unitPickers;
        // Three cards start at slot 2, so slots 2, 3 and 4 are active. The other pickers stay in
        // the list but their scene objects are switched off, which is why positions are checked
        // over all eight.
        Assert.Equal([false, false, true, true, true, false, false, false], slots.Select(s => s.SceneObject.ActiveSelf));
        var names = slots.Skip(2).Take(3).Select(s => s.Unit!.UnitData.GetLocalizedName()).ToList();
        // The expected order comes from sorting the shown names with the current culture, so the
        // test holds whatever the translations are.
        Assert.Equal(names.Order(StringComparer.CurrentCulture), names);
        // Both sides are sorted because the slots don't follow the deal. Equal lists prove that no
        // card was lost, doubled or swapped for another.
        Assert.Equal(hand.Select(u => u.SummonId).Order(), slots.Skip(2).Take(3).Select(s => s.Unit!.SummonId).Order());
    }

    [Fact]
    public void No_awakening_hides_both_power_tabs_and_an_awakening_in_progress_says_so()
    {
        using var f = new MatchScreenFixture();
        var powers = f.Recruitment.heroPowersTab!;
        var enemy = f.Recruitment.enemyInfoTab!;
        // -1 stands for no awakening to come. Both tabs are told separately, since each hides its
        // own button.
        powers.SetNextHeroAwakening(-1);
        enemy.SetNextHeroAwakening(-1);
        Assert.False(f.Recruitment.heroPowersTabButton!.SceneObject.ActiveSelf);
        Assert.False(f.Recruitment.enemyInfoTabButton!.SceneObject.ActiveSelf);
        Assert.True(powers.noAwakeningText!.ActiveSelf);

        // 0 means the awakening is happening now: the button returns and the in-progress text
        // replaces the one for no awakening.
        powers.SetNextHeroAwakening(0);
        Assert.True(f.Recruitment.heroPowersTabButton.SceneObject.ActiveSelf);
        Assert.True(powers.awakeningInProgressText!.ActiveSelf);
        Assert.False(powers.noAwakeningText.ActiveSelf);

        // A positive number counts the turns still to wait and goes into the label unchanged.
        powers.SetNextHeroAwakening(3);
        Assert.Equal(3, powers.NextAwakening);
        Assert.Equal("Next awakening: 3 turns", powers.nextAwakeningLabel!.Value);
    }

    [Fact]
    public void An_awakening_of_tier_1_offers_only_tier_1_powers_and_holds_the_end_of_turn_until_a_pick()
    {
        using var f = new MatchScreenFixture();
        var picked = new List<string>();
        // The pick is announced through a static member of the detail view, so the listener is
        // attached before the routine starts and gathers the ids in order.
        HeroPowerInfoHud.onSelectHeroPower += picked.Add;
        // The awakening action carries tier 1, which sets the highest tier that can be picked in
        // this recruitment.
        var opening = f.Recruitment.StartRecruitment(null, [MatchScreenFixture.HandUnit("Piquier")], 3, 0, new AwakenHeroAction(1));
        f.Ui.StartRoutine(opening);
        f.StepSeconds(5f);

        var tab = f.Recruitment.heroPowersTab!;
        var shown = tab.heroPowerPickers.Where(p => p.SceneObject.ActiveSelf).ToList();
        Assert.Equal(5, shown.Count);
        // All five powers stay visible, but only those at or below the awakening's tier can be
        // picked. A tier-2 power is therefore shown with CanPick false.
        Assert.All(shown, p => Assert.Equal(p.heroPower!.tier <= 1, p.CanPick));
        // The turn can't be ended while the pick is open; the same button is checked again after
        // the choice.
        Assert.False(f.Ui.endTurnButton!.IsInteractable);
        Assert.True(f.Recruitment.heroPowersTabButton!.isSelected);

        // A tier-2 power's detail view offers no select button; a tier-1 one does.
        var detail = f.Ui.heroPowerInfoHud!;
        // Pressing a card that can't be picked still opens its details, so a player can read about
        // later powers.
        shown.First(p => p.heroPower!.tier == 2).Press();
        Assert.False(detail.selectButton!.ActiveSelf);
        var choice = shown.First(p => p.heroPower!.tier == 1);
        choice.Press();
        Assert.True(detail.selectButton.ActiveSelf);
        Assert.Equal("Picks: 0/" + choice.heroPower!.maxNumberOfPicks, detail.usageText!.Value);
        // SelectHeroPower takes no argument and acts on the power the detail view shows, so the
        // tier-1 card has to be the last one pressed.
        detail.SelectHeroPower();
        // The waiting routine needs some frames to notice the pick before it frees the end of turn
        // and changes the tab.
        f.StepSeconds(0.5f);

        Assert.Equal([choice.heroPower.id], picked);
        Assert.True(tab.IsHeroPowerSelected);
        // This goes over every picker, hidden ones included, because one pick closes the whole
        // choice and not just the chosen card.
        Assert.All(tab.heroPowerPickers, p => Assert.False(p.CanPick));
        Assert.True(f.Ui.endTurnButton.IsInteractable);
        Assert.True(f.Recruitment.recruitsTabButton!.isSelected);
        Assert.False(f.Recruitment.heroPowersTabButton.isSelected);
    }

    [Fact]
    public void The_detail_view_describes_the_next_pick_during_an_awakening_and_clamps_the_index()
    {
        // During an awakening the text is the one at index picks, the next pick; otherwise it is
        // the one at picks - 1, the last pick made. Both are kept within the list: with three
        // texts, 5 picks give index 2, "third", and 0 picks outside an awakening give index 0,
        // "first".
        var power = new HeroPower_ModifyUnitStats { id = "p", descriptions = ["first", "second", "third"], descriptionArguments = ["1", "2", "3"] };
        Assert.Equal("first", HeroPowerInfoHud.Description(power, picks: 0, awakeningInProgress: true));
        Assert.Equal("second", HeroPowerInfoHud.Description(power, picks: 1, awakeningInProgress: true));
        Assert.Equal("first", HeroPowerInfoHud.Description(power, picks: 1, awakeningInProgress: false));
        Assert.Equal("third", HeroPowerInfoHud.Description(power, picks: 5, awakeningInProgress: true));
        Assert.Equal("first", HeroPowerInfoHud.Description(power, picks: 0, awakeningInProgress: false));
    }

    [Fact]
    public void Stopping_the_recruitment_switches_the_toggle_off_and_takes_the_withdraw_button_away()
    {
        using var f = new MatchScreenFixture();
        f.Ui.StartRoutine(f.Recruitment.StartRecruitment(null, [MatchScreenFixture.HandUnit("Piquier")], 1, 2, null));
        f.StepSeconds(3f);
        var endTurn = f.Ui.endTurnButton!;
        Assert.True(endTurn.IsInteractable);
        Assert.True(f.Hud.CanWithdraw);
        // The toggle and the highlight are switched on first, so that the checks after
        // StopRecruitment prove they were cleared and not merely never set.
        endTurn.endOfTurnButton!.IsOn = true;
        endTurn.ShowHighlight();

        f.Recruitment.StopRecruitment();
        Assert.False(endTurn.endOfTurnButton.IsOn);
        Assert.False(endTurn.IsInteractable);
        Assert.False(endTurn.IsHighlighted);
        // Stopping hands the button over to the combat look, unlike ReadyToStopRecruitment, which
        // gives it the cancel look.
        Assert.Equal(EndTurnStyle.Combat, endTurn.Style);
        Assert.False(f.Recruitment.IsRecruiting);
        Assert.False(f.Hud.CanWithdraw);
        Assert.All(f.Recruits.unitPickers, p => Assert.False(p.CanPick));
    }

    [Fact]
    public void Ready_to_stop_then_resume_gives_the_cancel_look_and_back()
    {
        using var f = new MatchScreenFixture();
        f.Ui.StartRoutine(f.Recruitment.StartRecruitment(null, [MatchScreenFixture.HandUnit("Piquier")], 1, 2, null));
        f.StepSeconds(3f);
        // Being ready is a state that can be undone: withdrawing goes away and the recruits tab is
        // deselected, until ResumeRecruitment restores the tab and the cards.
        f.Recruitment.ReadyToStopRecruitment();
        Assert.Equal(EndTurnStyle.Cancel, f.Ui.endTurnButton!.Style);
        Assert.False(f.Hud.CanWithdraw);
        Assert.False(f.Recruitment.recruitsTabButton!.isSelected);
        f.Recruitment.ResumeRecruitment();
        Assert.Equal(EndTurnStyle.Recruitment, f.Ui.endTurnButton.Style);
        Assert.True(f.Recruitment.recruitsTabButton.isSelected);
        // A hand of one fills only slot 3, so the empty pickers before it have to be skipped.
        Assert.True(f.Recruits.unitPickers.First(p => p.Unit is not null).CanPick);
    }

    [Fact]
    public void With_withdrawing_off_the_withdraw_button_never_shows()
    {
        using var f = new MatchScreenFixture();
        var placed = f.Place("Piquier", Factions.Ally, new BoardPosition(1, 1));
        f.Recruitment.CanWithdrawUnits = false;
        f.Ui.StartRoutine(f.Recruitment.StartRecruitment(null, [MatchScreenFixture.HandUnit("Piquier")], 1, 2, null));
        f.StepSeconds(3f);
        // A press and release on the unit's tile, without a drag between them, opens its details.
        f.Press(f.TilePoint(1, 1));
        f.Release();
        Assert.True(f.Hud.IsVisible);
        // The unit is looked up on the board by its id because the details must show the board's
        // own instance.
        Assert.Same(f.Board.GetUnit(placed.SummonId), f.Hud.ShownBoardUnit);
        // The details are known to be open here, so the missing button is due to CanWithdrawUnits
        // and not to a hidden panel.
        Assert.False(f.Hud.withdrawButton!.ActiveSelf);
    }

    [Fact]
    public void While_recruiting_the_tab_shows_the_recruits_left_and_the_turn_number()
    {
        using var f = new MatchScreenFixture();
        f.Ui.StartRoutine(f.Recruitment.StartRecruitment(null, [MatchScreenFixture.HandUnit("Piquier")], 4, 2, null));
        f.StepSeconds(3f);
        // The count is changed directly in the board state with no call to the tab, so the one
        // frame that follows must be enough for the tab to read it.
        f.Logic.BoardState.AllyHero!.RemainingRecruitsThisTurn = 2;
        f.Step();
        Assert.Equal(2, f.Recruits.RemainingRecruits);
        Assert.Equal(f.Logic.BoardState.AllyHero.RecruitsPerTurn, f.Recruits.TotalRecruits);
        Assert.Equal($"Recruits left: 2/{f.Recruits.TotalRecruits}", f.Recruits.remainingRecruitsText!.Value);
        Assert.Equal("Turn 4", f.Recruitment.turnNumberText!.Value);
    }

    /// <summary>
    /// A limit of 0 or below means no limit and shows the infinity sign; 3 is shown as it is.
    /// </summary>
    [Theory]
    [InlineData(-1, "Picks: ∞")]
    [InlineData(0, "Picks: ∞")]
    [InlineData(3, "Picks: 3")]
    public void The_collection_card_shows_the_pick_limit_or_infinity_and_the_first_description(int maxPicks, string text)
    {
        using var f = new MatchScreenFixture();
        var card = HeroPowerCollectionCard.Build(f.Ui.Transform, System.Numerics.Vector2.Zero);
        var power = new HeroPower_ModifyUnitStats { id = "p", tier = 2, maxNumberOfPicks = maxPicks, descriptions = ["first", "second"], descriptionArguments = ["1", "2"] };
        card.Show(power);
        Assert.Equal(text, card.maxPicksText!.Value);
        Assert.Equal("first", card.descriptionText!.Value);
    }
}
