using System.Buffers;
using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.InteropServices;
using Vellorin.Rules.Actions;
using Action = Vellorin.Rules.Actions.Action;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;

namespace Vellorin.Rules.Battle;

/// <summary>
/// Resolves the automatic battle of a turn in one call: columns from left to right, in each column rounds
/// of spells, range hits, duels and moves until a round appends nothing. Every effect is an action on the
/// stack, so the battle replays exactly. Deterministic: no random numbers, every order is fixed.
/// One instance per match, reused every turn (<see cref="InitNewTurn"/>, then <see cref="Run"/>).
/// </summary>
public sealed class Battler
{
    /// <summary>The most rounds one column may run, and the most exchanges one duel may run.</summary>
    public const int AbnormalBehaviorThreshold = 1000;

    public BattleCompressor battleCompressor = new();
    // Uses of each spell slot in this battle, keyed by (unit, ability, index): the parts of
    // GetUnitAbilityId as small numbers, so a check hashes no text.
    private Dictionary<SpellKey, int> spellUsage = null!;
    // Summon id -> number, for this battle; a unit remembers its number (UnitLogic.battleKey).
    private Dictionary<string, int> unitNumbers = null!;
    private int battleStamp;
    private static int lastBattleStamp;
    // Sized for a full board at once: a battle moves most of its units.
    public HashSet<string> unitsWhoHaveMoved = new(32, StringComparer.Ordinal);
    public Factions attackingFaction = Factions.None;
    public BoardState? boardStateBeforeBattle;
    public Factions defendingFaction = FactionHelper.GetOpposingFaction(Factions.None);
    public List<BoardPosition> orderedAllyPositions = [];
    public List<BoardPosition> orderedEnemyPositions = [];
    public int turnId;

    // The board size the public ordering lists above were made for (made when first asked).
    private BoardPosition orderedFor = BoardPosition.UndefinedPosition;

    // At-any-moment spells are checked before every spell check of the battle. Most boards hold none, so
    // the last scan that found none is remembered until the stack grows (every board change is an action).
    private ActionStack? scannedStack;
    private int scannedActionCount = -1;

    // Duels of the current column whose last exchange changed no health, with the numbers both units had
    // then. Such a pair is not sent into the same stalemate again each round unless one of them changed.
    private Dictionary<(string Attacker, string Opponent), (int, int, int, int)> stalledDuels = null!;

    // Lists for the unit loops of a battle, reused from round to round. Loops nest (every spell check first
    // walks all units for at-any-moment spells), so each loop rents its own list and hands it back.
    private Stack<List<UnitLogic>> freeUnitLists = null!;
    // The column's attackers' positions at the end of the last round, by unit number (see UnitNumber).
    private Dictionary<int, BoardPosition> lastAttackerPositions = null!;
    // Whether the unit of each number has been added to unitsWhoHaveMoved in this battle: a later move
    // need not hash its summon id again.
    private List<bool> movedByNumber = null!;
    private ActingOrder actingOrder = null!;

    // The collections above come from a set kept per thread between battles, so a battle made for one turn
    // (a new Battler each time) finds them grown already. A battler gives its set back when its battle ends
    // and keeps using it until another battler on the thread takes it.
    private Buffers? buffers;

    private sealed class Buffers
    {
        [ThreadStatic] private static Buffers? spare;

        public readonly Dictionary<SpellKey, int> spellUsage = [];
        public readonly Dictionary<string, int> unitNumbers = new(StringComparer.Ordinal);
        public readonly Dictionary<(string Attacker, string Opponent), (int, int, int, int)> stalledDuels = [];
        public readonly Stack<List<UnitLogic>> freeUnitLists = new();
        public readonly Dictionary<int, BoardPosition> lastAttackerPositions = [];
        public readonly List<bool> movedByNumber = [];
        public readonly ActingOrder actingOrder = new();
        public Battler? owner;

        public static Buffers Take(Battler owner)
        {
            Buffers taken = spare ?? new Buffers();
            spare = null;
            taken.owner = owner;
            return taken;
        }

        /// <summary>The owner's set is not to be handed out while its battle runs.</summary>
        public static void Keep(Buffers buffers)
        {
            if (ReferenceEquals(spare, buffers)) spare = null;
        }

        public static void GiveBack(Buffers buffers)
        {
            // The next owner starts afresh: nothing of this battle may leak into its numbers.
            buffers.stalledDuels.Clear();
            buffers.lastAttackerPositions.Clear();
            buffers.movedByNumber.Clear();
            buffers.actingOrder.Forget();
            spare = buffers;
        }
    }

    private void EnsureBuffers()
    {
        if (buffers is not null && ReferenceEquals(buffers.owner, this)) return;
        // A set taken over by another battler keeps its data there; this battler starts with empty books.
        buffers = Buffers.Take(this);
        buffers.spellUsage.Clear();
        buffers.unitNumbers.Clear();
        spellUsage = buffers.spellUsage;
        unitNumbers = buffers.unitNumbers;
        stalledDuels = buffers.stalledDuels;
        freeUnitLists = buffers.freeUnitLists;
        lastAttackerPositions = buffers.lastAttackerPositions;
        movedByNumber = buffers.movedByNumber;
        actingOrder = buffers.actingOrder;
    }

    // Spell moments. Cached delegates: they are passed on every spell check.
    private static readonly Func<Ability, bool> ChargeBeginFight = static s => s.triggerOnCharge && s.triggerOnBeginFight;
    private static readonly Func<Ability, bool> GuardBeginFight = static s => s.triggerOnGuard && s.triggerOnBeginFight;
    private static readonly Func<Ability, bool> GraveyardBeginFight = static s => s.triggerInGraveyard && s.triggerOnBeginFight;
    private static readonly Func<Ability, bool> ChargeEndFight = static s => s.triggerOnCharge && s.triggerOnEndFight;
    private static readonly Func<Ability, bool> GuardEndFight = static s => s.triggerOnGuard && s.triggerOnEndFight;
    private static readonly Func<Ability, bool> GraveyardEndFight = static s => s.triggerInGraveyard && s.triggerOnEndFight;
    private static readonly Func<Ability, bool> ChargeBeginColumn = static s => s.triggerOnCharge && s.triggerOnBeginFightInColumn;
    private static readonly Func<Ability, bool> GuardBeginColumn = static s => s.triggerOnGuard && s.triggerOnBeginFightInColumn;
    private static readonly Func<Ability, bool> ChargeInColumn = static s => s.triggerOnCharge && s.triggerOnFightInColumn;
    private static readonly Func<Ability, bool> GuardInColumn = static s => s.triggerOnGuard && s.triggerOnFightInColumn;
    private static readonly Func<Ability, bool> ChargeEndColumn = static s => s.triggerOnCharge && s.triggerOnEndFightInColumn;
    private static readonly Func<Ability, bool> GuardEndColumn = static s => s.triggerOnGuard && s.triggerOnEndFightInColumn;
    private static readonly Func<Ability, bool> ChargeDuel = static s => s.triggerOnCharge && s.triggerOnDuel;
    private static readonly Func<Ability, bool> ChargeDuelHit = static s => s.triggerOnCharge && s.triggerOnDuelHit;
    private static readonly Func<Ability, bool> GuardDuelHit = static s => s.triggerOnGuard && s.triggerOnDuelHit;
    private static readonly Func<Ability, bool> ChargeBeforeMoving = static s => s.triggerOnCharge && s.triggerBeforeMoving;
    private static readonly Func<Ability, bool> ChargeAfterMoving = static s => s.triggerOnCharge && s.triggerAfterMoving;
    private static readonly Func<Ability, bool> GuardAfterMoving = static s => s.triggerOnGuard && s.triggerAfterMoving;

    public void InitNewTurn(int turnId, Factions attackingFaction)
    {
        this.turnId = turnId;
        this.attackingFaction = attackingFaction;
        defendingFaction = FactionHelper.GetOpposingFaction(attackingFaction);
    }

    /// <summary>
    /// Resolves the battle on the stack's board. The caller applies the returned (compressed) actions to
    /// its own board and keeps the board as it was at the start for the next respawn (never to be edited).
    /// </summary>
    public BattleOutcome Run(ActionStack actionStack)
    {
        EnsureBuffers();
        Buffers.Keep(buffers!);
        ForgetBoard();
        inBattle = true;
        try
        {
            return Resolve(actionStack);
        }
        finally
        {
            inBattle = false;
        }
    }

    // What the caches of board versions know holds only while every change is an action, as in a battle.
    // Between calls from outside a battle the caller may have changed the board by hand.
    private void ForgetBoard()
    {
        summaryStack = null;
        actingOrder.stack = null;
    }

    private void ForgetBoardOutsideBattle()
    {
        if (!inBattle) ForgetBoard();
    }

    private bool inBattle;

    private BattleOutcome Resolve(ActionStack actionStack)
    {
        // A full board's battle appends a few actions per unit: one array instead of a doubling series, taken
        // before the first power appends. Most of its units end in the graveyard: its slots taken once too.
        BoardState board = actionStack.BoardState;
        actionStack.Actions.EnsureCapacity(actionStack.Actions.Count + (8 * board.unitsBySummonId.Count));
        board.graveyard.EnsureCapacity(board.graveyard.Count + board.unitsBySummonId.Count);
        TriggerHeroPowers(actionStack, HeroPowerMoments.BeforeBattleStart, [turnId]);
        Init(actionStack);
        TriggerHeroPowers(actionStack, HeroPowerMoments.OnBattleStart, []);
        RemoveDead(actionStack);

        TriggerFightSpells(actionStack, ChargeBeginFight, GuardBeginFight, GraveyardBeginFight);

        int columns = actionStack.BoardState.numberOfColumns;
        for (int c = 0; c < columns; c++)
        {
            var start = new StartBattleInColumnAction(c);
            actionStack.Append(start);
            if (AnyPowerWatches(actionStack, HeroPowerMoments.OnBattleStartInColumn)) TriggerHeroPowers(actionStack, HeroPowerMoments.OnBattleStartInColumn, [start]);
            RunBattleInColumn(actionStack, c);
            if (IsDeadHero(actionStack)) break;
            actionStack.Append(new EndBattleInColumnAction(c));
        }

        TriggerFightSpells(actionStack, ChargeEndFight, GuardEndFight, GraveyardEndFight);

        Buffers.GiveBack(buffers!);
        return new BattleOutcome(battleCompressor.Compress(actionStack), boardStateBeforeBattle!);
    }

    private void Init(ActionStack actionStack)
    {
        BoardState boardState = actionStack.BoardState;
        spellUsage.Clear();
        unitNumbers.Clear();
        battleStamp = Interlocked.Increment(ref lastBattleStamp);
        unitsWhoHaveMoved.Clear();
        movedByNumber.Clear();
        scannedStack = null;
        scannedActionCount = -1;
        // The board before the battle is kept for the next respawn. When the stack's board is an untouched copy
        // of its owner's board, that board is it already: the owner replaces its board and never edits it.
        // After before-battle powers, only what they changed needs a copy; the rest is the owner's as it is.
        BoardState? source = actionStack.CopiedFrom;
        if (source is null) boardStateBeforeBattle = boardState.Clone();
        else if (actionStack.Actions.Count == 0 && source.CouldStandForCopyOf(boardState)) boardStateBeforeBattle = source;
        else boardStateBeforeBattle = boardState.CloneSharing(source);
    }

    // ---- Ordering ---------------------------------------------------------------------------------------

    /// <summary>
    /// Column by column from the left; within a column the side's front-most tile (nearest the enemy) first.
    /// </summary>
    public static List<BoardPosition> GetOrderedPositions(BoardState boardState, Factions faction)
    {
        int columns = boardState.numberOfColumns;
        int rows = boardState.numberOfRows;
        var positions = new List<BoardPosition>(columns * rows);
        for (int x = 0; x < columns; x++)
        {
            if (faction == Factions.Ally)
            {
                for (int y = rows - 1; y >= 0; y--) positions.Add(new BoardPosition(x, y));
            }
            else
            {
                for (int y = 0; y < rows; y++) positions.Add(new BoardPosition(x, y));
            }
        }
        return positions;
    }

    /// <summary>The side's units in acting order, as a new list taken now.</summary>
    public List<UnitLogic> GetOrderedUnits(BoardState boardState, Factions faction) => CollectOrdered(boardState, faction, -1);

    /// <summary>The side's units of one column in acting order, as a new list taken now.</summary>
    public List<UnitLogic> GetOrderedUnitsInColumn(BoardState boardState, Factions faction, int column) => CollectOrdered(boardState, faction, column);

    public List<UnitLogic> GetAttackers(BoardState boardState) => GetOrderedUnits(boardState, attackingFaction);

    public List<UnitLogic> GetDefenders(BoardState boardState) => GetOrderedUnits(boardState, defendingFaction);

    public List<UnitLogic> GetAttackersInColumn(BoardState boardState, int column) => GetOrderedUnitsInColumn(boardState, attackingFaction, column);

    public List<UnitLogic> GetDefendersInColumn(BoardState boardState, int column) => GetOrderedUnitsInColumn(boardState, defendingFaction, column);

    private List<UnitLogic> CollectOrdered(BoardState boardState, Factions faction, int column) => CollectOrdered(boardState, faction, column, []);

    // The ordered units appended to a rented list: a snapshot like the public lists, without a new list per loop.
    private List<UnitLogic> RentOrdered(ActionStack actionStack, Factions faction, int column)
    {
        List<UnitLogic> list = freeUnitLists.Count > 0 ? freeUnitLists.Pop() : new List<UnitLogic>(16);
        return AppendOrdered(actionStack, faction, column, list);
    }

    // The same units as CollectOrdered, from the acting order taken once per board version.
    private List<UnitLogic> AppendOrdered(ActionStack actionStack, Factions faction, int column, List<UnitLogic> result)
    {
        OrderOf(actionStack).AppendTo(result, faction, column);
        return result;
    }

    // Every board change is an action, so the stack's board with its action count names one board state.
    private ActingOrder OrderOf(ActionStack actionStack)
    {
        BoardState board = actionStack.BoardState;
        List<Action> actions = actionStack.Actions;
        int version = actions.Count;
        if (ReferenceEquals(actingOrder.stack, actionStack) && ReferenceEquals(actingOrder.board, board) && actingOrder.version <= version)
        {
            // Actions since the last walk that change no unit's place or presence leave the order as it was.
            while (actingOrder.version < version && KeepsPlaces(actions[actingOrder.version].GetType())) actingOrder.version++;
            if (actingOrder.version == version) return actingOrder;
        }
        actingOrder.Take(actionStack, board, version);
        return actingOrder;
    }


    /// <summary>
    /// The board's tiles in a plain array, taken once per board version: the acting order walks it column by
    /// column (a side's front-most tile first) as it would walk the position map tile by tile, without a
    /// map lookup per tile.
    /// </summary>
    private sealed class ActingOrder
    {
        private UnitLogic?[] cells = new UnitLogic?[64];
        private int columns;
        private int rows;
        public ActionStack? stack;
        public BoardState? board;
        public int version = -1;

        public void Forget()
        {
            stack = null;
            board = null;
            version = -1;
            Array.Clear(cells);
        }

        public void Take(ActionStack actionStack, BoardState boardState, int count)
        {
            stack = actionStack;
            board = boardState;
            version = count;
            columns = boardState.numberOfColumns;
            rows = boardState.numberOfRows;
            int size = columns * rows;
            if (cells.Length < size) cells = new UnitLogic?[size];
            else Array.Clear(cells, 0, size);
            foreach (KeyValuePair<int, UnitLogic> entry in boardState.unitsByPosition)
            {
                // Only keys of tiles on the board are ever asked for by the tile-by-tile walk.
                int key = entry.Key;
                if (key < 0) continue;
                int x = key / 100, y = key % 100;
                if (x < columns && y < rows) cells[(x * rows) + y] = entry.Value;
            }
        }

        public void AppendTo(List<UnitLogic> result, Factions faction, int column)
        {
            int first = column < 0 ? 0 : column, last = column < 0 ? columns - 1 : Math.Min(column, columns - 1);
            for (int x = first; x <= last; x++)
            {
                int start = x * rows;
                if (faction == Factions.Ally)
                {
                    for (int y = rows - 1; y >= 0; y--)
                    {
                        UnitLogic? unit = cells[start + y];
                        if (unit is not null && unit.Faction == faction) result.Add(unit);
                    }
                }
                else
                {
                    for (int y = 0; y < rows; y++)
                    {
                        UnitLogic? unit = cells[start + y];
                        if (unit is not null && unit.Faction == faction) result.Add(unit);
                    }
                }
            }
        }
    }

    private void Return(List<UnitLogic> list)
    {
        list.Clear();
        freeUnitLists.Push(list);
    }

    private List<UnitLogic> CollectOrdered(BoardState boardState, Factions faction, int column, List<UnitLogic> result)
    {
        List<BoardPosition> positions = OrderedPositionsFor(boardState, faction);
        int rows = boardState.numberOfRows;
        // Positions run column by column, so one column is one contiguous slice of the list.
        int start = column < 0 ? 0 : column * rows;
        int end = column < 0 ? positions.Count : Math.Min(positions.Count, start + rows);
        for (int i = start; i < end; i++)
        {
            if (boardState.unitsByPosition.TryGetValue(BoardState.toIntPosition(positions[i]), out UnitLogic? unit) && unit.Faction == faction) result.Add(unit);
        }
        return result;
    }

    // The orders are computed when a battle starts; callers outside a battle (recruitment-time powers,
    // tests) get them computed for the board they pass.
    private List<BoardPosition> OrderedPositionsFor(BoardState boardState, Factions faction)
    {
        if (orderedFor != boardState.BoardSize || orderedAllyPositions.Count == 0)
        {
            orderedAllyPositions = GetOrderedPositions(boardState, Factions.Ally);
            orderedEnemyPositions = GetOrderedPositions(boardState, Factions.Enemy);
            orderedFor = boardState.BoardSize;
        }
        return faction == Factions.Ally ? orderedAllyPositions : orderedEnemyPositions;
    }

    // ---- Whole-battle spells ----------------------------------------------------------------------------

    private void TriggerFightSpells(ActionStack actionStack, Func<Ability, bool> charge, Func<Ability, bool> guard, Func<Ability, bool> graveyard)
    {
        List<UnitLogic> attackers = RentOrdered(actionStack, attackingFaction, -1);
        foreach (UnitLogic unit in attackers)
        {
            if (IsDeadHero(actionStack)) break;
            TriggerSpells(actionStack, unit, charge);
        }
        Return(attackers);
        List<UnitLogic> defenders = RentOrdered(actionStack, defendingFaction, -1);
        foreach (UnitLogic unit in defenders)
        {
            if (IsDeadHero(actionStack)) break;
            TriggerSpells(actionStack, unit, guard);
        }
        Return(defenders);
        RemoveDead(actionStack);
        // Graveyard spells run even after a hero died: a fallen unit's last word is part of the battle.
        List<UnitLogic> fallen = freeUnitLists.Count > 0 ? freeUnitLists.Pop() : new List<UnitLogic>(16);
        foreach (KeyValuePair<string, UnitLogic> entry in actionStack.BoardState.graveyard) fallen.Add(entry.Value);
        foreach (UnitLogic unit in fallen) TriggerSpells(actionStack, unit, graveyard);
        Return(fallen);
    }

    // ---- One column -------------------------------------------------------------------------------------

    private void RunBattleInColumn(ActionStack actionStack, int c)
    {
        TriggerColumnSpells(actionStack, c, ChargeBeginColumn, GuardBeginColumn);

        stalledDuels.Clear();
        lastAttackerPositions.Clear();
        int previous = -1;
        int rounds = 0;
        while (true)
        {
            int n = actionStack.Actions.Count;
            if (n == previous) break;
            rounds++;
            if (rounds > AbnormalBehaviorThreshold)
            {
                RulesLog.Error(string.Format(CultureInfo.InvariantCulture, "Infinite battle in column {0}", c));
                return;
            }
            TriggerColumnSpells(actionStack, c, ChargeInColumn, GuardInColumn);
            TriggerOnEnterRangeSpells(actionStack, c);
            MakeDuels(actionStack, c);
            if (IsDeadHero(actionStack)) return;
            MoveUnits(actionStack, c);
            previous = n;
        }

        TriggerColumnSpells(actionStack, c, ChargeEndColumn, GuardEndColumn);
    }

    // A step forward that its ability would find blocked (the tile ahead taken or off the board), told from the
    // unit at hand: a unit standing at its own tile is the one its summon id names, so the ability's look-up
    // of the id would find it and do nothing. Any other case is left to the ability.
    private static bool IsBlockedForward(BoardState board, UnitLogic unit)
    {
        if (unit.MoveAbility is not MoveForwardAbility || !board.HoldsAtItsTile(unit)) return false;
        BoardPosition target = unit.Position + FactionHelper.GetAssaultDirection(unit.Faction);
        return !board.IsValidTilePosition(target) || board.IsUnit(target);
    }

    private void MarkMoved(UnitLogic unit)
    {
        int number = UnitNumber(unit);
        while (movedByNumber.Count <= number) movedByNumber.Add(false);
        if (movedByNumber[number]) return;
        movedByNumber[number] = true;
        unitsWhoHaveMoved.Add(unit.SummonId);
    }

    private void TriggerColumnSpells(ActionStack actionStack, int c, Func<Ability, bool> charge, Func<Ability, bool> guard)
    {
        List<UnitLogic> attackers = RentOrdered(actionStack, attackingFaction, c);
        foreach (UnitLogic unit in attackers) TriggerSpells(actionStack, unit, charge);
        Return(attackers);
        List<UnitLogic> defenders = RentOrdered(actionStack, defendingFaction, c);
        foreach (UnitLogic unit in defenders) TriggerSpells(actionStack, unit, guard);
        Return(defenders);
        RemoveDead(actionStack);
    }

    /// <summary>
    /// Attackers of the column hit what stands in their range; defenders anywhere hit an attacker that is
    /// new in this column fight or has moved since the last round.
    /// </summary>
    public void TriggerOnEnterRangeSpells(ActionStack actionStack, int c, Dictionary<string, BoardPosition> lastAttackerPositions)
    {
        EnsureBuffers();
        ForgetBoardOutsideBattle();
        BoardState board = actionStack.BoardState;
        List<UnitLogic> attackers = RentOrdered(actionStack, attackingFaction, c);
        foreach (UnitLogic attacker in attackers)
        {
            if (attacker.IsDead()) continue;
            HitDefendersInRange(actionStack, attacker);
            if (!lastAttackerPositions.TryGetValue(attacker.SummonId, out BoardPosition last) || last != attacker.Position)
            {
                List<UnitLogic> defenders = RentOrdered(actionStack, defendingFaction, -1);
                foreach (UnitLogic defender in defenders) HitAttackerInRange(actionStack, defender, attacker);
                Return(defenders);
            }
        }
        Return(attackers);
        lastAttackerPositions.Clear();
        attackers = RentOrdered(actionStack, attackingFaction, c);
        foreach (UnitLogic attacker in attackers) lastAttackerPositions[attacker.SummonId] = attacker.Position;
        Return(attackers);
        RemoveDead(actionStack);
    }

    // The same steps for the battle's own rounds, the last positions kept by unit number: no summon id is
    // hashed for them each round.
    private void TriggerOnEnterRangeSpells(ActionStack actionStack, int c)
    {
        List<UnitLogic> attackers = RentOrdered(actionStack, attackingFaction, c);
        // The defenders as they stand for each attacker; a board no action changed since the last walk has them
        // in the same order, so that list serves again.
        List<UnitLogic>? defenders = null;
        int defendersVersion = -1;
        foreach (UnitLogic attacker in attackers)
        {
            if (attacker.IsDead()) continue;
            HitDefendersInRange(actionStack, attacker);
            if (!lastAttackerPositions.TryGetValue(UnitNumber(attacker), out BoardPosition last) || last != attacker.Position)
            {
                if (defenders is null || defendersVersion != actionStack.Actions.Count)
                {
                    if (defenders is not null) Return(defenders);
                    defendersVersion = actionStack.Actions.Count;
                    defenders = RentOrdered(actionStack, defendingFaction, -1);
                }
                foreach (UnitLogic defender in defenders) HitAttackerInRange(actionStack, defender, attacker);
            }
        }
        if (defenders is not null) Return(defenders);
        Return(attackers);
        lastAttackerPositions.Clear();
        attackers = RentOrdered(actionStack, attackingFaction, c);
        foreach (UnitLogic attacker in attackers) lastAttackerPositions[UnitNumber(attacker)] = attacker.Position;
        Return(attackers);
        RemoveDead(actionStack);
    }

    private void HitDefendersInRange(ActionStack actionStack, UnitLogic attacker)
    {
        int level = attacker.Level;
        OrderedSlotMap<int, List<Ability>> map = attacker.SpellsToRead;
        List<Ability> spells = map[level];
        for (int i = 0; i < SpellsAt(attacker, level, ref map, ref spells).Count; i++)
        {
            Ability spell = spells[i];
            if (!spell.triggerOnCharge || !spell.triggerOnEnterRange || !CanUseSpell(attacker, spell, i)) continue;
            if (spell.HasSharedRange)
            {
                if (AbilityRange.RangeHoldsAnyUnit(spell, attacker, actionStack.BoardState)) UseSpell(spell, i, attacker, actionStack);
                continue;
            }
            foreach (BoardPosition tile in GetRange(spell, attacker.SummonId, actionStack.BoardState))
            {
                if (actionStack.BoardState.IsUnit(tile))
                {
                    UseSpell(spell, i, attacker, actionStack);
                    break;
                }
            }
        }
    }

    private void HitAttackerInRange(ActionStack actionStack, UnitLogic defender, UnitLogic attacker)
    {
        int level = defender.Level;
        OrderedSlotMap<int, List<Ability>> map = defender.SpellsToRead;
        List<Ability> spells = map[level];
        for (int i = 0; i < SpellsAt(defender, level, ref map, ref spells).Count; i++)
        {
            Ability spell = spells[i];
            if (!spell.triggerOnGuard || !spell.triggerOnEnterRange || !CanUseSpell(defender, spell, i)) continue;
            if (spell.HasSharedRange)
            {
                if (AbilityRange.RangeHoldsUnit(spell, defender, actionStack.BoardState, attacker.SummonId)) UseSpell(spell, i, defender, actionStack);
                continue;
            }
            foreach (BoardPosition tile in GetRange(spell, defender.SummonId, actionStack.BoardState))
            {
                if (IsValidAttackerTarget(attacker, actionStack.BoardState, tile))
                {
                    UseSpell(spell, i, defender, actionStack);
                    break;
                }
            }
        }
    }

    // The list of one level taken when a loop starts, followed when a spell granted meanwhile gives the
    // unit lists of its own (a copy shares them until then): the loop sees the grant as it always did.
    private static List<Ability> SpellsAt(UnitLogic unit, int level, ref OrderedSlotMap<int, List<Ability>> map, ref List<Ability> spells)
    {
        if (!ReferenceEquals(map, unit.SpellsToRead))
        {
            map = unit.SpellsToRead;
            spells = map[level];
        }
        return spells;
    }

    // ---- Duels ------------------------------------------------------------------------------------------

    private void MakeDuels(ActionStack actionStack, int c)
    {
        List<UnitLogic> attackers = RentOrdered(actionStack, attackingFaction, c);
        foreach (UnitLogic attacker in attackers)
        {
            MakeUnitVsUnitDuel(actionStack, attacker);
            MakeUnitVsHeroDuel(actionStack, attacker);
            if (IsDeadHero(actionStack)) break;
        }
        Return(attackers);
        RemoveDead(actionStack);
    }

    private void MakeUnitVsUnitDuel(ActionStack actionStack, UnitLogic attacker)
    {
        BoardState board = actionStack.BoardState;
        // A unit that has left the board (a chameleon that became its copy) no longer duels.
        if (attacker.DuelAbility is null || !IsOnBoard(board, attacker)) return;
        UnitLogic? opponent = board.FindUnit(attacker.Position + FactionHelper.GetAssaultDirection(attacker.Faction));
        if (opponent is null || !FactionHelper.AreEnemies(attacker, opponent)) return;
        // Most columns see no stalled duel: no pair of summon ids is hashed then.
        if (stalledDuels.Count > 0 && stalledDuels.TryGetValue((attacker.SummonId, opponent.SummonId), out var stalled) && stalled == DuelNumbers(attacker, opponent)) return;

        TriggerSpells(actionStack, attacker, ChargeDuel);
        RemoveDead(actionStack);

        if (!FactionHelper.AreEnemies(attacker, opponent) || (attacker.Attack == 0 && opponent.Attack == 0)) return;

        int exchanges = 0;
        while (IsDuelling(board, attacker) && IsDuelling(board, opponent))
        {
            int attackerHealth = attacker.FullHealth;
            int opponentHealth = opponent.FullHealth;

            actionStack.Append(new UnitDuelAction(attacker.SummonId, opponent.SummonId));
            TriggerDuelAbilities(actionStack, attacker, opponent);
            TriggerSpells(actionStack, attacker, ChargeDuelHit);
            TriggerSpells(actionStack, opponent, GuardDuelHit);
            RemoveDead(actionStack);

            // Duel abilities may miss or deal nothing: without a bound such a duel would never end.
            if (attacker.FullHealth == attackerHealth && opponent.FullHealth == opponentHealth)
            {
                stalledDuels[(attacker.SummonId, opponent.SummonId)] = DuelNumbers(attacker, opponent);
                RulesLog.Warning("Duel between " + attacker.SummonId + " and " + opponent.SummonId + " stopped: an exchange changed no health.");
                break;
            }
            if (++exchanges >= AbnormalBehaviorThreshold)
            {
                RulesLog.Error(string.Format(CultureInfo.InvariantCulture, "Endless duel between {0} and {1} stopped after {2} exchanges.", attacker.SummonId, opponent.SummonId, exchanges));
                break;
            }
        }
    }

    private static (int, int, int, int) DuelNumbers(UnitLogic attacker, UnitLogic opponent) =>
        (attacker.FullHealth, attacker.FullAttack, opponent.FullHealth, opponent.FullAttack);

    private static bool IsDuelling(BoardState board, UnitLogic unit) => unit.IsAlive() && IsOnBoard(board, unit);

    // board.IsUnit(unit.SummonId) for a unit at hand: a unit standing at its own tile is registered under its
    // summon id, which then need not be looked up; any other case asks the summon-id map.
    private static bool IsOnBoard(BoardState board, UnitLogic unit) => board.HoldsAtItsTile(unit) || board.IsUnit(unit.SummonId);

    /// <summary>
    /// Both blows of one exchange: the opponent strikes back even when the attacker's blow already brought
    /// it to 0, because dead units leave only at the next removal. Not counted, not limited.
    /// </summary>
    private static void TriggerDuelAbilities(ActionStack actionStack, UnitLogic attacker, UnitLogic opponent)
    {
        attacker.DuelAbility?.Trigger(attacker.SummonId, actionStack);
        opponent.DuelAbility?.Trigger(opponent.SummonId, actionStack);
    }

    private void MakeUnitVsHeroDuel(ActionStack actionStack, UnitLogic attacker)
    {
        BoardState board = actionStack.BoardState;
        if (attacker.IsDead() || !IsOnBoard(board, attacker)) return;
        // Only a unit on the last row of its advance strikes the hero.
        if (board.IsValidTilePosition(attacker.Position + FactionHelper.GetAssaultDirection(attacker.Faction))) return;

        // The damage is fixed now; hero powers see the pending strike and may strike the attacker first.
        var strike = new UnitAttacksHeroAction(attacker.SummonId, defendingFaction, attacker.FullAttack);
        if (AnyPowerWatches(actionStack, HeroPowerMoments.BeforeGettingHit)) TriggerHeroPowers(actionStack, HeroPowerMoments.BeforeGettingHit, [strike]);
        RemoveDead(actionStack);
        if (attacker.IsDead() || !IsOnBoard(board, attacker)) return;

        actionStack.Append(strike);
        if (board.GetHero(defendingFaction).CurrentHp <= 0)
        {
            actionStack.Append(new HeroDieAction(defendingFaction));
            return;
        }
        // The striker leaves for the graveyard and comes back with the others after the battle.
        actionStack.Append(new RemoveUnitsAction(attacker.SummonId));
        RemoveDead(actionStack);
    }

    // ---- Moves ------------------------------------------------------------------------------------------

    /// <summary>
    /// The column's attackers advance, front-most first, so a file of units moves together: each finds the
    /// tile freed by the unit ahead of it.
    /// </summary>
    private void MoveUnits(ActionStack actionStack, int c)
    {
        List<UnitLogic> units = RentOrdered(actionStack, attackingFaction, c);
        foreach (UnitLogic unit in units)
        {
            TriggerSpells(actionStack, unit, ChargeBeforeMoving);
            RemoveDead(actionStack);
        }
        foreach (UnitLogic unit in units)
        {
            if (unit.IsDead() || unit.MoveAbility is null) continue;
            if (!IsBlockedForward(actionStack.BoardState, unit)) unit.MoveAbility.Trigger(unit.SummonId, actionStack);
            // Counted as moved even when blocked: the unit has left its start position's moment.
            MarkMoved(unit);
        }
        foreach (UnitLogic unit in units) TriggerSpells(actionStack, unit, ChargeAfterMoving);
        Return(units);
        List<UnitLogic> defenders = RentOrdered(actionStack, defendingFaction, -1);
        foreach (UnitLogic unit in defenders) TriggerSpells(actionStack, unit, GuardAfterMoving);
        Return(defenders);
        RemoveDead(actionStack);
    }

    // ---- Spells -----------------------------------------------------------------------------------------

    /// <summary>
    /// Uses every spell of the unit that fits the moment and its limits, after the at-any-moment spells of
    /// all units. The spell list is re-read at each step, so a spell granted meanwhile is included.
    /// </summary>
    public void TriggerSpells(ActionStack actionStack, UnitLogic unit, Func<Ability, bool> triggerCondition)
    {
        EnsureBuffers();
        ForgetBoardOutsideBattle();
        TriggerAtAnyMomentSpells(actionStack);
        // The list is looked up again only when the unit's map or level changed: a grant appends to the list
        // itself or gives the unit a map of its own, and the count is read at each step.
        OrderedSlotMap<int, List<Ability>> map = unit.SpellsToRead;
        int level = unit.Level;
        List<Ability> spells = map[level];
        for (int i = 0; ; i++)
        {
            if (!ReferenceEquals(map, unit.SpellsToRead) || level != unit.Level)
            {
                map = unit.SpellsToRead;
                level = unit.Level;
                spells = map[level];
            }
            if (i >= spells.Count) break;
            Ability spell = spells[i];
            if ((unit.IsAlive() || spell.triggerInGraveyard) && triggerCondition(spell) && CanUseSpell(unit, spell, i))
            {
                UseSpell(spell, i, unit, actionStack);
            }
        }
    }

    private void TriggerAtAnyMomentSpells(ActionStack actionStack)
    {
        if (ReferenceEquals(scannedStack, actionStack) && scannedActionCount == actionStack.Actions.Count) return;
        if (!SummaryOf(actionStack).anyAtAnyMoment)
        {
            scannedStack = actionStack;
            scannedActionCount = actionStack.Actions.Count;
            return;
        }
        scannedStack = null;
        BoardState board = actionStack.BoardState;
        List<UnitLogic> units = RentOrdered(actionStack, attackingFaction, -1);
        AppendOrdered(actionStack, defendingFaction, -1, units);
        foreach (UnitLogic unit in units)
        {
            for (int i = 0; ; i++)
            {
                List<Ability> spells = unit.CurrentSpellsToRead;
                if (i >= spells.Count) break;
                Ability spell = spells[i];
                if ((unit.IsAlive() || spell.triggerInGraveyard) && spell.triggerAtAnyMoment && CanUseSpell(unit, spell, i))
                {
                    UseSpell(spell, i, unit, actionStack);
                }
            }
        }
        Return(units);
    }

    /// <summary>The key under which one spell slot of one unit counts its uses: "unit_ability_index".</summary>
    public static string GetUnitAbilityId(string unitId, string abilityId, int abilityIndex) =>
        string.Concat(unitId, "_", abilityId, "_", abilityIndex.ToString(CultureInfo.InvariantCulture));

    public bool CanUseSpell(string unitSummonId, Ability ability, int abilityIndex)
    {
        EnsureBuffers();
        if (ability.triggerInStartPositionOnly && unitsWhoHaveMoved.Contains(unitSummonId)) return false;
        if (ability.maxUsagePerTurn <= 0) return true;
        return !spellUsage.TryGetValue(new SpellKey(UnitNumber(unitSummonId), TextKeys.Of(ability.id), abilityIndex), out int uses) || uses < ability.maxUsagePerTurn;
    }

    // The same test for a unit at hand: its number is remembered on it, so no summon id is hashed.
    private bool CanUseSpell(UnitLogic unit, Ability ability, int abilityIndex)
    {
        if (ability.triggerInStartPositionOnly && unitsWhoHaveMoved.Contains(unit.SummonId)) return false;
        if (ability.maxUsagePerTurn <= 0) return true;
        return !spellUsage.TryGetValue(new SpellKey(UnitNumber(unit), ability.TextKey, abilityIndex), out int uses) || uses < ability.maxUsagePerTurn;
    }

    /// <summary>Uses of one spell slot so far in this battle.</summary>
    public int GetSpellUsage(string unitSummonId, string abilityId, int abilityIndex)
    {
        EnsureBuffers();
        return spellUsage.GetValueOrDefault(new SpellKey(UnitNumber(unitSummonId), TextKeys.Of(abilityId), abilityIndex));
    }

    /// <summary>Uses the spell; only a use that did something counts toward its limit.</summary>
    public bool UseSpell(Ability spell, int spellIndex, string casterId, ActionStack actionStack)
    {
        if (!spell.Trigger(casterId, actionStack)) return false;
        IncrementAbilityUsage(casterId, spell.id, spellIndex);
        return true;
    }

    // UseSpell for a unit at hand. The caster's number is taken before the spell acts: a chameleon may
    // leave the board as it casts, and its summon id (so its number) stays the same.
    private bool UseSpell(Ability spell, int spellIndex, UnitLogic caster, ActionStack actionStack)
    {
        int unit = UnitNumber(caster);
        if (!spell.Trigger(caster.SummonId, actionStack)) return false;
        ref int uses = ref CollectionsMarshal.GetValueRefOrAddDefault(spellUsage, new SpellKey(unit, spell.TextKey, spellIndex), out _);
        uses++;
        return true;
    }

    public void IncrementAbilityUsage(string unitSummonId, string abilityId, int abilityIndex)
    {
        EnsureBuffers();
        ref int uses = ref CollectionsMarshal.GetValueRefOrAddDefault(spellUsage, new SpellKey(UnitNumber(unitSummonId), TextKeys.Of(abilityId), abilityIndex), out _);
        uses++;
    }

    private int UnitNumber(string summonId)
    {
        ref int number = ref CollectionsMarshal.GetValueRefOrAddDefault(unitNumbers, summonId, out bool known);
        if (!known) number = unitNumbers.Count;
        return number;
    }

    // A unit object keeps its number for the battle that gave it, as long as its summon id is the same text.
    private int UnitNumber(UnitLogic unit)
    {
        if (unit.battleStamp == battleStamp && ReferenceEquals(unit.battleKeyId, unit.SummonId)) return unit.battleKey;
        int number = UnitNumber(unit.SummonId);
        unit.battleKeyId = unit.SummonId;
        unit.battleKey = number;
        unit.battleStamp = battleStamp;
        return number;
    }

    private readonly record struct SpellKey(int Unit, int Ability, int Index);

    public static List<BoardPosition> GetRange(Ability spell, string unitId, BoardState boardState) => spell.GetRange(unitId, boardState);

    /// <summary>Whether the tile holds this very attacker.</summary>
    public static bool IsValidAttackerTarget(UnitLogic attacker, BoardState boardState, BoardPosition position) =>
        boardState.unitsByPosition.TryGetValue(BoardState.toIntPosition(position), out UnitLogic? unit) && unit.SummonId == attacker.SummonId;

    // ---- Hero powers ------------------------------------------------------------------------------------

    /// <summary>
    /// The one entry point for hero powers: the attacking hero's powers, then the defending hero's, each in
    /// list order; a power fires when its moment holds, its limits allow it and it agrees to.
    /// </summary>
    public void TriggerHeroPowers(ActionStack actionStack, Func<HeroPower, bool> condition, object[] optionalArgs)
    {
        BoardState board = actionStack.BoardState;
        HeroLogic attackingHero = board.GetHero(attackingFaction);
        HeroLogic defendingHero = board.GetHero(defendingFaction);
        TriggerPowersOf(actionStack, attackingHero, condition, optionalArgs);
        TriggerPowersOf(actionStack, defendingHero, condition, optionalArgs);
    }

    // Whether a power of either hero watches the moment: the moment's argument is made only then.
    private static bool AnyPowerWatches(ActionStack actionStack, Func<HeroPower, bool> condition) =>
        Watches(actionStack.BoardState.AllyHero, condition) || Watches(actionStack.BoardState.EnemyHero, condition);

    private static bool Watches(HeroLogic? hero, Func<HeroPower, bool> condition)
    {
        if (hero is null) return true;
        foreach (HeroPower power in hero.HeroPowers)
        {
            if (condition(power)) return true;
        }
        return false;
    }

    private void TriggerPowersOf(ActionStack actionStack, HeroLogic hero, Func<HeroPower, bool> condition, object[] optionalArgs)
    {
        if (hero.HeroPowers.Count == 0) return;
        // Moments are flags of the powers: when none holds for any power, nothing is to be walked.
        if (!Watches(hero, condition)) return;
        // A power may add or remove powers when it fires; walk the list as it stood (in a rented array, as
        // this runs at every column and every strike at a hero).
        int count = hero.HeroPowers.Count;
        HeroPower[] powers = ArrayPool<HeroPower>.Shared.Rent(count);
        hero.HeroPowers.CopyTo(powers);
        try
        {
            for (int i = 0; i < count; i++)
            {
                HeroPower power = powers[i];
                if (!condition(power) || !CanTriggerHeroPower(hero, power, turnId)) continue;
                if (!power.WillTrigger(actionStack, hero, optionalArgs)) continue;
                actionStack.Append(new TriggerHeroPowerAction(hero.faction, power.id, turnId));
                power.Trigger(actionStack, hero, optionalArgs);
            }
        }
        finally
        {
            ArrayPool<HeroPower>.Shared.Return(powers, clearArray: true);
        }
    }

    public bool CanTriggerHeroPower(HeroLogic heroLogic, HeroPower heroPower, int turnId)
    {
        if (heroLogic.faction == attackingFaction && !heroPower.triggerOnAttack) return false;
        if (heroLogic.faction == defendingFaction && !heroPower.triggerOnDefense) return false;
        heroLogic.UsageToRead.TryGetValue(heroPower.id, out OrderedSlotMap<int, int>? usage);
        int usedTurns = usage?.Count ?? 0;
        int usesThisTurn = 0;
        bool usedThisTurn = usage is not null && usage.TryGetValue(turnId, out usesThisTurn);
        if (heroPower.maxNumberOfTurns != -1 && !usedThisTurn && usedTurns >= heroPower.maxNumberOfTurns) return false;
        if (heroPower.maxNumberOfTimes != -1 && usedThisTurn && usesThisTurn >= heroPower.maxNumberOfTimes) return false;
        return true;
    }

    // ---- Shared rules -----------------------------------------------------------------------------------

    /// <summary>Dead units leave: temporary ones for good, the others to the graveyard (board order).</summary>
    public static void RemoveDeadUnits(ActionStack actionStack)
    {
        // The dead are listed once, before any removal (board order): every unit dead at this moment leaves
        // exactly once. Removals only execute actions, which never come back here, so one list per thread serves.
        List<UnitLogic> dead = deadScratch ??= new List<UnitLogic>(16);
        dead.Clear();
        foreach (KeyValuePair<string, UnitLogic> entry in actionStack.BoardState.unitsBySummonId)
        {
            if (entry.Value.IsDead()) dead.Add(entry.Value);
        }
        if (dead.Count == 0) return;
        foreach (UnitLogic unit in dead)
        {
            if (unit.IsTemporary) actionStack.Append(new WithdrawUnitAction(unit.SummonId));
            else actionStack.Append(new UnitDieAction(unit.SummonId));
        }
        dead.Clear();
    }

    [ThreadStatic] private static List<UnitLogic>? deadScratch;

    // RemoveDeadUnits, skipped when the board's summary finds nobody dead.
    private void RemoveDead(ActionStack actionStack)
    {
        if (!SummaryOf(actionStack).anyDead) return;
        int before = actionStack.Actions.Count;
        RemoveDeadUnits(actionStack);
        // Nothing appended: the removal's own walk found nobody dead on this very board.
        if (actionStack.Actions.Count == before) summary.anyDead = false;
    }

    // What the per-step checks ask of every unit (anyone dead, any at-any-moment spell) for the stack's board
    // as it stands. Each flag may say yes wrongly, never no wrongly: a yes only sends the caller to its own
    // exact walk. So the actions appended since the last answer update it where their kind allows (health
    // only goes down by damage, units are only taken away by removals); any other action means a new walk.
    private (bool anyDead, bool anyAtAnyMoment) SummaryOf(ActionStack actionStack)
    {
        List<Action> actions = actionStack.Actions;
        int version = actions.Count;
        if (ReferenceEquals(summaryStack, actionStack) && ReferenceEquals(summaryBoard, actionStack.BoardState) && summaryVersion <= version)
        {
            while (summaryVersion < version)
            {
                Action action = actions[summaryVersion];
                Type kind = action.GetType();
                if (kind == typeof(DamageUnitAction) || (kind == typeof(ModifyHealthAction) && ((ModifyHealthAction)action).modifier < 0))
                {
                    summary.anyDead = true;
                }
                else if (kind != typeof(MoveUnitAction) && kind != typeof(UnitDuelAction) && kind != typeof(ModifyAttackAction)
                    && kind != typeof(ModifyHealthAction) && kind != typeof(UnitAttacksHeroAction) && kind != typeof(StartBattleInColumnAction)
                    && kind != typeof(EndBattleInColumnAction) && kind != typeof(UnitDieAction) && kind != typeof(WithdrawUnitAction)
                    && kind != typeof(RemoveUnitsAction) && !LeavesUnitsAsTheyWere(kind))
                {
                    break;
                }
                summaryVersion++;
            }
            if (summaryVersion == version) return summary;
        }
        bool anyDead = false, anyAtAnyMoment = false;
        foreach (KeyValuePair<string, UnitLogic> entry in actionStack.BoardState.unitsBySummonId)
        {
            UnitLogic unit = entry.Value;
            if (unit.IsDead()) anyDead = true;
            if (!anyAtAnyMoment && unit.SpellsToRead.TryGetValue(unit.Level, out List<Ability>? spells))
            {
                foreach (Ability spell in spells)
                {
                    if (spell.triggerAtAnyMoment)
                    {
                        anyAtAnyMoment = true;
                        break;
                    }
                }
            }
        }
        summary = (anyDead, anyAtAnyMoment);
        summaryStack = actionStack;
        summaryBoard = actionStack.BoardState;
        summaryVersion = version;
        return summary;
    }

    // Kinds that change health, attack or heroes only, or nothing at all: no unit's place, side or presence.
    private static bool KeepsPlaces(Type kind) =>
        kind == typeof(DamageUnitAction) || kind == typeof(UnitDuelAction) || kind == typeof(ModifyHealthAction) || kind == typeof(ModifyAttackAction)
        || kind == typeof(StartBattleInColumnAction) || kind == typeof(EndBattleInColumnAction) || kind == typeof(UnitAttacksHeroAction)
        || kind == typeof(SwapAttackAndHealthAction) || kind == typeof(GrantSpellToUnitAction) || kind == typeof(DamageHeroAction)
        || kind == typeof(HeroDieAction) || kind == typeof(TriggerHeroPowerAction)
        || ChangesNothing.GetOrAdd(kind, static k => k.GetMethod(nameof(Action.Execute), [typeof(BoardState)])!.DeclaringType == typeof(Action));

    // Kinds that change no unit's health, spells or presence: hero-only changes, a swap of places, and the
    // announcements that change nothing at all (they keep the base class's empty execution).
    private static bool LeavesUnitsAsTheyWere(Type kind) =>
        kind == typeof(DamageHeroAction) || kind == typeof(HeroDieAction) || kind == typeof(TriggerHeroPowerAction)
        || kind == typeof(TacticienSkillAction) || ChangesNothing.GetOrAdd(kind, static k => k.GetMethod(nameof(Action.Execute), [typeof(BoardState)])!.DeclaringType == typeof(Action));

    private static readonly ConcurrentDictionary<Type, bool> ChangesNothing = new();

    private (bool anyDead, bool anyAtAnyMoment) summary;
    private ActionStack? summaryStack;
    private BoardState? summaryBoard;
    private int summaryVersion = -1;

    public static bool IsDeadHero(ActionStack actionStack) => actionStack.BoardState.IsDeadHero;

    // ---- Turn housekeeping ------------------------------------------------------------------------------

    /// <summary>Every unit leaves the board: ordinary units to the graveyard for the next respawn, temporary ones (board and graveyard) for good.</summary>
    public static void ClearBoard(ActionStack actionStack)
    {
        var toRemove = new List<string>();
        var toRespawn = new List<string>();
        foreach (UnitLogic unit in actionStack.BoardState.GetUnits())
        {
            if (unit.IsTemporary) toRemove.Add(unit.SummonId);
            else toRespawn.Add(unit.SummonId);
        }
        // A temporary unit can also be waiting in the graveyard (a copy that struck the hero); respawning
        // skips it, so it would stay there for the rest of the match.
        foreach (KeyValuePair<string, UnitLogic> entry in actionStack.BoardState.graveyard)
        {
            if (entry.Value.IsTemporary) toRemove.Add(entry.Key);
        }
        actionStack.Append(new RemoveUnitsAction(toRespawn, toRemove));
    }

    /// <summary>The graveyard's ordinary units come back at the tiles they held on the saved board.</summary>
    public static void RespawnUnits(ActionStack actionStack, BoardState savedBoardState)
    {
        var ids = new List<string>();
        var positions = new List<BoardPosition>();
        foreach (UnitLogic unit in actionStack.BoardState.graveyard.Values)
        {
            if (unit.IsTemporary) continue;
            ids.Add(unit.SummonId);
            positions.Add(savedBoardState.GetUnit(unit.SummonId).Position);
        }
        actionStack.Append(new RespawnUnitsAction(ids, positions));
    }

    /// <summary>
    /// Removes the hero powers that have used up their turns. A power that counts every held turn gets this
    /// turn counted directly on the stack's board (not an action: it lasts only where that board is applied).
    /// </summary>
    public void RemoveConsumedHeroPowers(ActionStack actionStack) => RemoveConsumedHeroPowers(actionStack, turnId);

    /// <summary>
    /// The same clean-up, counting held turns against the turn that ended: for a clean-up run after the next
    /// turn has begun. Counted against the new turn, the count would use up that turn's firing before its battle.
    /// </summary>
    public void RemoveConsumedHeroPowers(ActionStack actionStack, int endedTurnId)
    {
        BoardState board = actionStack.BoardState;
        var removals = new List<Action>();
        foreach (HeroLogic hero in (ReadOnlySpan<HeroLogic>)[board.GetHero(attackingFaction), board.GetHero(defendingFaction)])
        {
            foreach (HeroPower power in hero.HeroPowers)
            {
                OrderedSlotMap<int, int> usage = hero.UsageToRead[power.id];
                if (power.countAnyTurns && !usage.ContainsKey(endedTurnId))
                {
                    hero.IncrementHeroPowerUsage(power.id, endedTurnId);
                    // Counting may have given the hero a map of its own.
                    usage = hero.UsageToRead[power.id];
                }
                if (power.maxNumberOfTurns == -1) continue;
                if (usage.Count >= power.maxNumberOfTurns) removals.Add(new RemoveHeroPowerAction(hero.SummonId, power.id));
            }
        }
        actionStack.Append(removals);
    }

    /// <summary>The owner withdraws a unit for good; hero powers that watch withdrawals react.</summary>
    public void WithdrawUnit(ActionStack actionStack, string summonId)
    {
        if (!actionStack.BoardState.IsUnit(summonId))
        {
            RulesLog.Error("Can't withdraw unit. Unit with summon id " + summonId + " not found.");
            return;
        }
        var withdraw = new WithdrawUnitAction(summonId);
        actionStack.Append(withdraw);
        TriggerHeroPowers(actionStack, HeroPowerMoments.OnWithdrawUnit, [withdraw]);
    }
}
