using Vellorin.Rules.Model;

namespace Vellorin.Rules.Battle;

/// <summary>
/// The range of an ability: an ordered set of tiles seen from its caster. Offsets and directions in data
/// are written for an Ally caster (positive y = forward) and turned to the caster's side here; columns are
/// never mirrored. Directional lines pass over units and stop only at the board edge.
/// </summary>
public static class AbilityRange
{
    /// <summary>The base range of every ability type; empty when the owner is not on the board.</summary>
    public static List<BoardPosition> GetRange(Ability ability, string ownerId, BoardState boardState)
    {
        // Filled in a list of the thread, then copied at its size: actions often keep the range they are given.
        List<BoardPosition> range = fillScratch ??= new List<BoardPosition>(16);
        range.Clear();
        FillRange(ability, ownerId, boardState, range);
        List<BoardPosition> result = [.. range];
        range.Clear();
        return result;
    }

    [ThreadStatic] private static List<BoardPosition>? fillScratch;

    // The same tiles in the same order as the per-part lists below would give, added straight to the range.
    // Boards are small (tens of tiles): a linear membership test beats a hash set here.
    private static void FillRange(Ability ability, string ownerId, BoardState boardState, List<BoardPosition> range)
    {
        if (boardState.unitsBySummonId.TryGetValue(ownerId, out UnitLogic? caster)) FillRange(ability, caster, boardState, range);
    }

    // FillRange for the caster the owner's summon id names on this board, already looked up by the caller.
    private static void FillRange(Ability ability, UnitLogic caster, BoardState boardState, List<BoardPosition> range)
    {
        if (ability.includeCaster) AddOnce(range, caster.Position);
        if (ability.includeAllOtherAllies)
        {
            foreach (KeyValuePair<string, UnitLogic> entry in boardState.unitsBySummonId)
            {
                UnitLogic unit = entry.Value;
                if (unit.Faction == caster.Faction && unit.SummonId != caster.SummonId) AddOnce(range, unit.Position);
            }
        }
        if (ability.includeEnemyTilesInColumn)
        {
            int rows = boardState.numberOfRows;
            for (int r = rows / 2; r < rows; r++)
            {
                var tile = new BoardPosition(caster.Position.x, caster.Faction == Factions.Enemy ? rows - 1 - r : r);
                if (boardState.IsValidTilePosition(tile)) AddOnce(range, tile);
            }
        }
        if (ability.includeAllEnemies)
        {
            foreach (KeyValuePair<string, UnitLogic> entry in boardState.unitsBySummonId)
            {
                if (entry.Value.Faction != caster.Faction) AddOnce(range, entry.Value.Position);
            }
        }
        foreach (BoardPosition offset in ability.targetPositions)
        {
            BoardPosition tile = caster.Position + MathPlus.GetTargetPosition(caster, offset);
            if (boardState.IsValidTilePosition(tile)) AddOnce(range, tile);
        }
        foreach (BoardPosition direction in ability.targetDirections)
        {
            if (direction.x == 0 && direction.y == 0) continue;
            BoardPosition step = MathPlus.GetTargetPosition(caster, direction);
            for (BoardPosition p = caster.Position + step; boardState.IsValidTilePosition(p); p += step) AddOnce(range, p);
        }
    }

    [ThreadStatic] private static List<BoardPosition>? scratchRange;
    [ThreadStatic] private static List<UnitLogic>? scratchUnits;

    /// <summary>
    /// <see cref="GetEnemiesInRange"/> of the ability's range, in a list the next call on this thread reuses:
    /// for an ability that reads it at once (every duel blow asks). Appending actions meanwhile is safe;
    /// actions never ask for ranges.
    /// </summary>
    internal static List<UnitLogic> EnemiesInRangeScratch(Ability ability, UnitLogic caster, string ownerId, BoardState boardState) =>
        EnemiesOnTilesScratch(caster, RangeScratch(ability, caster, ownerId, boardState), boardState);

    /// <summary>
    /// The ability's range in a list the next call on this thread reuses (a range of the ability's own making
    /// is its own list): for an ability that reads it at once and copies what it keeps. The caster is the unit
    /// the owner's summon id names on this board, as the caller looked it up.
    /// </summary>
    internal static List<BoardPosition> RangeScratch(Ability ability, UnitLogic caster, string ownerId, BoardState boardState)
    {
        if (!ability.HasSharedRange) return ability.GetRange(ownerId, boardState);
        List<BoardPosition> range = scratchRange ??= new List<BoardPosition>(16);
        range.Clear();
        FillRange(ability, caster, boardState, range);
        return range;
    }

    /// <summary><see cref="GetEnemiesInRange"/> in a list the next call on this thread reuses.</summary>
    internal static List<UnitLogic> EnemiesOnTilesScratch(UnitLogic caster, List<BoardPosition> range, BoardState boardState)
    {
        List<UnitLogic> result = scratchUnits ??= new List<UnitLogic>(16);
        result.Clear();
        foreach (BoardPosition position in range)
        {
            UnitLogic? unit = boardState.FindUnit(position);
            if (unit is not null && unit.Faction != caster.Faction) result.Add(unit);
        }
        return result;
    }

    /// <summary>Units of the caster's side on the range's tiles, in range order (the caster too when its tile is in range).</summary>
    public static List<UnitLogic> GetAlliesInRange(UnitLogic caster, List<BoardPosition> range, BoardState boardState)
    {
        var result = new List<UnitLogic>();
        foreach (BoardPosition position in range)
        {
            UnitLogic? unit = boardState.FindUnit(position);
            if (unit is not null && unit.Faction == caster.Faction) result.Add(unit);
        }
        return result;
    }

    /// <summary>Units of any other side on the range's tiles, in range order.</summary>
    public static List<UnitLogic> GetEnemiesInRange(UnitLogic caster, List<BoardPosition> range, BoardState boardState)
    {
        var result = new List<UnitLogic>();
        foreach (BoardPosition position in range)
        {
            UnitLogic? unit = boardState.FindUnit(position);
            if (unit is not null && unit.Faction != caster.Faction) result.Add(unit);
        }
        return result;
    }

    /// <summary>Positions of every other unit of the caster's side, in board order.</summary>
    public static List<BoardPosition> GetOtherAllyPositions(UnitLogic caster, BoardState boardState)
    {
        var result = new List<BoardPosition>();
        foreach (KeyValuePair<string, UnitLogic> entry in boardState.unitsBySummonId)
        {
            UnitLogic unit = entry.Value;
            if (unit.Faction == caster.Faction && unit.SummonId != caster.SummonId) result.Add(unit.Position);
        }
        return result;
    }

    /// <summary>Positions of every unit of another side, in board order.</summary>
    public static List<BoardPosition> GetAllEnemies(UnitLogic caster, BoardState boardState)
    {
        var result = new List<BoardPosition>();
        foreach (KeyValuePair<string, UnitLogic> entry in boardState.unitsBySummonId)
        {
            if (entry.Value.Faction != caster.Faction) result.Add(entry.Value.Position);
        }
        return result;
    }

    /// <summary>
    /// The caster's column on the far half of the board, from the middle row to the enemy's edge. With an
    /// odd number of rows both sides include the middle row.
    /// </summary>
    public static List<BoardPosition> GetEnemyTilesInColumn(UnitLogic caster, BoardState boardState)
    {
        var result = new List<BoardPosition>();
        int rows = boardState.numberOfRows;
        for (int r = rows / 2; r < rows; r++)
        {
            var tile = new BoardPosition(caster.Position.x, caster.Faction == Factions.Enemy ? rows - 1 - r : r);
            if (boardState.IsValidTilePosition(tile)) result.Add(tile);
        }
        return result;
    }

    /// <summary>One tile per offset, turned to the caster's side; off-board tiles are dropped.</summary>
    public static List<BoardPosition> GetRelativeRange(UnitLogic caster, List<BoardPosition> offsets, BoardState boardState)
    {
        var result = new List<BoardPosition>(offsets.Count);
        foreach (BoardPosition offset in offsets)
        {
            BoardPosition tile = caster.Position + MathPlus.GetTargetPosition(caster, offset);
            if (boardState.IsValidTilePosition(tile)) result.Add(tile);
        }
        return result;
    }

    /// <summary>Every tile along each direction up to the board edge; a (0, 0) direction is skipped.</summary>
    public static List<BoardPosition> GetDirectionalRange(UnitLogic caster, List<BoardPosition> directions, BoardState boardState)
    {
        var result = new List<BoardPosition>();
        foreach (BoardPosition direction in directions)
        {
            if (direction.x == 0 && direction.y == 0) continue;
            BoardPosition step = MathPlus.GetTargetPosition(caster, direction);
            for (BoardPosition p = caster.Position + step; boardState.IsValidTilePosition(p); p += step) result.Add(p);
        }
        return result;
    }

    /// <summary>
    /// Whether some tile of the range holds any unit (the caster included), without building the range.
    /// Walks the same tiles as <see cref="GetRange"/>, so it answers as walking that list would.
    /// </summary>
    public static bool RangeHoldsAnyUnit(Ability ability, string ownerId, BoardState boardState) =>
        AnyTile(ability, ownerId, boardState, new AnyUnitTest());

    /// <summary>Whether some tile of the range holds the unit with this summon id, without building the range.</summary>
    public static bool RangeHoldsUnit(Ability ability, string ownerId, BoardState boardState, string summonId) =>
        AnyTile(ability, ownerId, boardState, new UnitTest(summonId));

    // The same answers for an owner at hand, whose summon id is looked up only when it is not at its own tile.
    internal static bool RangeHoldsAnyUnit(Ability ability, UnitLogic owner, BoardState boardState) =>
        boardState.HoldsAtItsTile(owner) ? AnyTile(ability, owner, boardState, new AnyUnitTest()) : RangeHoldsAnyUnit(ability, owner.SummonId, boardState);

    internal static bool RangeHoldsUnit(Ability ability, UnitLogic owner, BoardState boardState, string summonId) =>
        boardState.HoldsAtItsTile(owner) ? AnyTile(ability, owner, boardState, new UnitTest(summonId)) : RangeHoldsUnit(ability, owner.SummonId, boardState, summonId);

    private interface ITileTest
    {
        bool Hit(BoardState boardState, BoardPosition tile);
    }

    private readonly struct AnyUnitTest : ITileTest
    {
        public bool Hit(BoardState boardState, BoardPosition tile) => boardState.unitsByPosition.ContainsKey(BoardState.toIntPosition(tile));
    }

    private readonly struct UnitTest(string summonId) : ITileTest
    {
        public bool Hit(BoardState boardState, BoardPosition tile) =>
            boardState.unitsByPosition.TryGetValue(BoardState.toIntPosition(tile), out UnitLogic? unit) && unit.SummonId == summonId;
    }

    // The parts of GetRange in the same order, each tile tested where GetRange would add it. Duplicates
    // do not matter to an existence test, so none are removed.
    private static bool AnyTile<T>(Ability ability, string ownerId, BoardState boardState, T test)
        where T : struct, ITileTest =>
        boardState.unitsBySummonId.TryGetValue(ownerId, out UnitLogic? caster) && AnyTile(ability, caster, boardState, test);

    private static bool AnyTile<T>(Ability ability, UnitLogic caster, BoardState boardState, T test)
        where T : struct, ITileTest
    {
        if (ability.includeCaster && test.Hit(boardState, caster.Position)) return true;
        if (ability.includeAllOtherAllies)
        {
            foreach (KeyValuePair<string, UnitLogic> entry in boardState.unitsBySummonId)
            {
                UnitLogic unit = entry.Value;
                if (unit.Faction == caster.Faction && unit.SummonId != caster.SummonId && test.Hit(boardState, unit.Position)) return true;
            }
        }
        if (ability.includeEnemyTilesInColumn)
        {
            int rows = boardState.numberOfRows;
            for (int r = rows / 2; r < rows; r++)
            {
                var tile = new BoardPosition(caster.Position.x, caster.Faction == Factions.Enemy ? rows - 1 - r : r);
                if (boardState.IsValidTilePosition(tile) && test.Hit(boardState, tile)) return true;
            }
        }
        if (ability.includeAllEnemies)
        {
            foreach (KeyValuePair<string, UnitLogic> entry in boardState.unitsBySummonId)
            {
                if (entry.Value.Faction != caster.Faction && test.Hit(boardState, entry.Value.Position)) return true;
            }
        }
        List<BoardPosition> offsets = ability.targetPositions;
        for (int i = 0; i < offsets.Count; i++)
        {
            BoardPosition tile = caster.Position + MathPlus.GetTargetPosition(caster, offsets[i]);
            if (boardState.IsValidTilePosition(tile) && test.Hit(boardState, tile)) return true;
        }
        List<BoardPosition> directions = ability.targetDirections;
        for (int i = 0; i < directions.Count; i++)
        {
            BoardPosition direction = directions[i];
            if (direction.x == 0 && direction.y == 0) continue;
            BoardPosition step = MathPlus.GetTargetPosition(caster, direction);
            for (BoardPosition p = caster.Position + step; boardState.IsValidTilePosition(p); p += step)
            {
                if (test.Hit(boardState, p)) return true;
            }
        }
        return false;
    }

    private static void AddAllOnce(List<BoardPosition> range, List<BoardPosition> positions)
    {
        foreach (BoardPosition position in positions) AddOnce(range, position);
    }

    private static void AddOnce(List<BoardPosition> range, BoardPosition position)
    {
        if (!range.Contains(position)) range.Add(position);
    }
}
