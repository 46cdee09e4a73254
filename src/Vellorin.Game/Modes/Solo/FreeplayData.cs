using Vellorin.Game.Modes;
using System.Collections;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Server;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Modes.Solo;

/// <summary>
/// The computer opponent of the solo match: picks a power when its hero awakens, recruits from its own
/// unit pool onto weighted tiles and fuses whatever can be fused, with short pauses so the player can
/// follow each move. On <see cref="SoloDifficulty.Hard"/> the recruitment and fusions come from
/// <see cref="HardOpponentPlanner"/> instead.
/// </summary>
public sealed class FreeplayData : Component
{
    public const float smallPauseDuration = 0.5f;

    public List<BattalionUnitData> enemyOptions = [];
    public int numberOfUnitsInHand = 5;
    public int weightOfNonFusionTile = 1;
    public int weightOfFusionTile = 10;
    public float probabilityOfFusion = 0.5f;
    public SoloDifficulty difficulty = SoloDifficulty.Normal;
    /// <summary>The side this opponent plays; the scripted stand-ins for the player use the same planning on the ally side.</summary>
    public Factions side = Factions.Enemy;
    /// <summary>The Hard planner's candidate plans per decision: a fixed amount, so every machine makes the same plan.</summary>
    public int hardCandidates = HardOpponentPlanner.DefaultCandidates;
    /// <summary>Plans the Hard turn on a worker thread while the frames go on (the scene); headless runs plan inline.</summary>
    public bool planOffThread;
    /// <summary>
    /// Hand levels drawn from the hero's recruit level chances, as the player's are; off in the game (the
    /// opponent recruits at its pool's levels), on where both sides must be dealt alike (balance runs).
    /// </summary>
    public bool useHeroLevelChances;
    /// <summary>Shows and hides the "thinking" note while the Hard opponent plans off the frame thread.</summary>
    public Action<bool>? showThinking;
    /// <summary>Pauses between moves; 0 in headless runs.</summary>
    public float pauseDuration = smallPauseDuration;

    public BoardLogic? board;
    public IPhaseQueue? phases;
    public Battalion enemyBattalion = new();

    /// <summary>The Hard plan of the last turn (tests and the simulator read how it was chosen).</summary>
    public HardOpponentPlanner.Plan? LastHardPlan { get; private set; }

    private BoardLogic Board => board ?? throw new InvalidOperationException("The opponent has no board.");

    protected override bool WantsUpdate => false;

    protected override void Start() => BuildBattalion();

    public void BuildBattalion()
    {
        enemyBattalion = new Battalion();
        foreach (BattalionUnitData option in enemyOptions) enemyBattalion.units.Add(new BattalionUnit(option));
    }

    /// <summary>The opponent's whole turn.</summary>
    public IEnumerator Play(Battler battler, int turnId, bool shouldAwakenHero, int maxHeroPowerTier)
    {
        if (enemyBattalion.units.Count == 0) BuildBattalion();
        if (difficulty == SoloDifficulty.Hard)
        {
            // The hand is dealt before the pick so the pick can be judged with it.
            yield return PlayHard(battler, DealHand(), turnId, shouldAwakenHero, maxHeroPowerTier);
            yield break;
        }
        if (shouldAwakenHero) yield return PlayEnemyPowerPick(maxHeroPowerTier);
        yield return PlayRecruitmentAndFusions(battler, DealHand(), turnId);
    }

    /// <summary>The same turn with a hand dealt elsewhere (the scripted stand-ins for the player get the player's hand).</summary>
    public IEnumerator PlayWithHand(Battler battler, List<UnitLogic> hand, int turnId, bool shouldAwakenHero, int maxHeroPowerTier)
    {
        if (difficulty == SoloDifficulty.Hard)
        {
            yield return PlayHard(battler, hand, turnId, shouldAwakenHero, maxHeroPowerTier);
            yield break;
        }
        if (shouldAwakenHero) yield return PlayEnemyPowerPick(maxHeroPowerTier);
        yield return PlayRecruitmentAndFusions(battler, hand, turnId);
    }

    private List<UnitLogic> DealHand()
    {
        List<UnitLogic> hand = HandManager.GetRandomHand(enemyBattalion, numberOfUnitsInHand, null, 0);
        if (useHeroLevelChances)
        {
            RecruitsLevelChances chances = Board.BoardState.GetHero(side).RecruitsLevelChances;
            foreach (UnitLogic unit in hand) unit.SetLevel(chances.GetRandomLevel());
        }
        return hand;
    }

    private IEnumerator PlayRecruitmentAndFusions(Battler battler, List<UnitLogic> hand, int turnId)
    {
        if (difficulty == SoloDifficulty.Normal && ChooseWithdrawalForPower(Board.BoardState, battler.attackingFaction, turnId) is { } withdrawn)
        {
            yield return PlayWithdrawal(battler, withdrawn);
        }
        List<BoardUnitPreset> presets = GenerateEnemyRecruitment(hand, turnId);
        yield return PlayEnemyRecruitment(battler, presets, turnId);
        yield return PlayEnemyFusions(GenerateEnemyFusions());
    }

    private IEnumerator PlayHard(Battler battler, List<UnitLogic> hand, int turnId, bool shouldAwakenHero, int maxHeroPowerTier)
    {
        var planner = new HardOpponentPlanner { candidates = hardCandidates, side = side };
        BoardState copy = Board.BoardState.Clone();
        int seed = RandomSource.Range(0, int.MaxValue);
        var request = new HardOpponentPlanner.Request(copy, hand, turnId, battler.attackingFaction, shouldAwakenHero ? maxHeroPowerTier : 0, seed);
        HardOpponentPlanner.Plan plan;
        if (planOffThread)
        {
            Task<HardOpponentPlanner.Plan> task = Task.Run(() => planner.MakePlan(request, this));
            showThinking?.Invoke(true);
            yield return Wait.While(() => !task.IsCompleted);
            showThinking?.Invoke(false);
            plan = task.GetAwaiter().GetResult();
        }
        else
        {
            plan = planner.MakePlan(request, this);
        }
        LastHardPlan = plan;
        if (plan.heroPowerId is { } powerId) yield return SelectHeroPower(powerId);
        else if (shouldAwakenHero) Log.Warning("The opponent's hero has no power of tier " + maxHeroPowerTier + " or lower; it awakens without a pick.");
        foreach (string summonId in plan.withdrawals) yield return PlayWithdrawal(battler, summonId);
        // A power picked this turn may have changed the board the plan was made on: keep the tiles that are still free.
        List<BoardUnitPreset> presets = plan.presets.Where(p => !Board.BoardState.IsUnit(p.position)).ToList();
        yield return PlayEnemyRecruitment(battler, presets, turnId);
        yield return PlayEnemyFusions(plan.fusions);
    }

    public IEnumerator PlayWithdrawal(Battler battler, string summonId)
    {
        if (!Board.BoardState.IsUnit(summonId) || Board.BoardState.GetUnit(summonId) is not { CanWithdraw: true } unit || unit.Faction != side) yield break;
        ActionStack stack = Board.NewActionStack();
        battler.WithdrawUnit(stack, summonId);
        Board.Apply(stack);
        phases?.PlayActions(stack.Actions);
        yield return WaitForAnimations();
        if (pauseDuration > 0) yield return Wait.Seconds(pauseDuration);
    }

    public IEnumerator PlayEnemyPowerPick(int maxHeroPowerTier)
    {
        HeroPower? pick = GenerateEnemyPowerPick(maxHeroPowerTier);
        if (pick is null)
        {
            Log.Warning("The opponent's hero has no power of tier " + maxHeroPowerTier + " or lower; it awakens without a pick.");
            yield break;
        }
        yield return SelectHeroPower(pick.id);
    }

    public IEnumerator SelectHeroPower(string heroPowerId)
    {
        ActionStack stack = SoloActions.SelectHeroPower(Board, heroPowerId, side);
        phases?.PlayActions(stack.Actions);
        yield return WaitForAnimations();
    }

    /// <summary>
    /// A power of the hero of at most the tier, uniformly, among those it may still pick: a power already
    /// picked as often as it allows would fail when it next fires, so a long match must not pick it again.
    /// None when no power is left.
    /// </summary>
    public HeroPower? GenerateEnemyPowerPick(int maxHeroPowerTier)
    {
        HeroLogic hero = Board.BoardState.GetHero(side);
        List<HeroPower> candidates = HeroPowerPicking.GetPickablePowers(HeroesData.GetByHeroId(hero.HeroId), hero, maxHeroPowerTier);
        if (candidates.Count == 0) return null;
        return candidates[RandomSource.Range(0, candidates.Count)];
    }

    /// <summary>Where the hand's units go this turn, each placed on a working copy so the next ones see it.</summary>
    public List<BoardUnitPreset> GenerateEnemyRecruitment(List<UnitLogic> unitsInHand, int turnId) =>
        GenerateEnemyRecruitment(Board.BoardState, unitsInHand, turnId);

    public List<BoardUnitPreset> GenerateEnemyRecruitment(BoardState boardState, List<UnitLogic> unitsInHand, int turnId)
    {
        var work = new BoardLogic(boardState.numberOfColumns, boardState.numberOfRows);
        ActionStack stack = new(boardState.Clone());
        int recruits = stack.BoardState.GetHero(side).RemainingRecruitsThisTurn;
        // Easy forgets one of its recruits every turn, a mistake the player can see.
        if (difficulty == SoloDifficulty.Easy && recruits > 1) recruits--;
        var presets = new List<BoardUnitPreset>();
        foreach (UnitLogic unit in PickUnits([.. unitsInHand], recruits))
        {
            List<BoardPosition> freeTiles = GetSummonRange(stack.BoardState, side);
            if (freeTiles.Count == 0) break;
            UnitData unitData = UnitsData.GetByUnitId(unit.UnitId);
            List<BoardPosition> fusionTiles = GetFusionPositionsForUnit(stack.BoardState, unitData, unit.Level, side);
            var weights = new List<int>(freeTiles.Count);
            foreach (BoardPosition tile in freeTiles)
            {
                int weight = 0;
                if (IsValidTilePosition(stack.BoardState, tile)) weight += weightOfNonFusionTile;
                // Easy does not look for twins when it places a unit.
                if (difficulty != SoloDifficulty.Easy && fusionTiles.Contains(tile)) weight += weightOfFusionTile;
                weights.Add(weight);
            }
            BoardPosition? chosen = WeightedRandomPickPosition(weights, freeTiles);
            if (chosen is not BoardPosition position)
            {
                Log.Warning("No summon tile of the opponent has a positive weight; it stops recruiting this turn.");
                break;
            }
            work.SummonUnit(stack, unitData, position, ownerCanWithdraw: true, side, unit.Level, turnId);
            presets.Add(new BoardUnitPreset
            {
                unitData = unitData,
                position = position,
                faction = side,
                level = unit.Level,
                attackModifier = unit.AttackModifier,
                healthModifier = unit.HealthModifier,
                ownerCanWithdraw = true,
                ownerCanFusion = true,
            });
        }
        return presets;
    }

    /// <summary>
    /// A unit to withdraw for a power that rewards withdrawals, when the summon rows have fewer free tiles than
    /// the turn has recruits (so the recruit takes the tile): the one whose withdrawal the power rewards on the
    /// most allies next to it, the lowest level first. None when no power would fire or the rows have room.
    /// </summary>
    public string? ChooseWithdrawalForPower(BoardState state, Factions attackingFaction, int turnId)
    {
        HeroLogic hero = state.GetHero(side);
        if (!hero.HeroPowers.Any(p => p.triggerOnWithdrawUnit)) return null;
        if (GetSummonRange(state, side).Count >= hero.RemainingRecruitsThisTurn) return null;
        var battler = new Battler();
        battler.InitNewTurn(turnId, attackingFaction);
        string? best = null;
        int bestAllies = 0, bestLevel = int.MaxValue;
        foreach (UnitLogic unit in state.GetUnits(side))
        {
            if (!unit.CanWithdraw) continue;
            int allies = state.GetAdjacentUnits(unit.Position).Count(u => u.Faction == side);
            if (allies < bestAllies || (allies == bestAllies && unit.Level >= bestLevel)) continue;
            // Only a withdrawal played on a copy tells whether the power fires for this unit.
            var trial = new ActionStack(state.Clone());
            battler.WithdrawUnit(trial, unit.SummonId);
            if (!trial.Actions.Any(a => a is HeroPowerAction)) continue;
            best = unit.SummonId;
            bestAllies = allies;
            bestLevel = unit.Level;
        }
        return best;
    }

    /// <summary>n units drawn from the hand without putting back; fewer when the hand runs out.</summary>
    public static List<UnitLogic> PickUnits(List<UnitLogic> hand, int n)
    {
        var picked = new List<UnitLogic>();
        for (int i = 0; i < n && hand.Count > 0; i++)
        {
            int r = RandomSource.Range(0, hand.Count);
            picked.Add(hand[r]);
            hand.RemoveAt(r);
        }
        return picked;
    }

    /// <summary>The free tiles of the enemy summon rows, column by column, from the back row forward.</summary>
    public static List<BoardPosition> GetEnemySummonRange(BoardState state) => GetSummonRange(state, Factions.Enemy);

    /// <summary>The free tiles of a side's summon rows, column by column, from its back row forward.</summary>
    public static List<BoardPosition> GetSummonRange(BoardState state, Factions side)
    {
        int range = Math.Min(state.GetHero(side).SummonRange, state.numberOfRows);
        var tiles = new List<BoardPosition>();
        for (int x = 0; x < state.numberOfColumns; x++)
        {
            for (int i = 0; i < range; i++)
            {
                int y = side == Factions.Ally ? i : state.numberOfRows - 1 - i;
                if (!state.IsUnit(x, y)) tiles.Add(new BoardPosition(x, y));
            }
        }
        return tiles;
    }

    private static readonly BoardPosition[] NeighbourDirections = [new(-1, 0), new(0, 1), new(0, -1), new(1, 0)];

    /// <summary>The free tiles next to a unit of the side that a new unit of that kind and level could fuse with; repeats kept.</summary>
    public static List<BoardPosition> GetFusionPositionsForUnit(BoardState state, UnitData unitData, int level, Factions faction)
    {
        var tiles = new List<BoardPosition>();
        foreach (UnitLogic unit in state.GetUnits(faction))
        {
            if (unit.UnitId != unitData.unitId || unit.Level != level) continue;
            foreach (BoardPosition d in NeighbourDirections)
            {
                var tile = new BoardPosition(unit.Position.x + d.x, unit.Position.y + d.y);
                if (IsValidTilePosition(state, tile) && !state.IsUnit(tile)) tiles.Add(tile);
            }
        }
        return tiles;
    }

    /// <summary>Draws a tile by weight and removes it from both lists; none when no weight is positive.</summary>
    public static BoardPosition? WeightedRandomPickPosition(List<int> weights, List<BoardPosition> tiles)
    {
        int total = 0;
        foreach (int w in weights) total += Math.Max(0, w);
        if (total <= 0) return null;
        int a = RandomSource.Range(0, total);
        for (int i = 0; i < tiles.Count; i++)
        {
            a -= Math.Max(0, weights[i]);
            if (a < 0)
            {
                BoardPosition chosen = tiles[i];
                weights.RemoveAt(i);
                tiles.RemoveAt(i);
                return chosen;
            }
        }
        return null;
    }

    /// <summary>Fusions, performed on a working copy until none is left.</summary>
    public List<BoardUnitFusion> GenerateEnemyFusions() => GenerateEnemyFusions(Board.BoardState);

    public List<BoardUnitFusion> GenerateEnemyFusions(BoardState boardState)
    {
        var stack = new ActionStack(boardState.Clone());
        var fusions = new List<BoardUnitFusion>();
        // A probability of 0 or less would redraw for ever while a fusion is possible: the opponent fuses at once instead.
        float probability = probabilityOfFusion > 0 ? probabilityOfFusion : 1f;
        // Easy gives up at the first failed draw, at half the odds, so it leaves twins unfused more often than not.
        if (difficulty == SoloDifficulty.Easy) probability = Math.Min(probability, 1f) / 2;
        while (true)
        {
            var candidates = new List<(UnitLogic First, UnitLogic Second)>();
            PopulateFusionList(stack, side, candidates);
            if (candidates.Count == 0) break;
            int r = RandomSource.Range(0, candidates.Count);
            float u = RandomSource.Value();
            if (!(u < probability) && probability < 1f)
            {
                if (difficulty == SoloDifficulty.Easy) break;
                continue;
            }
            (UnitLogic first, UnitLogic second) = candidates[r];
            fusions.Add(new BoardUnitFusion(first.Position, second.Position));
            BoardLogic.MakeUnitFusion(stack, second.Position, first.Position);
        }
        return fusions;
    }

    /// <summary>The ordered pairs of the side's units that can fuse (the first absorbs the second).</summary>
    public static List<(UnitLogic First, UnitLogic Second)> GetAllPossibleFusions(ActionStack stack, Factions faction)
    {
        var list = new List<(UnitLogic, UnitLogic)>();
        PopulateFusionList(stack, faction, list);
        return list;
    }

    public static void PopulateFusionList(ActionStack stack, Factions faction, List<(UnitLogic First, UnitLogic Second)> list)
    {
        List<UnitLogic> units = stack.BoardState.GetUnits(faction);
        foreach (UnitLogic first in units)
        {
            foreach (UnitLogic second in units)
            {
                if (ReferenceEquals(first, second)) continue;
                if (BoardLogic.IsUnitFusion(stack.BoardState, first.Position, second.Position, faction)) list.Add((first, second));
            }
        }
    }

    public static bool IsValidTilePosition(BoardState state, BoardPosition position) =>
        position.x >= 0 && position.x < state.numberOfColumns && position.y >= 0 && position.y < state.numberOfRows;

    public IEnumerator PlayEnemyRecruitment(Battler battler, List<BoardUnitPreset> presets, int turnId)
    {
        if (pauseDuration > 0) yield return Wait.Seconds(pauseDuration);
        ActionStack stack = Board.NewActionStack();
        SoloActions.AppendRecruits(stack, battler, BoardUnitPreset.ToSummonActions(presets, turnId), side);
        Board.Apply(stack);
        phases?.PlayActions(stack.Actions);
        yield return WaitForAnimations();
        if (pauseDuration > 0) yield return Wait.Seconds(pauseDuration);
    }

    public IEnumerator PlayEnemyFusions(List<BoardUnitFusion> fusions)
    {
        foreach (BoardUnitFusion fusion in fusions)
        {
            // A plan made on another board (or a fusion a power made impossible) is skipped, not thrown.
            if (!BoardLogic.IsUnitFusion(Board.BoardState, fusion.absorbedUnitPosition, fusion.mainUnitPosition, side)) continue;
            ActionStack stack = Board.NewActionStack();
            stack.Append(BoardUnitFusion.ToFusionAction(fusion, stack.BoardState));
            BoardLogic.RemoveDeadUnits(stack);
            Board.Apply(stack);
            phases?.PlayActions(stack.Actions);
            yield return WaitForAnimations();
            if (pauseDuration > 0) yield return Wait.Seconds(pauseDuration);
        }
    }

    private IEnumerator WaitForAnimations()
    {
        if (phases is { IsPlayingActions: true } queue) yield return Wait.While(() => queue.IsPlayingActions);
    }
}
