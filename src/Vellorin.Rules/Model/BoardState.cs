namespace Vellorin.Rules.Model;

/// <summary>
/// The logical board of a match: the grid size, the units on it (by position key and by summon id),
/// the graveyard of the current battle, the two heroes and the attacking side. Plain data, changed only
/// by actions. Every failing operation checks before it changes anything, so an error leaves the maps
/// as they were.
/// </summary>
public sealed class BoardState
{
    public int numberOfColumns;
    public int numberOfRows;
    public OrderedSlotMap<int, UnitLogic> unitsByPosition;
    public OrderedSlotMap<string, UnitLogic> unitsBySummonId;
    public OrderedSlotMap<string, UnitLogic> graveyard;

    public BoardState(int numberOfColumns, int numberOfRows)
    {
        this.numberOfColumns = numberOfColumns;
        this.numberOfRows = numberOfRows;
        unitsByPosition = new OrderedSlotMap<int, UnitLogic>();
        unitsBySummonId = new OrderedSlotMap<string, UnitLogic>();
        graveyard = new OrderedSlotMap<string, UnitLogic>();
    }

    /// <summary>Adopts the two maps (note: rows first). Used by <see cref="Clone"/>.</summary>
    public BoardState(int numberOfRows, int numberOfColumns, OrderedSlotMap<int, UnitLogic> unitsByPosition, OrderedSlotMap<string, UnitLogic> unitsBySummonId)
    {
        this.numberOfColumns = numberOfColumns;
        this.numberOfRows = numberOfRows;
        this.unitsByPosition = unitsByPosition;
        this.unitsBySummonId = unitsBySummonId;
        graveyard = new OrderedSlotMap<string, UnitLogic>();
    }

    // The copies' constructor: every map adopted, none made only to be replaced.
    private BoardState(int numberOfRows, int numberOfColumns, OrderedSlotMap<int, UnitLogic> unitsByPosition, OrderedSlotMap<string, UnitLogic> unitsBySummonId, OrderedSlotMap<string, UnitLogic> graveyard)
    {
        this.numberOfColumns = numberOfColumns;
        this.numberOfRows = numberOfRows;
        this.unitsByPosition = unitsByPosition;
        this.unitsBySummonId = unitsBySummonId;
        this.graveyard = graveyard;
    }

    public HeroLogic? AllyHero { get; set; }

    public HeroLogic? EnemyHero { get; set; }

    public Factions AttackingFaction { get; set; } = Factions.None;

    /// <summary>(numberOfColumns, numberOfRows).</summary>
    public BoardPosition BoardSize => new(numberOfColumns, numberOfRows);

    /// <summary>Whether either hero is dead; both heroes must be present.</summary>
    public bool IsDeadHero => RequireHero(AllyHero).IsDead || RequireHero(EnemyHero).IsDead;

    public static int toIntPosition(int x, int y) => x * 100 + y;

    public static int toIntPosition(BoardPosition position) => position.x * 100 + position.y;

    public HeroLogic GetHero(string heroSummonId)
    {
        if (AllyHero is not null && AllyHero.SummonId == heroSummonId) return AllyHero;
        if (EnemyHero is not null && EnemyHero.SummonId == heroSummonId) return EnemyHero;
        throw new InvalidOperationException("No hero logic for summon id " + heroSummonId + ".");
    }

    /// <summary>The Ally hero for Ally, the Enemy hero for any other value (None included).</summary>
    public HeroLogic GetHero(Factions faction) =>
        RequireHero(faction == Factions.Ally ? AllyHero : EnemyHero);

    public void SetHero(HeroLogic hero, Factions faction)
    {
        if (faction == Factions.Ally) AllyHero = hero;
        else if (faction == Factions.Enemy) EnemyHero = hero;
    }

    public bool IsUnit(string summonId) => unitsBySummonId.ContainsKey(summonId);

    public bool IsUnit(int x, int y) => unitsByPosition.ContainsKey(toIntPosition(x, y));

    public bool IsUnit(BoardPosition position) => unitsByPosition.ContainsKey(toIntPosition(position));

    /// <summary>
    /// Whether the unit object stands at its own tile here. Such a unit is the one its summon id names (every
    /// change keeps the two maps together), so a rule holding it need not look the id up.
    /// </summary>
    internal bool HoldsAtItsTile(UnitLogic unit) =>
        unitsByPosition.TryGetValue(toIntPosition(unit.Position), out UnitLogic? standing) && ReferenceEquals(standing, unit);

    public UnitLogic GetUnit(string summonId) =>
        unitsBySummonId.TryGetValue(summonId, out UnitLogic? unit)
            ? unit
            : throw new InvalidOperationException("Unit with id " + summonId + " not found in current board state.");

    public UnitLogic GetUnit(BoardPosition position) =>
        unitsByPosition.TryGetValue(toIntPosition(position), out UnitLogic? unit)
            ? unit
            : throw new InvalidOperationException($"Unit with position {position} not found in current board state.");

    public UnitLogic GetUnit(int x, int y) =>
        unitsByPosition.TryGetValue(toIntPosition(x, y), out UnitLogic? unit)
            ? unit
            : throw new InvalidOperationException(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Unit with position ({x}, {y}) not found in current board state."));

    /// <summary>The unit at the position, or none.</summary>
    public UnitLogic? FindUnit(BoardPosition position) =>
        unitsByPosition.TryGetValue(toIntPosition(position), out UnitLogic? unit) ? unit : null;

    /// <summary>All units on the board in summon-id map order.</summary>
    public List<UnitLogic> GetUnits() => [.. unitsBySummonId.Values];

    public List<UnitLogic> GetUnits(Factions faction)
    {
        var result = new List<UnitLogic>();
        foreach (KeyValuePair<string, UnitLogic> entry in unitsBySummonId)
        {
            if (entry.Value.Faction == faction) result.Add(entry.Value);
        }
        return result;
    }

    public List<UnitLogic> GetUnits(int summonTurnId)
    {
        var result = new List<UnitLogic>();
        foreach (KeyValuePair<string, UnitLogic> entry in unitsBySummonId)
        {
            if (entry.Value.SummonTurnId == summonTurnId) result.Add(entry.Value);
        }
        return result;
    }

    /// <summary>Units on the four neighbours, in the order left, up, down, right.</summary>
    public List<UnitLogic> GetAdjacentUnits(BoardPosition position)
    {
        var result = new List<UnitLogic>(4);
        foreach (BoardPosition direction in (ReadOnlySpan<BoardPosition>)[BoardPosition.Left, BoardPosition.Up, BoardPosition.Down, BoardPosition.Right])
        {
            BoardPosition neighbour = position + direction;
            if (IsValidTilePosition(neighbour) && unitsByPosition.TryGetValue(toIntPosition(neighbour), out UnitLogic? unit)) result.Add(unit);
        }
        return result;
    }

    /// <summary>The free tiles of the side's summon zone, column by column; rows from the side's own edge.</summary>
    public List<BoardPosition> GetFreeTilePositions(Factions faction)
    {
        var result = new List<BoardPosition>();
        if (faction == Factions.Ally)
        {
            int range = RequireHero(AllyHero).SummonRange;
            for (int x = 0; x < numberOfColumns; x++)
            {
                for (int y = 0; y < range; y++)
                {
                    if (!IsUnit(x, y)) result.Add(new BoardPosition(x, y));
                }
            }
        }
        else
        {
            int range = RequireHero(EnemyHero).SummonRange;
            for (int x = 0; x < numberOfColumns; x++)
            {
                for (int y = numberOfRows - 1; y >= numberOfRows - range; y--)
                {
                    if (!IsUnit(x, y)) result.Add(new BoardPosition(x, y));
                }
            }
        }
        return result;
    }

    public bool IsValidTilePosition(BoardPosition position) =>
        position.x >= 0 && position.x < numberOfColumns && position.y >= 0 && position.y < numberOfRows;

    /// <summary>Registers the unit under its summon id and its own position key, replacing its old position entry.</summary>
    public void SetUnit(UnitLogic unit)
    {
        if (unitsBySummonId.TryGetValue(unit.SummonId, out UnitLogic? registered)) unitsByPosition.Remove(toIntPosition(registered.Position));
        unitsBySummonId[unit.SummonId] = unit;
        unitsByPosition[toIntPosition(unit.Position)] = unit;
    }

    /// <summary>Moves the unit; the caller guarantees that the target is free.</summary>
    public void MoveUnit(string summonId, BoardPosition targetPosition)
    {
        if (!unitsBySummonId.TryGetValue(summonId, out UnitLogic? unit)) throw new InvalidOperationException("Can't move unit. Unit with id " + summonId + " not found.");
        unitsByPosition.Remove(toIntPosition(unit.Position));
        unit.Position = targetPosition;
        unitsByPosition[toIntPosition(targetPosition)] = unit;
    }

    public void SwapUnits(string summonId1, BoardPosition targetPosition1, string summonId2, BoardPosition targetPosition2)
    {
        if (!unitsBySummonId.TryGetValue(summonId1, out UnitLogic? unit1)) throw new InvalidOperationException("Can't swap units. Unit with id " + summonId1 + " not found.");
        if (!unitsBySummonId.TryGetValue(summonId2, out UnitLogic? unit2)) throw new InvalidOperationException("Can't swap units. Unit with id " + summonId2 + " not found.");
        unitsByPosition.Remove(toIntPosition(unit1.Position));
        unitsByPosition.Remove(toIntPosition(unit2.Position));
        unit1.Position = targetPosition1;
        unit2.Position = targetPosition2;
        unitsByPosition[toIntPosition(targetPosition1)] = unit1;
        unitsByPosition[toIntPosition(targetPosition2)] = unit2;
    }

    /// <summary>Moves the unit from the board to the graveyard; it keeps its Position value.</summary>
    public void SendToGraveyard(string summonId)
    {
        if (!unitsBySummonId.TryGetValue(summonId, out UnitLogic? unit)) throw new InvalidOperationException("Can't send unit " + summonId + " to graveyard (logic).");
        graveyard[summonId] = unit;
        unitsBySummonId.Remove(summonId);
        unitsByPosition.Remove(toIntPosition(unit.Position));
    }

    public UnitLogic RemoveFromGraveyard(string summonId)
    {
        if (!graveyard.TryGetValue(summonId, out UnitLogic? unit)) throw new InvalidOperationException("Can't retrieve unit " + summonId + " from graveyard.");
        graveyard.Remove(summonId);
        return unit;
    }

    public void RemoveUnitPermanently(string summonId)
    {
        if (!unitsBySummonId.TryGetValue(summonId, out UnitLogic? unit)) throw new InvalidOperationException("Can't remove unit " + summonId + " permanently.");
        unitsBySummonId.Remove(summonId);
        unitsByPosition.Remove(toIntPosition(unit.Position));
    }

    /// <summary>
    /// A deep copy. The new summon-id map is filled while walking the source position map, so it follows
    /// the position map's order, not its own: every device that clones the same board gets the same order.
    /// Data assets are shared, never copied.
    /// </summary>
    public BoardState Clone() => Copy(null);

    /// <summary>
    /// What <see cref="Clone"/> gives, except that each unit and hero equal to its namesake on the other board
    /// is that very object, not a copy: for a copy that must not be edited either, of a board that differs a
    /// little from a board never to be edited (a battle's board after its before-battle powers).
    /// </summary>
    internal BoardState CloneSharing(BoardState unedited) => Copy(unedited);

    private BoardState Copy(BoardState? unedited)
    {
        OrderedSlotMap<int, UnitLogic> byPosition;
        OrderedSlotMap<string, UnitLogic> bySummonId;
        int units = unitsByPosition.Count;
        if (unitsByPosition.IsCompact && unitsBySummonId.IsCompact && SummonMapFollowsPositions())
        {
            // The walk below would give the same slots: take them as they are, with the indexes of the keys.
            byPosition = unitsByPosition.CopyKeysOfCompact();
            bySummonId = unitsBySummonId.CopyKeysOfCompact();
            for (int i = 0; i < units; i++)
            {
                UnitLogic copy = CopyOf(unitsByPosition.ValueAt(i), unedited?.unitsBySummonId);
                byPosition.SetValueAt(i, copy);
                bySummonId.SetValueAt(i, copy);
            }
        }
        else
        {
            byPosition = new OrderedSlotMap<int, UnitLogic>(units);
            bySummonId = new OrderedSlotMap<string, UnitLogic>(units);
            foreach (KeyValuePair<int, UnitLogic> entry in unitsByPosition)
            {
                UnitLogic copy = CopyOf(entry.Value, unedited?.unitsBySummonId);
                byPosition[entry.Key] = copy;
                bySummonId[copy.SummonId] = copy;
            }
        }
        OrderedSlotMap<string, UnitLogic> newGraveyard;
        if (graveyard.IsCompact)
        {
            newGraveyard = graveyard.CopyKeysOfCompact();
            for (int i = 0; i < graveyard.Count; i++) newGraveyard.SetValueAt(i, CopyOf(graveyard.ValueAt(i), unedited?.graveyard, graveyard.KeyAt(i)));
        }
        else
        {
            newGraveyard = new OrderedSlotMap<string, UnitLogic>(graveyard.Count);
            foreach (KeyValuePair<string, UnitLogic> entry in graveyard) newGraveyard[entry.Key] = CopyOf(entry.Value, unedited?.graveyard, entry.Key);
        }
        return new BoardState(numberOfRows, numberOfColumns, byPosition, bySummonId, newGraveyard)
        {
            AllyHero = CopyOf(AllyHero, unedited?.AllyHero),
            EnemyHero = CopyOf(EnemyHero, unedited?.EnemyHero),
            AttackingFaction = AttackingFaction,
        };
    }

    private static HeroLogic? CopyOf(HeroLogic? hero, HeroLogic? unedited)
    {
        if (hero is null || unedited is null) return hero?.Clone();
        if (HeroLogic.Same(unedited, hero)) return unedited;
        // The same hero changed a little (a power's use counted): the rest is taken as it is.
        return unedited.faction == hero.faction && unedited.SummonId == hero.SummonId ? hero.CloneSharing(unedited) : hero.Clone();
    }

    private static UnitLogic CopyOf(UnitLogic unit, OrderedSlotMap<string, UnitLogic>? unedited) => CopyOf(unit, unedited, unit.SummonId);

    private static UnitLogic CopyOf(UnitLogic unit, OrderedSlotMap<string, UnitLogic>? unedited, string key) =>
        unedited is not null && unedited.TryGetValue(key, out UnitLogic? same) && same.SameAs(unit) ? same : unit.Clone();

    // Whether slot i of the summon-id map holds the unit of slot i of the position map, under its summon id.
    private bool SummonMapFollowsPositions()
    {
        int units = unitsByPosition.Count;
        if (unitsBySummonId.Count != units) return false;
        for (int i = 0; i < units; i++)
        {
            UnitLogic unit = unitsByPosition.ValueAt(i);
            if (!ReferenceEquals(unit, unitsBySummonId.ValueAt(i)) || !string.Equals(unit.SummonId, unitsBySummonId.KeyAt(i), StringComparison.Ordinal)) return false;
        }
        return true;
    }

    /// <summary>
    /// Whether <see cref="Clone"/> of this board would give a board equal to the other in everything the rules
    /// read or write, map orders included: then this board can stand for such a copy of the other.
    /// </summary>
    internal bool CouldStandForCopyOf(BoardState other)
    {
        if (numberOfColumns != other.numberOfColumns || numberOfRows != other.numberOfRows || AttackingFaction != other.AttackingFaction) return false;
        // A copy's maps have no free slots, and its summon-id map follows its position map.
        if (!unitsByPosition.IsCompact || !unitsBySummonId.IsCompact || !graveyard.IsCompact) return false;
        if (unitsByPosition.Count != other.unitsByPosition.Count || unitsBySummonId.Count != unitsByPosition.Count || graveyard.Count != other.graveyard.Count) return false;
        OrderedSlotMap<int, UnitLogic>.Enumerator mine = unitsByPosition.GetEnumerator(), theirs = other.unitsByPosition.GetEnumerator();
        OrderedSlotMap<string, UnitLogic>.Enumerator mineById = unitsBySummonId.GetEnumerator();
        while (mine.MoveNext() && theirs.MoveNext() && mineById.MoveNext())
        {
            if (mine.Current.Key != theirs.Current.Key || !ReferenceEquals(mine.Current.Value, mineById.Current.Value)) return false;
            if (!mine.Current.Value.SameAs(theirs.Current.Value)) return false;
        }
        OrderedSlotMap<string, UnitLogic>.Enumerator grave = graveyard.GetEnumerator(), otherGrave = other.graveyard.GetEnumerator();
        while (grave.MoveNext() && otherGrave.MoveNext())
        {
            if (grave.Current.Key != otherGrave.Current.Key || !grave.Current.Value.SameAs(otherGrave.Current.Value)) return false;
        }
        return HeroLogic.Same(AllyHero, other.AllyHero) && HeroLogic.Same(EnemyHero, other.EnemyHero);
    }

    private static HeroLogic RequireHero(HeroLogic? hero) =>
        hero ?? throw new InvalidOperationException("The hero of this side has not been summoned.");
}
