using Vellorin.Rules.Actions;
using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;

namespace Vellorin.Game.Modes.Solo;

/// <summary>
/// The Hard opponent's turn: a fixed number of candidate turns (a power pick when the hero awakens,
/// withdrawals, placements, fusions) are played on copies of the board against the other side's units
/// already placed and judged by the battle they give (the battle is deterministic); the best few are then
/// judged again by the next turn's battle, where every unit respawns and the roles swap. The first
/// candidate of every power is the Normal opponent's plan, so Hard never plays worse than Normal would on
/// the same hand by the battle's judgement. Nothing here reads a clock: the same request gives the same plan
/// on any machine, at any load.
/// </summary>
public sealed class HardOpponentPlanner
{
    /// <summary>What the planner is given: a copy of the board it may keep, the hand and the turn.</summary>
    /// <param name="awakeningTier">The tier of this turn's awakening; 0 when the hero does not awaken.</param>
    /// <param name="seed">Seeds the planner's own random and id sources (one draw of the match's source).</param>
    public sealed record Request(BoardState board, List<UnitLogic> hand, int turnId, Factions attackingFaction, int awakeningTier, int seed);

    public sealed record Plan(string? heroPowerId, List<string> withdrawals, List<BoardUnitPreset> presets, List<BoardUnitFusion> fusions, double score, int candidatesTried);

    /// <summary>Candidates per decision: enough to find the fusions and the lanes that matter, few enough to stay cheap.</summary>
    public const int DefaultCandidates = 22;

    public int candidates = DefaultCandidates;
    /// <summary>How many of the best candidates are also judged by the next turn's battle.</summary>
    public int lookAheadCandidates = 4;
    public Factions side = Factions.Enemy;

    private const double HeroDeathScore = 1000;
    private const double StrengthWeight = 0.02;
    private const double NextTurnWeight = 0.6;

    private sealed class Candidate
    {
        public required string? power;
        public required List<string> withdrawals;
        public required List<BoardUnitPreset> presets;
        public required List<BoardUnitFusion> fusions;
        public double score;
        /// <summary>The board after the simulated battle and the board it started from, kept for the look-ahead.</summary>
        public BoardState? afterBattle;
        public BoardState? beforeBattle;
    }

    public Plan MakePlan(Request request, FreeplayData normal)
    {
        // Planning draws nothing from the match's sources: a search off the frame thread cannot disturb them,
        // and the ids of the working copies never reach the board.
        using IDisposable randomScope = RandomSource.Use(RandomSource.CreateSeeded(request.seed));
        using IDisposable idScope = IdSource.Use(IdSource.Sequential(0x7000_0000_0000L));
        var random = new Random(request.seed);

        List<(string? Power, BoardState Board)> starts = PowerStarts(request);
        var best = new List<Candidate>();
        int count = Math.Max(candidates, starts.Count);
        for (int i = 0; i < count; i++)
        {
            (string? power, BoardState start) = starts[i % starts.Count];
            (Candidate candidate, ActionStack prepared) = i < starts.Count
                ? NormalCandidate(start, power, request, normal)
                : RandomCandidate(start, power, request, random);
            candidate.score = Score(prepared, candidate, request);
            if (!Keep(best, candidate, Math.Max(1, lookAheadCandidates)))
            {
                candidate.afterBattle = null;
                candidate.beforeBattle = null;
            }
        }
        if (lookAheadCandidates > 0)
        {
            foreach (Candidate candidate in best) candidate.score += NextTurnWeight * NextTurn(candidate, request);
        }
        Candidate chosen = best.OrderByDescending(c => c.score).First();
        return new Plan(chosen.power, chosen.withdrawals, chosen.presets, chosen.fusions, chosen.score, count);
    }

    /// <summary>The board after each power the hero may pick now (or the board as it is when it does not awaken).</summary>
    private List<(string?, BoardState)> PowerStarts(Request request)
    {
        var starts = new List<(string?, BoardState)>();
        if (request.awakeningTier > 0)
        {
            HeroLogic hero = request.board.GetHero(side);
            HeroData data = HeroesData.GetByHeroId(hero.HeroId);
            foreach (HeroPower power in HeroPowerPicking.GetPickablePowers(data, hero, request.awakeningTier))
            {
                var stack = new ActionStack(request.board.Clone());
                stack.Append(new AddHeroPowerAction(side, power.id));
                HeroLogic owner = stack.BoardState.GetHero(side);
                owner.HeroPowers.LastOrDefault(p => p.id == power.id)?.OnReceivePower(stack, owner);
                starts.Add((power.id, stack.BoardState));
            }
        }
        if (starts.Count == 0) starts.Add((null, request.board));
        return starts;
    }

    /// <summary>Keeps the best few, best first; false when the candidate is not among them.</summary>
    private static bool Keep(List<Candidate> best, Candidate candidate, int size)
    {
        int at = best.FindIndex(c => candidate.score > c.score);
        if (at < 0) at = best.Count;
        if (at >= size) return false;
        best.Insert(at, candidate);
        if (best.Count > size) best.RemoveAt(best.Count - 1);
        return true;
    }

    /// <summary>The Normal opponent's plan, and the board it leaves, ready for the battle.</summary>
    private (Candidate, ActionStack) NormalCandidate(BoardState start, string? power, Request request, FreeplayData normal)
    {
        List<BoardUnitPreset> presets = normal.GenerateEnemyRecruitment(start, request.hand, request.turnId);
        var stack = new ActionStack(start.Clone());
        Recruit(stack, presets, request);
        List<BoardUnitFusion> fusions = normal.GenerateEnemyFusions(stack.BoardState);
        foreach (BoardUnitFusion fusion in fusions)
        {
            if (!BoardLogic.IsUnitFusion(stack.BoardState, fusion.absorbedUnitPosition, fusion.mainUnitPosition, side)) continue;
            stack.Append(BoardUnitFusion.ToFusionAction(fusion, stack.BoardState));
            BoardLogic.RemoveDeadUnits(stack);
        }
        return (new Candidate { power = power, withdrawals = [], presets = presets, fusions = fusions }, stack);
    }

    /// <summary>
    /// Now and then one own unit withdrawn; random hand units on random free tiles, a twin's neighbour
    /// preferred half the time; then every fusion in a random order, or none. The board it leaves is ready
    /// for the battle, so a candidate costs one copy of the board besides the battle's own.
    /// </summary>
    private (Candidate, ActionStack) RandomCandidate(BoardState start, string? power, Request request, Random random)
    {
        var stack = new ActionStack(start.Clone());
        var withdrawals = new List<string>();
        if (random.Next(4) == 0)
        {
            List<UnitLogic> own = stack.BoardState.GetUnits(side).Where(u => u.CanWithdraw).ToList();
            if (own.Count > 0)
            {
                UnitLogic unit = own[random.Next(own.Count)];
                withdrawals.Add(unit.SummonId);
                Withdrawer(request).WithdrawUnit(stack, unit.SummonId);
            }
        }
        BoardState state = stack.BoardState;
        int recruits = state.GetHero(side).RemainingRecruitsThisTurn;
        var pool = new List<UnitLogic>(request.hand);
        var presets = new List<BoardUnitPreset>();
        var taken = new List<BoardPosition>();
        for (int i = 0; i < recruits && pool.Count > 0; i++)
        {
            List<BoardPosition> free = FreeplayData.GetSummonRange(state, side);
            free.RemoveAll(taken.Contains);
            if (free.Count == 0) break;
            int u = random.Next(pool.Count);
            UnitLogic unit = pool[u];
            pool.RemoveAt(u);
            UnitData unitData = UnitsData.GetByUnitId(unit.UnitId);
            BoardPosition tile = free[random.Next(free.Count)];
            if (random.Next(2) == 0)
            {
                List<BoardPosition> twins = FreeplayData.GetFusionPositionsForUnit(state, unitData, unit.Level, side);
                twins.RemoveAll(taken.Contains);
                if (twins.Count > 0) tile = twins[random.Next(twins.Count)];
            }
            taken.Add(tile);
            presets.Add(new BoardUnitPreset
            {
                unitData = unitData,
                position = tile,
                faction = side,
                level = unit.Level,
                attackModifier = unit.AttackModifier,
                healthModifier = unit.HealthModifier,
                ownerCanWithdraw = true,
                ownerCanFusion = true,
            });
        }
        var fusions = new List<BoardUnitFusion>();
        Recruit(stack, presets, request);
        if (random.Next(3) != 0)
        {
            var pairs = new List<(UnitLogic First, UnitLogic Second)>();
            while (true)
            {
                pairs.Clear();
                FreeplayData.PopulateFusionList(stack, side, pairs);
                if (pairs.Count == 0) break;
                (UnitLogic first, UnitLogic second) = pairs[random.Next(pairs.Count)];
                fusions.Add(new BoardUnitFusion(first.Position, second.Position));
                stack.Append(BoardUnitFusion.ToFusionAction(fusions[^1], stack.BoardState));
                BoardLogic.RemoveDeadUnits(stack);
            }
        }
        return (new Candidate { power = power, withdrawals = withdrawals, presets = presets, fusions = fusions }, stack);
    }

    /// <summary>A battler of this turn, for the withdrawal moment's powers.</summary>
    private static Battler Withdrawer(Request request)
    {
        var battler = new Battler();
        battler.InitNewTurn(request.turnId, request.attackingFaction);
        return battler;
    }

    private void Recruit(ActionStack stack, List<BoardUnitPreset> presets, Request request)
    {
        var battler = new Battler();
        battler.InitNewTurn(request.turnId, request.attackingFaction);
        SoloActions.AppendRecruits(stack, battler, BoardUnitPreset.ToSummonActions(presets, request.turnId), side);
    }

    /// <summary>Hero damage dealt minus damage taken in the simulated battle on the prepared board, a hero's death above all, then the army kept.</summary>
    private double Score(ActionStack stack, Candidate candidate, Request request)
    {
        double strength = 0;
        foreach (UnitLogic unit in stack.BoardState.GetUnits(side)) strength += unit.FullAttack + unit.FullHealth;
        Factions foe = FactionHelper.GetOpposingFaction(side);
        int mineBefore = stack.BoardState.GetHero(side).CurrentHp, foeBefore = stack.BoardState.GetHero(foe).CurrentHp;
        var battler = new Battler();
        battler.InitNewTurn(request.turnId, request.attackingFaction);
        BattleOutcome outcome = battler.Run(stack);
        candidate.afterBattle = stack.BoardState;
        candidate.beforeBattle = outcome.boardStateBeforeBattle;
        return BattleScore(stack.BoardState, foe, mineBefore, foeBefore) + StrengthWeight * strength;
    }

    /// <summary>
    /// The same measure for the next turn as the rules will start it: used-up powers gone, the board cleared,
    /// every unit back on its tile, the roles swapped. The other side's next recruits are unknown and left out.
    /// </summary>
    private double NextTurn(Candidate candidate, Request request)
    {
        Factions foe = FactionHelper.GetOpposingFaction(side);
        if (candidate.afterBattle is not { } after || candidate.beforeBattle is not { } before) return 0;
        if (after.GetHero(side).IsDead || after.GetHero(foe).IsDead) return 0;
        var next = new Battler();
        next.InitNewTurn(request.turnId + 1, FactionHelper.GetOpposingFaction(request.attackingFaction));
        var stack = new ActionStack(after);
        next.RemoveConsumedHeroPowers(stack, request.turnId);
        Battler.ClearBoard(stack);
        Battler.RespawnUnits(stack, before);
        int mineBefore = stack.BoardState.GetHero(side).CurrentHp, foeBefore = stack.BoardState.GetHero(foe).CurrentHp;
        next.Run(stack);
        return BattleScore(stack.BoardState, foe, mineBefore, foeBefore);
    }

    private double BattleScore(BoardState after, Factions foe, int mineBefore, int foeBefore)
    {
        HeroLogic mine = after.GetHero(side);
        HeroLogic other = after.GetHero(foe);
        double score = (foeBefore - other.CurrentHp) - (mineBefore - mine.CurrentHp);
        if (other.IsDead) score += HeroDeathScore;
        if (mine.IsDead) score -= HeroDeathScore;
        return score;
    }
}
