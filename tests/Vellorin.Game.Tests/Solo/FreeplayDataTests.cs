/*
 * Pins down how FreeplayData picks summon tiles, fusions, hero powers and withdrawals for the
 * enemy. NewBoard gives each test a rules board with two heroes and an opponent bound to it. The
 * tests change that board through action stacks, then call one choice method and inspect its
 * answer. Where a draw matters, SequenceRandom is installed through RandomSource.Use for the
 * length of a using block, so that a test can aim at a single candidate or weight slot.
 */
using Vellorin.Engine.Runtime;
using Vellorin.Game.Modes.Solo;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Tests.Solo;

[Collection(SoloTestsCollection.Name)]
public class FreeplayDataTests
{
    /// <summary>Answers each integer draw with the next scripted value (shifted into the asked range).</summary>
    private sealed class SequenceRandom(params int[] ints) : IRandomGenerator
    {
        /// <summary>
        /// Counts the draws made so far. It wraps round the script, so (0, 7) answers 0, 7, 0, 7
        /// and so on, offset by the lower bound.
        /// </summary>
        private int next;
        /// <summary>
        /// The upper bound is not applied, so a test must script values that fit the range it
        /// expects to be asked for.
        /// </summary>
        public int Range(int minInclusive, int maxExclusive) => minInclusive + ints[next++ % ints.Length];
        public float Value() => 0f;
    }

    /// <summary>
    /// Summons go onto an action stack and reach the board only with Apply. The opponent is linked
    /// to the board after that, so it starts with both heroes in place. The rig must stay alive as
    /// long as the result, because the opponent lives in the rig's host.
    /// </summary>
    private static (BoardLogic Board, FreeplayData Opponent) NewBoard(SoloRig rig, int enemyHero = 1)
    {
        var board = new BoardLogic(rig.Catalog.Board.numberOfColumns, rig.Catalog.Board.numberOfRows);
        ActionStack stack = board.NewActionStack();
        board.SummonHero(stack, rig.Hero(0), Factions.Ally);
        board.SummonHero(stack, rig.Hero(enemyHero), Factions.Enemy);
        board.Apply(stack);
        var opponent = new SceneObject("Opponent", rig.Host).AddComponent<FreeplayData>();
        opponent.board = board;
        opponent.pauseDuration = 0;
        return (board, opponent);
    }

    private static UnitData AUnit(SoloRig rig, int index = 0) => rig.Catalog.Units.allUnitData[index];

    private static void Summon(BoardLogic board, UnitData unit, BoardPosition at, Factions faction, int level = 1)
    {
        ActionStack stack = board.NewActionStack();
        board.SummonUnit(stack, unit, at, ownerCanWithdraw: true, faction, level, 1);
        board.Apply(stack);
    }

    /// <summary>
    /// The weights are nine times 1 and once 11, 20 in total, and the loop tries each of the 20
    /// slots once. Counted in list order, tiles 0 to 3 own slots 0 to 3, tile 4 owns slots 4 to 14,
    /// and tiles 5 to 9 own the rest, which gives 11 hits.
    /// </summary>
    [Fact]
    public void A_fusion_tile_weighted_10_among_nine_plain_tiles_is_drawn_11_times_in_20()
    {
        using var rig = new SoloRig(1);
        int fusionPicks = 0;
        for (int a = 0; a < 20; a++)
        {
            // Both lists are built anew for each draw, because the pick takes the chosen tile out
            // of the list it is given.
            var tiles = Enumerable.Range(0, 10).Select(i => new BoardPosition(i, 5)).ToList();
            var weights = Enumerable.Repeat(1, 10).ToList();
            weights[4] = 11;
            using (RandomSource.Use(new SequenceRandom(a)))
            {
                BoardPosition? chosen = FreeplayData.WeightedRandomPickPosition(weights, tiles);
                if (chosen == new BoardPosition(4, 5)) fusionPicks++;
                Assert.Equal(9, tiles.Count);
                Assert.DoesNotContain(chosen!.Value, tiles);
            }
        }
        Assert.Equal(11, fusionPicks);
    }

    [Fact]
    public void No_positive_weight_picks_no_tile()
    {
        using var rig = new SoloRig(1);
        // With a weight sum of 0 there is no slot to draw, and the answer is null rather than the
        // first tile.
        Assert.Null(FreeplayData.WeightedRandomPickPosition([0, 0], [new(0, 5), new(1, 5)]));
    }

    [Fact]
    public void A_tile_between_two_twins_is_listed_twice_but_weighted_once()
    {
        using var rig = new SoloRig(1);
        var (board, opponent) = NewBoard(rig);
        UnitData unit = AUnit(rig);
        int top = board.numberOfRows - 1;
        Summon(board, unit, new BoardPosition(0, top), Factions.Enemy);
        Summon(board, unit, new BoardPosition(2, top), Factions.Enemy);

        var tiles = FreeplayData.GetFusionPositionsForUnit(board.BoardState, unit, 1, Factions.Enemy);
        // The tile at column 1 touches the twin on its left and the one on its right, and each
        // adds one entry. Weighting therefore has to ask whether the tile is in the list, not how
        // often.
        Assert.Equal(2, tiles.Count(t => t == new BoardPosition(1, top)));
        // Another level is no twin.
        Assert.Empty(FreeplayData.GetFusionPositionsForUnit(board.BoardState, unit, 2, Factions.Enemy));

        // With one recruit and the draw at the last slot of the fusion tile's weight, that tile is chosen;
        // one slot further falls on the next tile: its weight is 1 + 10, not 1 + 20.
        opponent.weightOfNonFusionTile = 1;
        opponent.weightOfFusionTile = 10;
        SetRemainingRecruits(board, 1);
        // The slots are counted in the order of this list, so the test relies on the opponent
        // weighing the tiles in the same order.
        var free = FreeplayData.GetEnemySummonRange(board.BoardState);
        // Adds up the weights of the tiles ahead of the target: 1 for a plain tile, 11 for another
        // fusion tile. With three plain tiles and one fusion tile ahead, the sum is 14, the target
        // owns slots 14 to 24, and fusionWeightEnd is 25.
        int before = free.TakeWhile(t => t != new BoardPosition(1, top)).Sum(t => 1 + (tiles.Contains(t) ? 10 : 0));
        int fusionWeightEnd = before + 11;
        var hand = new List<UnitLogic> { new(unit.unitId, "hand-1", 1, Factions.Enemy, BoardPosition.UndefinedPosition, 1, 0, 0) };
        // Two draws are scripted: the 0 is used up before the tile is drawn, and the second value
        // is the slot among the tile weights. Each call gets its own copy of the hand list, so the
        // second call starts from the same hand.
        using (RandomSource.Use(new SequenceRandom(0, fusionWeightEnd - 1)))
        {
            Assert.Equal(new BoardPosition(1, top), opponent.GenerateEnemyRecruitment([.. hand], 1).Single().position);
        }
        using (RandomSource.Use(new SequenceRandom(0, fusionWeightEnd)))
        {
            Assert.NotEqual(new BoardPosition(1, top), opponent.GenerateEnemyRecruitment([.. hand], 1).Single().position);
        }
    }

    /// <summary>
    /// Writes the count into the stack's board state and applies the stack, so the change reaches
    /// the board the same way as a rules action does.
    /// </summary>
    private static void SetRemainingRecruits(BoardLogic board, int n)
    {
        ActionStack stack = board.NewActionStack();
        stack.BoardState.GetHero(Factions.Enemy).RemainingRecruitsThisTurn = n;
        board.Apply(stack);
    }

    [Fact]
    public void Two_twins_give_both_orders_and_the_drawn_order_decides_who_absorbs_whom()
    {
        using var rig = new SoloRig(1);
        var (board, opponent) = NewBoard(rig);
        UnitData unit = AUnit(rig);
        int top = board.numberOfRows - 1;
        Summon(board, unit, new BoardPosition(0, top), Factions.Enemy);
        Summon(board, unit, new BoardPosition(1, top), Factions.Enemy);
        // The stack only serves as a view of the board for the search and is not applied, so
        // listing the candidates changes nothing.
        var candidates = FreeplayData.GetAllPossibleFusions(board.NewActionStack(), Factions.Enemy);
        Assert.Equal(2, candidates.Count);
        // The same pair appears in both orders: the unit that comes first in one candidate comes
        // second in the other.
        Assert.Equal(candidates[0].First.SummonId, candidates[1].Second.SummonId);

        // Planning must leave the board as it is, because the second pass is compared with
        // candidates listed before the first.
        for (int r = 0; r < 2; r++)
        {
            using (RandomSource.Use(new SequenceRandom(r)))
            {
                BoardUnitFusion fusion = opponent.GenerateEnemyFusions().Single();
                Assert.Equal(candidates[r].First.Position, fusion.mainUnitPosition);
                Assert.Equal(candidates[r].Second.Position, fusion.absorbedUnitPosition);
            }
        }
    }

    [Fact]
    public void With_no_recruit_left_the_opponent_plans_no_summon_and_still_fuses()
    {
        using var rig = new SoloRig(1);
        var (board, opponent) = NewBoard(rig);
        UnitData unit = AUnit(rig);
        int top = board.numberOfRows - 1;
        Summon(board, unit, new BoardPosition(3, top), Factions.Enemy);
        Summon(board, unit, new BoardPosition(3, top - 1), Factions.Enemy);
        SetRemainingRecruits(board, 0);
        // The hand holds a twin of the two units on the board, so the empty plan below is due to
        // the missing recruit and not to a lack of units.
        var hand = new List<UnitLogic> { new(unit.unitId, "hand-1", 1, Factions.Enemy, BoardPosition.UndefinedPosition, 1, 0, 0) };

        Assert.Empty(opponent.GenerateEnemyRecruitment(hand, 1));
        Assert.Single(opponent.GenerateEnemyFusions());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_fusion_probability_of_zero_or_less_fuses_at_once_instead_of_drawing_for_ever(float probability)
    {
        // Finishing at all is part of this check: a loop that repeats until a roll succeeds would
        // never end at a probability of 0 or below.
        using var rig = new SoloRig(1);
        var (board, opponent) = NewBoard(rig);
        UnitData unit = AUnit(rig);
        Summon(board, unit, new BoardPosition(0, board.numberOfRows - 1), Factions.Enemy);
        Summon(board, unit, new BoardPosition(1, board.numberOfRows - 1), Factions.Enemy);
        opponent.probabilityOfFusion = probability;
        Assert.Single(opponent.GenerateEnemyFusions());
    }

    [Fact]
    public void The_power_pick_draws_among_the_powers_up_to_the_tier_and_none_when_there_is_none()
    {
        using var rig = new SoloRig(1);
        var (_, opponent) = NewBoard(rig);
        HeroData enemy = rig.Hero(1);
        var tierOne = enemy.heroPowers.Where(p => p.tier <= 1).ToList();
        // Each index is drawn once and must return the power at that index, so the candidates are
        // the filtered powers in the order of the hero's data. A tier of 0 leaves no candidate,
        // and the pick is null.
        for (int r = 0; r < tierOne.Count; r++)
        {
            using (RandomSource.Use(new SequenceRandom(r)))
            {
                Assert.Same(tierOne[r], opponent.GenerateEnemyPowerPick(1));
            }
        }
        Assert.Null(opponent.GenerateEnemyPowerPick(0));
    }

    [Fact]
    public void A_power_picked_as_often_as_it_allows_is_not_drawn_again()
    {
        using var rig = new SoloRig(1);
        var (board, opponent) = NewBoard(rig);
        HeroData enemy = rig.Hero(1);
        var tierOne = enemy.heroPowers.Where(p => p.tier <= 1).ToList();
        // The power needs a positive limit, because the loop below picks it exactly that many
        // times to use it up.
        HeroPower limited = tierOne.First(p => p.maxNumberOfPicks > 0);
        for (int i = 0; i < limited.maxNumberOfPicks; i++) SoloActions.SelectHeroPower(board, limited.id, Factions.Enemy);
        // Every draw over what is left (the used-up power no longer among the candidates).
        for (int r = 0; r < Math.Max(1, tierOne.Count - 1); r++)
        {
            // At least one draw is made even if the limited power was the only one of its tier.
            // The answer may then be null, which also passes, since it is not the used-up power.
            using (RandomSource.Use(new SequenceRandom(r)))
            {
                Assert.NotSame(limited, opponent.GenerateEnemyPowerPick(1));
            }
        }
    }

    [Fact]
    public void Normal_withdraws_for_a_withdrawal_power_only_when_its_rows_are_too_full_and_the_power_pays()
    {
        using var rig = new SoloRig(1);
        // The hero is found by what its powers do, so the test does not depend on its name or its
        // place in the catalog.
        int grosseFrappe = rig.Catalog.Heroes.allHeroData.FindIndex(h => h.heroPowers.Any(p => p.triggerOnWithdrawUnit));
        var (board, opponent) = NewBoard(rig, grosseFrappe);
        HeroPower law = rig.Hero(grosseFrappe).heroPowers.First(p => p.triggerOnWithdrawUnit);
        UnitData unit = AUnit(rig);
        int top = board.numberOfRows - 1;
        // Every enemy summon tile taken; level 2 in a corner (two allies beside it) and in the middle (four).
        for (int x = 0; x < board.numberOfColumns; x++)
        {
            for (int y = top; y > top - 3; y--)
            {
                // The two level 2 units differ only in their neighbours: two beside the corner at
                // (0, top) and four around (2, top - 1). That makes the expected choice clear.
                bool strong = (x, y) == (0, top) || (x, y) == (2, top - 1);
                Summon(board, unit, new BoardPosition(x, y), Factions.Enemy, strong ? 2 : 1);
            }
        }
        SetRemainingRecruits(board, 2);
        // Reads board.BoardState on each call, because applying a stack replaces the state and a
        // stored one would go stale.
        string? Choose() => opponent.ChooseWithdrawalForPower(board.BoardState, Factions.Ally, 1);

        // The rows are full, but the hero has not picked the withdrawal power yet, so there is no
        // reason to withdraw.
        Assert.Null(Choose());
        SoloActions.SelectHeroPower(board, law.id, Factions.Enemy);
        string middle = board.BoardState.GetUnit(new BoardPosition(2, top - 1))!.SummonId;
        Assert.Equal(middle, Choose());

        // One free tile for two recruits still asks for a withdrawal; two free tiles do not.
        RemoveUnit(board, new BoardPosition(4, top));
        Assert.Equal(middle, Choose());
        RemoveUnit(board, new BoardPosition(4, top - 1));
        Assert.Null(Choose());

        // Only level 1 units left near the gap: the power would not fire, so nothing is withdrawn.
        Summon(board, unit, new BoardPosition(4, top), Factions.Enemy);
        // Both level 2 units are swapped for level 1 ones on the same tiles. Only (4, top - 1)
        // stays free, against the two recruits set above, so room is still short and the null must
        // come from the power.
        RemoveUnit(board, new BoardPosition(0, top));
        RemoveUnit(board, new BoardPosition(2, top - 1));
        Summon(board, unit, new BoardPosition(0, top), Factions.Enemy);
        Summon(board, unit, new BoardPosition(2, top - 1), Factions.Enemy);
        Assert.Null(Choose());
    }

    /// <summary>
    /// Withdraws by summon id through an action. A unit must stand on the tile, otherwise the
    /// lookup gives null and the helper throws.
    /// </summary>
    private static void RemoveUnit(BoardLogic board, BoardPosition at)
    {
        ActionStack stack = board.NewActionStack();
        stack.Append(new WithdrawUnitAction(board.BoardState.GetUnit(at)!.SummonId));
        board.Apply(stack);
    }
}
