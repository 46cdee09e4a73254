/*
 * Follows a pick from SelectHeroPower to its effects: an AddHeroPowerAction puts the power on the
 * hero, then the power's OnReceivePower runs. ReceivingPower appends an action there, so the
 * action list shows how often and in which order this happened. Further tests cover an id the
 * registry does not know and the replay of a recorded pick on a second board.
 */
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;

namespace Vellorin.Rules.Tests.Powers;

public class HeroPowerReceivingTests
{
    /// <summary>Counts the OnReceivePower calls it gets and appends a marker for each.</summary>
    private sealed class ReceivingPower : HeroPower
    {
        public override void OnReceivePower(ActionStack actionStack, HeroLogic caster) =>
            actionStack.Append(new HeroPowerAction(caster.SummonId, id));
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void Picking_twice_adds_entries_by_multi_pick_handling_and_counts_picks(bool handlesMultiPicks, int expectedEntries)
    {
        var power = new ReceivingPower { id = PowerTestBoard.Id(1), handlesMultiPicks = handlesMultiPicks };
        using var board = new PowerTestBoard(powers: power);
        HeroPowerSelection.SelectHeroPower(board.Stack, Factions.Enemy, power.id);
        // Records a use in turn 3 between the two picks, so that the second pick has a history to
        // keep or to reset.
        board.Enemy.IncrementHeroPowerUsage(power.id, 3);

        HeroPowerSelection.SelectHeroPower(board.Stack, Factions.Enemy, power.id);

        Assert.Equal(expectedEntries, board.Enemy.HeroPowers.Count);
        // Picks are counted per selection, so the count is 2 even where both share one entry.
        Assert.Equal(2, board.Enemy.GetHeroPowerPicks(power.id));
        Assert.Empty(board.Ally.HeroPowers);
        // A second entry starts a fresh usage record; a multi-pick power keeps its history.
        Assert.Equal(handlesMultiPicks ? 1 : 0, board.Enemy.HeroPowerUsage[power.id].Count);
        // Each pick is announced once, caster being the picking hero.
        Assert.Equal(["AddHeroPowerAction", "HeroPowerAction", "AddHeroPowerAction", "HeroPowerAction"], board.Names());
        Assert.All(board.Of<HeroPowerAction>(), a => Assert.Equal("enemy-hero", a.casterId));
    }

    [Fact]
    public void Adding_an_unknown_power_raises_the_registry_error()
    {
        using var board = new PowerTestBoard();
        // Append itself throws, so an unknown id is reported before the stack is applied to any
        // board.
        var error = Assert.Throws<ArgumentException>(() => board.Stack.Append(new AddHeroPowerAction(Factions.Ally, "nope")));
        Assert.Equal("No hero power data for id: nope", error.Message);
    }

    [Fact]
    public void The_add_action_replays_the_pick_on_another_board()
    {
        var power = new ReceivingPower { id = PowerTestBoard.Id(1) };
        using var board = new PowerTestBoard(powers: power);
        HeroPowerSelection.SelectHeroPower(board.Stack, Factions.Ally, power.id);

        // What a receiving device does: execute the list on its own board.
        var other = new BoardLogic(4, 6);
        // The second board needs its heroes, under the same ids, before it can execute a list that
        // refers to them.
        var setup = other.NewActionStack();
        setup.Append(new SummonHeroAction(PowerTestBoard.Hero, "ally-hero", Factions.Ally, 4, 10));
        setup.Append(new SummonHeroAction(PowerTestBoard.Hero, "enemy-hero", Factions.Enemy, 4, 10));
        other.Apply(setup);
        other.Apply(board.Actions);

        // The action carries just the power's id, and both boards resolve it through the same
        // registry, which is why the very same object is expected.
        Assert.Same(power, Assert.Single(other.BoardState.AllyHero!.HeroPowers));
        Assert.Equal(1, other.BoardState.AllyHero!.GetHeroPowerPicks(power.id));
    }
}
