using System.Numerics;
using Vellorin.Engine.L10n;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Client;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Client;

/// <summary>The small things of the match screen a new player trips over.</summary>
[Collection(MatchScreenCollection.Name)]
public sealed class ScreenDetailsTests
{
    [Theory]
    [InlineData("en", 0, "turns")]
    [InlineData("en", 1, "turn")]
    [InlineData("en", 2, "turns")]
    [InlineData("fr", 0, "tour")]
    [InlineData("fr", 1, "tour")]
    [InlineData("fr", 2, "tours")]
    public void A_count_takes_the_plural_form_of_its_language(string locale, int count, string word) =>
        Assert.Equal($"{{0}} {word}", Localization.ChoosePlurals("{0} {0:plural:" + (locale == "fr" ? "tour|tours" : "turn|turns") + "}", locale, [count.ToString(System.Globalization.CultureInfo.InvariantCulture)]));

    [Fact]
    public void No_shipped_text_writes_a_plural_with_brackets()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(Vellorin.Game.Data.DataFolder.DefaultPath, "locales"), "*.json"))
            Assert.DoesNotMatch(@"\w\((s|x|es)\)", File.ReadAllText(file));
    }

    [Fact]
    public void The_keep_button_follows_the_card_however_it_was_kept()
    {
        using var f = new MatchScreenFixture();
        var card = f.Deal(MatchScreenFixture.HandUnit("Piquier"))[0];
        f.Hud.Show(card.Unit!, card);
        Assert.True(f.Hud.lockButton!.ActiveSelf);
        UnitPicker.requestLockUnit!(card.Unit!.SummonId);    // a hold on the card, or the L key
        Assert.True(card.Unit.IsLocked);
        Assert.False(f.Hud.lockButton.ActiveSelf);
        Assert.True(f.Hud.unlockButton!.ActiveSelf);
    }

    [Fact]
    public void Dragging_a_recruited_card_about_says_nothing_and_keeps_nothing()
    {
        using var f = new MatchScreenFixture();
        var card = f.Deal(MatchScreenFixture.HandUnit("Piquier"))[0];
        card.SetRecruited();
        f.Press(MatchScreenFixture.CardCentre(card));
        f.DragTo(MatchScreenFixture.CardCentre(card) + new Vector2(0, -200));
        f.StepSeconds(1f);
        f.Release();
        Assert.False(card.Unit!.IsLocked);
        Assert.False(InfoTip.instance?.IsShown ?? false);
    }

    [Fact]
    public void A_tooltip_follows_what_it_describes_and_goes_with_it()
    {
        using var f = new MatchScreenFixture();
        var tooltip = MatchServices.Active.Locator.FindInUi<TooltipPanel>()!;
        var source = new SceneObject("Described", f.Host).AddComponent<InfoTipSource>();
        string value = "Pikeman, level 1";
        tooltip.Request(source, () => value);
        f.StepSeconds(TooltipPanel.DelaySeconds + 0.1f);
        value = "Pikeman, level 2";                          // fused under the pointer
        f.Step();
        Assert.Equal("Pikeman, level 2", tooltip.Text);
        SceneObject.Destroy(source.SceneObject);
        f.Step(2);
        Assert.False(tooltip.IsShown);
    }

    [Fact]
    public void The_call_to_pick_a_power_leaves_with_the_pick_and_with_the_recruitment()
    {
        using var f = new MatchScreenFixture();
        var tab = f.Recruitment.heroPowersTab!;
        tab.SetNextHeroAwakening(0);
        Assert.True(tab.awakeningInProgressText!.ActiveSelf);
        tab.OnHeroPowerSelected("any");
        Assert.False(tab.awakeningInProgressText.ActiveSelf);
        tab.SetNextHeroAwakening(0);
        f.Recruitment.StopRecruitment();
        Assert.False(tab.awakeningInProgressText.ActiveSelf);
    }

    private sealed class InfoTipSource : Component
    {
        protected override bool WantsUpdate => false;
    }
}
