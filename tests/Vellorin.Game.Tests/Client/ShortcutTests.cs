/*
 * Feeds key taps and pointer moves into the match screen's fake input and checks which part of the
 * screen reacts. Input is handled during a frame, so each tap is followed by a step before its
 * effect is read. The first test is one running sequence in which later keys depend on the state
 * left by earlier ones.
 */
using Vellorin.Engine.Backends;
using Vellorin.Game.Client;

namespace Vellorin.Game.Tests.Client;

[Collection(MatchScreenCollection.Name)]
public sealed class ShortcutTests
{
    [Fact]
    public void Esc_closes_the_details_first_then_asks_for_the_menu_and_space_ends_the_turn()
    {
        using var f = new MatchScreenFixture();
        f.Ui.StartRoutine(f.Recruitment.StartRecruitment(null, [MatchScreenFixture.HandUnit("Piquier")], 1, 2, null));
        f.StepSeconds(3f);
        int menus = 0;
        MatchKeyboardShortcuts.requestMatchMenu += () => menus++;
        var card = f.Recruits.unitPickers.First(p => p.Unit is not null);
        // With the details open, the first Esc must close them and leave the menu count at 0. Only
        // the second, with nothing left to close, asks for the menu.
        f.Hud.Show(card.Unit!, card);

        f.Input.Tap(Key.Escape);
        f.Step();
        Assert.False(f.Hud.IsVisible);
        Assert.Equal(0, menus);
        f.Input.Tap(Key.Escape);
        f.Step();
        Assert.Equal(1, menus);

        var toggled = new List<bool>();
        f.Ui.endTurnButton!.endOfTurnButton!.OnValueChanged.AddListener(toggled.Add);
        f.Input.Tap(Key.Space);
        f.Step();
        // Exactly one entry shows that a single tap switched the toggle on once and didn't flip it
        // back.
        Assert.Equal([true], toggled);

        // Recruitment opened on the recruits tab, so one Tab moves the selection on to the hero
        // powers.
        f.Input.Tap(Key.Tab);
        f.Step();
        Assert.True(f.Recruitment.heroPowersTabButton!.isSelected);
        Assert.False(f.Recruitment.recruitsTabButton!.isSelected);
    }

    [Fact]
    public void Hovering_a_card_shows_its_tooltip_after_a_moment()
    {
        using var f = new MatchScreenFixture();
        var card = f.Deal(MatchScreenFixture.HandUnit("Piquier"))[0];
        var tooltip = f.Ui.GetComponentInChildren<TooltipPanel>()!;
        f.MoveTo(MatchScreenFixture.CardCentre(card));
        Assert.False(tooltip.IsShown);
        // The tooltip waits before it appears, and 0.6 seconds is long enough to outlast that
        // delay. Leaving the card hides it without any wait.
        f.StepSeconds(0.6f);
        Assert.True(tooltip.IsShown);
        Assert.Contains("level 1", tooltip.Text);
        f.MoveTo(new(640, 100));
        Assert.False(tooltip.IsShown);
    }
}
