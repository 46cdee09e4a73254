using Vellorin.Rules.Actions;
using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Solo;

/// <summary>
/// The Hard opponent's recruitment and fusions: candidate plans are tried on a working copy of the board
/// against the player's units already placed, each judged by the battle it would give (the battle is
/// deterministic), and the best is kept. The first candidate is always the Normal opponent's plan, so Hard
/// never plays worse than Normal would on the same hand by the battle's judgement.
/// </summary>
public sealed class HardOpponentPlanner
{
    public sealed record Plan(List<BoardUnitPreset> presets, List<BoardUnitFusion> fusions, double score, int candidatesTried);

    /// <summary>The time for one turn, read on the clock given to <see cref="MakePlan"/>.</summary>
    public TimeSpan planningBudget = TimeSpan.FromMilliseconds(200);
    /// <summary>A cap on the candidates, so a fast machine does not search for nothing.</summary>
    public int maxCandidates = 400;

    private const double HeroDeathScore = 1000;
    private const double StrengthWeight = 0.02;

    /// <param name="elapsed">Time since the planning started; nothing here reads a clock of its own.</param>
    public Plan MakePlan(BoardState board, List<UnitLogic> hand, int turnId, Factions attackingFaction, FreeplayData normal, Func<TimeSpan> elapsed)
    {
        // One draw from the shared source seeds the search, so the rest of the match does not depend on how
        // many candidates the budget allowed.
        var random = new Random(RandomSource.Range(0, int.MaxValue));
        Plan? best = null;
        int tried = 0;
        while (tried == 0 || (tried < maxCandidates && elapsed() < planningBudget))
        {
            (List<BoardUnitPreset> presets, List<BoardUnitFusion> fusions) = tried == 0
                ? NormalPlan(board, hand, turnId, normal)
                : RandomPlan(board, hand, turnId, random, fuse: random.Next(3) != 0);
            double score = Evaluate(board, presets, fusions, turnId, attackingFaction);
            tried++;
            if (best is null || score > best.score) best = new Plan(presets, fusions, score, tried);
        }
        return best! with { candidatesTried = tried };
    }

    private static (List<BoardUnitPreset>, List<BoardUnitFusion>) NormalPlan(BoardState board, List<UnitLogic> hand, int turnId, FreeplayData normal)
    {
        List<BoardUnitPreset> presets = normal.GenerateEnemyRecruitment(board, hand, turnId);
        BoardState recruited = AfterRecruitment(board, presets, turnId, Factions.None);
        return (presets, normal.GenerateEnemyFusions(recruited));
    }

    /// <summary>Random units of the hand on random free tiles; then either every fusion in a random order or none.</summary>
    private static (List<BoardUnitPreset>, List<BoardUnitFusion>) RandomPlan(BoardState board, List<UnitLogic> hand, int turnId, Random random, bool fuse)
    {
        var state = board.Clone();
        int recruits = state.GetHero(Factions.Enemy).RemainingRecruitsThisTurn;
        var pool = new List<UnitLogic>(hand);
        var presets = new List<BoardUnitPreset>();
        var taken = new HashSet<BoardPosition>();
        for (int i = 0; i < recruits && pool.Count > 0; i++)
        {
            var free = FreeplayData.GetEnemySummonRange(state).Where(t => !taken.Contains(t)).ToList();
            if (free.Count == 0) break;
            int u = random.Next(pool.Count);
            UnitLogic unit = pool[u];
            pool.RemoveAt(u);
            BoardPosition tile = free[random.Next(free.Count)];
            taken.Add(tile);
            presets.Add(new BoardUnitPreset
            {
                unitData = UnitsData.GetByUnitId(unit.UnitId),
                position = tile,
                faction = Factions.Enemy,
                level = unit.Level,
                attackModifier = unit.AttackModifier,
                healthModifier = unit.HealthModifier,
                ownerCanWithdraw = true,
                ownerCanFusion = true,
            });
        }
        var fusions = new List<BoardUnitFusion>();
        if (!fuse) return (presets, fusions);
        var stack = new ActionStack(AfterRecruitment(board, presets, turnId, Factions.None));
        while (true)
        {
            var candidates = FreeplayData.GetAllPossibleFusions(stack, Factions.Enemy);
            if (candidates.Count == 0) break;
            (UnitLogic first, UnitLogic second) = candidates[random.Next(candidates.Count)];
            fusions.Add(new BoardUnitFusion(first.Position, second.Position));
            BoardLogic.MakeUnitFusion(stack, second.Position, first.Position);
        }
        return (presets, fusions);
    }

    /// <summary>The board once the presets are recruited (with the recruit-moment powers when the turn's roles are known).</summary>
    private static BoardState AfterRecruitment(BoardState board, List<BoardUnitPreset> presets, int turnId, Factions attackingFaction)
    {
        var stack = new ActionStack(board.Clone());
        var battler = new Battler();
        battler.InitNewTurn(turnId, attackingFaction == Factions.None ? Factions.Ally : attackingFaction);
        SoloActions.AppendRecruits(stack, battler, BoardUnitPreset.ToSummonActions(presets, turnId), Factions.Enemy);
        return stack.BoardState;
    }

    /// <summary>Hero damage dealt minus damage taken in the simulated battle, a hero's death above all, then the army kept.</summary>
    public static double Evaluate(BoardState board, List<BoardUnitPreset> presets, List<BoardUnitFusion> fusions, int turnId, Factions attackingFaction)
    {
        var stack = new ActionStack(AfterRecruitment(board, presets, turnId, attackingFaction));
        foreach (BoardUnitFusion fusion in fusions)
        {
            if (!BoardLogic.IsUnitFusion(stack.BoardState, fusion.absorbedUnitPosition, fusion.mainUnitPosition, Factions.Enemy)) continue;
            stack.Append(BoardUnitFusion.ToFusionAction(fusion, stack.BoardState));
            BoardLogic.RemoveDeadUnits(stack);
        }
        double strength = 0;
        foreach (UnitLogic unit in stack.BoardState.GetUnits(Factions.Enemy)) strength += unit.FullAttack + unit.FullHealth;
        HeroLogic allyBefore = stack.BoardState.GetHero(Factions.Ally);
        HeroLogic enemyBefore = stack.BoardState.GetHero(Factions.Enemy);
        int allyHp = allyBefore.CurrentHp, enemyHp = enemyBefore.CurrentHp;

        var battler = new Battler();
        battler.InitNewTurn(turnId, attackingFaction);
        battler.Run(stack);
        HeroLogic ally = stack.BoardState.GetHero(Factions.Ally);
        HeroLogic enemy = stack.BoardState.GetHero(Factions.Enemy);
        double score = (allyHp - ally.CurrentHp) - (enemyHp - enemy.CurrentHp);
        if (ally.IsDead) score += HeroDeathScore;
        if (enemy.IsDead) score -= HeroDeathScore;
        return score + StrengthWeight * strength;
    }
}
