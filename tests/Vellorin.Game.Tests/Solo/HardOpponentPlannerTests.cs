/*
 * Checks that the hard opponent's plan depends on its request alone, and that the plan keeps to
 * the rules. Each test builds a half-full board, has an opponent build its battalion, draws a hand
 * from that battalion and packs board, hand and seed into a request for MakePlan. The first two
 * tests plan the same request twice under different conditions and compare the results as text.
 * The last one reads the chosen power and the placements against the board.
 */
using Vellorin.Game.Modes.Solo;
using Vellorin.Game.Server;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;

namespace Vellorin.Game.Tests.Solo;

[Collection(SoloTestsCollection.Name)]
public class HardOpponentPlannerTests
{
    /// <summary>Both heroes, the player's rows half full of units of the roster.</summary>
    private static BoardState HalfFullBoard(SoloRig rig)
    {
        var board = new BoardLogic(rig.Catalog.Board.numberOfColumns, rig.Catalog.Board.numberOfRows);
        ActionStack stack = board.NewActionStack();
        board.SummonHero(stack, rig.Hero(0), Factions.Ally);
        board.SummonHero(stack, rig.Hero(1), Factions.Enemy);
        List<UnitData> units = rig.Catalog.Units.allUnitData;
        // Puts one unit in each column, in rows 0 and 1 by turns, with levels running 1, 2, 3.
        // Column 0 gets level 1 at (0, 0), column 1 level 2 at (1, 1), column 2 level 3 at (2, 0),
        // and column 3 starts again with level 1 at (3, 1).
        for (int x = 0; x < board.numberOfColumns; x++) board.SummonUnit(stack, units[x % units.Count], new BoardPosition(x, x % 2), true, Factions.Ally, 1 + x % 3, 1);
        // No turn is played on this board, so the enemy's recruits are reset by hand to give the
        // planner something to spend.
        stack.Append(new ResetRecruitsAction(Factions.Enemy));
        board.Apply(stack);
        return board.BoardState;
    }

    /// <summary>
    /// Turns a plan into text so that two plans compare by content instead of by reference. The
    /// order of withdrawals, placements and fusions counts, and so does the score.
    /// </summary>
    private static string Describe(HardOpponentPlanner.Plan plan) =>
        $"{plan.heroPowerId}|{string.Join(",", plan.withdrawals)}|{string.Join(",", plan.presets.Select(p => p.unitData.name + "@" + p.position))}|{string.Join(",", plan.fusions.Select(f => f.mainUnitPosition + "<" + f.absorbedUnitPosition))}|{plan.score}";

    [Fact]
    public void The_same_request_gives_the_same_plan_inline_or_on_a_worker_thread_and_leaves_the_match_random_alone()
    {
        using var rig = new SoloRig(4);
        BoardState board = HalfFullBoard(rig);
        var opponent = new FreeplayData { enemyOptions = SoloMatch.DefaultEnemyOptions() };
        // The battalion must exist before the next line, which draws the hand from it.
        opponent.BuildBattalion();
        List<UnitLogic> hand = HandManager.GetRandomHand(opponent.enemyBattalion, 5, null, 0);
        var request = new HardOpponentPlanner.Request(board, hand, 3, Factions.Ally, awakeningTier: 1, seed: 99);
        var planner = new HardOpponentPlanner();

        HardOpponentPlanner.Plan inline;
        float next;
        using (RandomSource.Use(RandomSource.CreateSeeded(4)))
        {
            inline = planner.MakePlan(request, opponent);
            next = RandomSource.Value();
        }
        // The search drew nothing from the match's source: its next draw is its first.
        using (RandomSource.Use(RandomSource.CreateSeeded(4))) Assert.Equal(RandomSource.Value(), next);
        // The request and the opponent are used a second time here, so the first search must not
        // leave changes in them that could alter the second.
        HardOpponentPlanner.Plan threaded = Task.Run(() => planner.MakePlan(request, opponent)).GetAwaiter().GetResult();
        Assert.Equal(Describe(inline), Describe(threaded));
        // The search ran through its full number of candidates, so it was not cut short.
        Assert.Equal(planner.candidates, inline.candidatesTried);
    }

    [Fact]
    public void A_busy_machine_gets_the_plan_an_idle_one_gets()
    {
        using var rig = new SoloRig(5);
        BoardState board = HalfFullBoard(rig);
        var opponent = new FreeplayData { enemyOptions = SoloMatch.DefaultEnemyOptions() };
        opponent.BuildBattalion();
        List<UnitLogic> hand = HandManager.GetRandomHand(opponent.enemyBattalion, 5, null, 0);
        var request = new HardOpponentPlanner.Request(board, hand, 4, Factions.Enemy, awakeningTier: 2, seed: 31);
        // The reference plan is finished before any spinning thread starts. It also runs on a
        // worker, so load is the only intended difference between the two runs.
        HardOpponentPlanner.Plan idle = Task.Run(() => new HardOpponentPlanner().MakePlan(request, opponent)).GetAwaiter().GetResult();

        // Spinning threads compete with the planner's worker: a search cut short by time would differ.
        using var stop = new CancellationTokenSource();
        // One spinner per processor, six at most. They are background threads, so a stuck one
        // cannot keep the test process alive.
        Thread[] spinners = Enumerable.Range(0, Math.Min(Environment.ProcessorCount, 6)).Select(_ => new Thread(() =>
        {
            while (!stop.IsCancellationRequested) Thread.SpinWait(1000);
        }) { IsBackground = true }).ToArray();
        foreach (Thread spinner in spinners) spinner.Start();
        HardOpponentPlanner.Plan busy;
        try
        {
            busy = Task.Run(() => new HardOpponentPlanner().MakePlan(request, opponent)).GetAwaiter().GetResult();
        }
        finally
        {
            // Runs even if planning throws, and waits for each thread to end, so that the load
            // does not spill over into later tests.
            stop.Cancel();
            foreach (Thread spinner in spinners) spinner.Join();
        }
        Assert.Equal(Describe(idle), Describe(busy));
        Assert.Equal(idle.candidatesTried, busy.candidatesTried);
    }

    [Fact]
    public void On_an_awakening_the_plan_picks_a_power_the_hero_may_still_pick_and_places_on_free_tiles_of_its_rows()
    {
        using var rig = new SoloRig(6);
        BoardState board = HalfFullBoard(rig);
        var opponent = new FreeplayData { enemyOptions = SoloMatch.DefaultEnemyOptions() };
        opponent.BuildBattalion();
        List<UnitLogic> hand = HandManager.GetRandomHand(opponent.enemyBattalion, 5, null, 0);
        HeroLogic hero = board.GetHero(Factions.Enemy);
        // Taken from the board before planning: the powers that the hero may pick at tier 2, the
        // tier in the request below.
        var pickable = HeroPowerPicking.GetPickablePowers(rig.Hero(1), hero, 2).Select(p => p.id).ToList();

        HardOpponentPlanner.Plan plan = new HardOpponentPlanner().MakePlan(new HardOpponentPlanner.Request(board, hand, 6, Factions.Enemy, 2, 7), opponent);
        Assert.Contains(plan.heroPowerId, pickable);
        // The enemy's rows lie at the high end of y. On a board of 8 rows with a summon range of
        // 3, for example, y must be 5, 6 or 7.
        Assert.All(plan.presets, p => Assert.True(p.position.y >= board.numberOfRows - hero.SummonRange && !board.IsUnit(p.position)));

        // The same request and seed with an awakening tier of 0: without an awakening the plan
        // must name no power.
        HardOpponentPlanner.Plan quiet = new HardOpponentPlanner().MakePlan(new HardOpponentPlanner.Request(board, hand, 6, Factions.Enemy, 0, 7), opponent);
        Assert.Null(quiet.heroPowerId);
    }
}
