/*
 * Plays pointer gestures on hand cards and checks their outcome: a short press toggles the
 * details, a long press or a right click changes the lock, and a drag onto the board ends in a
 * summon request or a refusal. Tests deal a hand through MatchScreenFixture, move the scripted
 * pointer frame by frame, and observe card state, the static UnitPicker hooks, tile looks and the
 * list of played sounds. The release settles a drag, so hints are checked before it and requests
 * after it. The fixture clears the hooks when it is built and disposed, which keeps one test's
 * listeners out of the next.
 */
using Vellorin.Game.Client;
using Vellorin.Game.Client.Preview;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Client;

[Collection(MatchScreenCollection.Name)]
public sealed class HandCardInputTests
{
    [Fact]
    public void Holding_a_card_for_0_6_s_locks_it_and_0_4_s_only_toggles_the_details()
    {
        using var f = new MatchScreenFixture();
        var cards = f.Deal(MatchScreenFixture.HandUnit("Piquier"), MatchScreenFixture.HandUnit("Cavalier"));
        var card = cards[0];
        var locks = new List<string>();
        // The recorder is added with +=, so handlers attached while the screen was built keep
        // working beside it.
        UnitPicker.requestLockUnit += locks.Add;

        f.Press(MatchScreenFixture.CardCentre(card));
        // 0.4 s is 24 frames at 60 per second and the 0.6 s used below is 36, so the time that
        // turns a press into a lock lies between the two.
        f.StepSeconds(0.4f);
        f.Release();
        Assert.Empty(locks);
        Assert.False(card.Unit!.IsLocked);
        Assert.True(f.Hud.IsVisible);
        Assert.Same(card.Unit, f.Hud.ShownHandUnit);

        // A second short press on the same card closes the details again.
        f.Press(MatchScreenFixture.CardCentre(card));
        f.StepSeconds(0.4f);
        f.Release();
        Assert.False(f.Hud.IsVisible);

        f.Press(MatchScreenFixture.CardCentre(card));
        f.StepSeconds(0.6f);
        f.Release();
        // The list holds exactly one id: the two short presses added nothing, and the long hold
        // raised a single request.
        Assert.Equal([card.Unit.SummonId], locks);
        Assert.True(card.Unit.IsLocked);
        Assert.True(card.lockVisuals!.ActiveSelf);
        Assert.Same(card.Unit, f.Ui.unitLocking!.GetLockedUnit());
    }

    [Fact]
    public void Locking_a_second_card_unlocks_the_first_and_a_long_press_on_a_locked_card_unlocks_it()
    {
        using var f = new MatchScreenFixture();
        var cards = f.Deal(MatchScreenFixture.HandUnit("Piquier"), MatchScreenFixture.HandUnit("Cavalier"), MatchScreenFixture.HandUnit("Mortier"));

        void LongPress(UnitPicker card)
        {
            f.Press(MatchScreenFixture.CardCentre(card));
            f.StepSeconds(0.6f);
            f.Release();
        }

        LongPress(cards[0]);
        // Only one unit holds the lock, so this press moves it from the first card to the third.
        LongPress(cards[2]);
        Assert.False(cards[0].Unit!.IsLocked);
        Assert.True(cards[2].Unit!.IsLocked);
        Assert.Single(cards, c => c.Unit!.IsLocked);
        Assert.Same(cards[2].Unit, f.Ui.unitLocking!.GetLockedUnit());

        // The same gesture on the card that holds the lock releases it, and GetLockedUnit then
        // gives null.
        LongPress(cards[2]);
        Assert.Null(f.Ui.unitLocking.GetLockedUnit());
    }

    [Fact]
    public void Without_locking_a_long_press_only_shows_the_details()
    {
        using var f = new MatchScreenFixture();
        var cards = f.Deal(MatchScreenFixture.HandUnit("Piquier"));
        // Deal turns locking on, so this call has to come after it. The long press then falls back
        // to showing the details, and the panel hides its lock button.
        f.Recruits.EnablePickers(canLockUnits: false);
        f.Press(MatchScreenFixture.CardCentre(cards[0]));
        f.StepSeconds(0.6f);
        f.Release();
        Assert.False(cards[0].Unit!.IsLocked);
        Assert.True(f.Hud.IsVisible);
        Assert.False(f.Hud.lockButton!.ActiveSelf);
    }

    [Fact]
    public void Dragging_over_an_occupied_tile_shows_the_cannot_drop_look_and_no_hints_then_a_free_tile_shows_the_range()
    {
        using var f = new MatchScreenFixture();
        // The first unit blocks the tile the drag visits first; the second stands next to (3, 1),
        // where the drag ends, so that the range there has something to point at.
        f.Place("Bouclier", Factions.Ally, new BoardPosition(1, 0));
        f.Place("Piquier", Factions.Ally, new BoardPosition(3, 0));
        var card = f.Deal(MatchScreenFixture.HandUnit("Piquier"))[0];

        f.Press(MatchScreenFixture.CardCentre(card));
        f.DragTo(f.TilePoint(1, 0), 12);
        Assert.Equal(UnitPicker.EventStatus.Dragged, card.eventStatus);
        Assert.True(f.Board.IsSummonRangeShown);
        Assert.Equal(TileLook.CannotSummon, f.Tile(1, 0).Look);
        // A tile that can't take the unit gets no range preview, so the hint is None across the
        // board while the pointer is on it.
        Assert.All(f.Board.GetTiles(), t => Assert.Equal(TileHint.None, ((SimpleBoardTile)t).Hint));

        f.DragTo(f.TilePoint(3, 1), 12);
        // The occupied tile gets its own look back; the hovered one may take the unit.
        Assert.NotEqual(TileLook.CannotSummon, f.Tile(1, 0).Look);
        Assert.Equal(TileLook.CanSummon, f.Tile(3, 1).Look);
        Assert.Contains(f.Board.GetTiles(), t => ((SimpleBoardTile)t).Hint != TileHint.None);
        // The pikeman already on (3, 0) could take the card's unit: one arrow from the hovered tile.
        Assert.Equal(1, f.Board.ArrowsInUse);
        f.Release();
        // The end of the drag gives the arrow back, whatever became of the drop.
        Assert.Equal(0, f.Board.ArrowsInUse);
    }

    [Fact]
    public void A_drop_on_a_free_tile_of_the_summon_rows_raises_the_summon_request_exactly_once()
    {
        using var f = new MatchScreenFixture();
        var card = f.Deal(MatchScreenFixture.HandUnit("Piquier"), MatchScreenFixture.HandUnit("Cavalier"))[0];
        var requests = new List<(UnitLogic Unit, BoardPosition At)>();
        // The handler finds the target tile already written in the unit's Position, and its return
        // value tells the card whether the summon was accepted.
        UnitPicker.requestSummonUnit += u =>
        {
            requests.Add((u, u.Position));
            return true;
        };

        f.Press(MatchScreenFixture.CardCentre(card));
        f.DragTo(f.TilePoint(2, 1), 12);
        f.Release();
        // Three more frames after the release would expose a request that is raised again on later
        // updates.
        f.Step(3);

        var request = Assert.Single(requests);
        Assert.Same(card.Unit, request.Unit);
        Assert.Equal(new BoardPosition(2, 1), request.At);
        Assert.True(card.HasBeenSummoned);
        // An accepted summon uses the card up: it is marked as recruited and can't be picked for
        // another.
        Assert.False(card.CanRecruit());
        Assert.True(card.recruitedMarker!.ActiveSelf);
        Assert.Equal("good", f.Sounds.Played[^1]);
        Assert.False(f.Board.IsSummonRangeShown);
        Assert.All(f.Board.GetTiles(), t => Assert.NotEqual(TileLook.CanSummon, ((SimpleBoardTile)t).Look));
    }

    [Theory]
    [InlineData(2, 4, true)]   // enemy rows, beyond the summon range
    [InlineData(1, 0, false)]  // occupied
    public void Refused_drops_raise_nothing_play_the_wrong_sound_and_keep_the_card(int x, int y, bool free)
    {
        using var f = new MatchScreenFixture();
        if (!free) f.Place("Bouclier", Factions.Ally, new BoardPosition(x, y));
        var card = f.Deal(MatchScreenFixture.HandUnit("Piquier"))[0];
        int raised = 0;
        // The handler counts and would accept, since the first call gives 1 > 0; a count of zero
        // therefore shows that the drop was turned down before the hook.
        UnitPicker.requestSummonUnit += _ => ++raised > 0;

        f.Press(MatchScreenFixture.CardCentre(card));
        f.DragTo(f.TilePoint(x, y), 12);
        f.Release();

        Assert.Equal(0, raised);
        Assert.Equal("wrong", f.Sounds.Played[^1]);
        Assert.True(card.CanRecruit());
        // The tile tried during the drag must not stay on the unit, which is still in the hand and
        // so has no position.
        Assert.Equal(BoardPosition.UndefinedPosition, card.Unit!.Position);
    }

    [Fact]
    public void A_drop_the_mode_refuses_and_a_drop_with_no_recruit_left_keep_the_card()
    {
        using var f = new MatchScreenFixture();
        var card = f.Deal(MatchScreenFixture.HandUnit("Piquier"))[0];
        int raised = 0;
        // The count goes up but the answer is false, since 1 < 0 does not hold: the mode was asked
        // and refused.
        UnitPicker.requestSummonUnit += _ => ++raised < 0;

        f.Press(MatchScreenFixture.CardCentre(card));
        f.DragTo(f.TilePoint(2, 1), 12);
        f.Release();
        Assert.Equal(1, raised);
        Assert.True(card.CanRecruit());

        // With no recruit left the drop fails before the hook, so the count stays at 1. The same
        // card serves again because the first refusal kept it.
        f.Logic.BoardState.AllyHero!.RemainingRecruitsThisTurn = 0;
        f.Press(MatchScreenFixture.CardCentre(card));
        f.DragTo(f.TilePoint(2, 1), 12);
        f.Release();
        Assert.Equal(1, raised);
        Assert.Equal("wrong", f.Sounds.Played[^1]);
    }

    [Fact]
    public void Locking_a_recruited_card_shows_the_tip_and_changes_nothing()
    {
        using var f = new MatchScreenFixture();
        var card = f.Deal(MatchScreenFixture.HandUnit("Piquier"))[0];
        card.SetRecruited();
        // The lock is asked for directly, without a gesture, so the refusal is shown to come from
        // the locking code and not from the card's input.
        f.Ui.unitLocking!.LockUnit(card.Unit!.SummonId);
        f.Step(2);
        Assert.False(card.Unit.IsLocked);
        Assert.True(f.Ui.infoTip!.IsShown);
        Assert.Equal("A recruited unit can't be kept in the hand.", f.Ui.infoTip.Message);
    }

    [Fact]
    public void A_right_click_on_a_card_locks_it_as_a_long_press_does()
    {
        using var f = new MatchScreenFixture();
        var card = f.Deal(MatchScreenFixture.HandUnit("Piquier"))[0];
        f.MoveTo(MatchScreenFixture.CardCentre(card));
        f.Input.PointerDown(Vellorin.Engine.Backends.PointerButton.Right);
        // The right button is down for one frame, far less than a long press needs, so the lock
        // comes from the button and not from the time held.
        f.Step();
        f.Input.PointerUp(Vellorin.Engine.Backends.PointerButton.Right);
        f.Step();
        Assert.True(card.Unit!.IsLocked);
        Assert.True(f.Hud.IsVisible);
    }
}
