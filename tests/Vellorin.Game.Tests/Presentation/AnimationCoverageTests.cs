/*
 * Checks that the board's animations cover the action classes without gap or overlap, and that the
 * hero-power banner shows readable names and the right description. The tests that need a match
 * build it from the instance's presentation host. xUnit creates a new instance for each test and
 * disposes it afterwards, so no match is shared.
 */
using System.Runtime.CompilerServices;
using Vellorin.Game.Presentation.Powers;
using Vellorin.Game.Network;
using Vellorin.Game.Presentation;
using Vellorin.Rules.Powers;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Tests.Presentation;

public sealed class AnimationCoverageTests : IDisposable
{
    /// <summary>
    /// An action listed here must be claimed by no animation, so an entry has to go once its action
    /// gets one.
    /// </summary>
    private static readonly HashSet<string> WithoutAnimation =
    [
        "UnitDieAction", "DamageUnitAction", "ChargeAction", "AwakenHeroAction", "NewHandAction", "GrantSpellToUnitAction",
        "ModifyRecruitsPerTurnAction", "TriggerHeroPowerAction", "AddHeroPowerAction", "RemoveHeroPowerAction",
    ];

    private readonly PresentationHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void EveryActionHasExactlyOneAnimation_ExceptThoseThatPassAtOnce()
    {
        var anims = host.BuildMatch().Board.Anims;
        var problems = new List<string>();
        foreach (var type in ActionNetSerialization.ActionClasses.Where(t => !t.IsAbstract && t != typeof(HeroPowerAction)))
        {
            // No constructor runs and the fields hold default values, so CanPlay has to decide
            // without relying on the action's data.
            var action = (GameAction)RuntimeHelpers.GetUninitializedObject(type);
            int claims = anims.actionAnims.Count(a => a.CanPlay(action));
            int expected = WithoutAnimation.Contains(type.Name) ? 0 : 1;
            // Mismatches are collected, so one run names them all.
            if (claims != expected) problems.Add(type.Name + " is claimed by " + claims + " animations");
            if (action is HeroPowerAction && anims.GetAnim(action) is not HeroPowerAnim) problems.Add(type.Name + " is not played by a hero-power animation");
        }
        Assert.Empty(problems);
        Assert.Equal(20, anims.actionAnims.OfType<HeroPowerAnim>().Count());
    }

    [Fact]
    public void PowerBanner_NamesTheHeroAndThePowerAsThePlayerReadsThem()
    {
        var parts = host.BuildMatch();
        Engine.L10n.Localization.LoadDirectory(Path.Combine(Vellorin.Game.Data.DataFolder.DefaultPath, "locales"));
        var hero = Rules.Model.HeroesData.Instance.allHeroData.First(h => h.name == "GolemPacifiste");
        var caster = new Rules.Model.HeroLogic(Rules.Model.Factions.Ally, hero, "hero", 3, 10);
        var power = hero.heroPowers[0];
        parts.PowerBanner.StartRoutine(parts.PowerBanner.Show(caster, power, parts.Board.Anims));
        host.Step();
        Assert.Equal(hero.GetLocalizedName(), parts.PowerBanner.heroText!.Value);
        // The check above would also pass if both sides fell back to the raw name; this one
        // demands a different text.
        Assert.NotEqual(hero.name, parts.PowerBanner.heroText.Value);
        Assert.Equal(Game.Client.MatchTexts.PowerName(power), parts.PowerBanner.ShownPowerName);
    }

    /// <summary>
    /// The index is picks less one, kept between 0 and count - 1: 2 picks of 3 give 1, 5 of 3 give
    /// 2, and a count of 0 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0)]
    [InlineData(2, 3, 1)]
    [InlineData(5, 3, 2)]
    [InlineData(1, 0, 0)]
    public void PowerBanner_ShowsTheDescriptionOfThePicksSoFar(int picks, int count, int index) =>
        Assert.Equal(index, HeroPowerTriggerHud.DescriptionIndex(picks, count));
}
