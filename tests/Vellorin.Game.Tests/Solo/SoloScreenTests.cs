using Vellorin.Engine.Backends;
using Vellorin.Engine.Ui;
using Vellorin.Game.Client;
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
        Assert.IsType<EngineMatchSounds>(services.Sounds);
        Assert.IsType<PortraitRenderer>(services.Portraits);
        Assert.All(s.Cards, c => Assert.False(c.picture!.Texture.IsNone));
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
            var r = plate.GetComponent<RectTransform>()!.Rect;
            Assert.True(r.X >= canvas.X && r.Y >= canvas.Y && r.X + r.Width <= canvas.Width && r.Y + r.Height <= canvas.Height, $"{plate.faction} plate at {r}");
        }
        Assert.Equal("0", HeroPlate.HealthText(-1));
    }

    [Theory]
    [InlineData(200f, -500f)]
    [InlineData(-30f, 900f)]
    [InlineData(1300f, 10f)]
    public void A_badge_over_a_figure_stays_whole_on_the_canvas(float x, float y)
    {
        var size = new System.Numerics.Vector2(64, 60);
        var p = Game.Presentation.Visuals.UnitStatsHudFollow.KeepOnCanvas(new(x, y), size, new(0.5f, 1f), UiSystem.DefaultLogicalSize);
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
        Assert.Equal(s.Cards[0].Unit!.SummonId, Assert.Single(units).SummonId);
    }
}
