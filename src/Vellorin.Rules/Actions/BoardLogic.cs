using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

/// <summary>
/// Owns the authoritative board of a match. Rules open a stack on a deep copy (<see cref="NewActionStack"/>),
/// append actions, and <see cref="Apply(ActionStack)"/> makes the result authoritative; the authoritative
/// board object is replaced, never edited.
/// </summary>
public sealed class BoardLogic
{
    public int numberOfColumns;
    public int numberOfRows;

    public BoardLogic(int numberOfColumns, int numberOfRows)
    {
        this.numberOfColumns = numberOfColumns;
        this.numberOfRows = numberOfRows;
        BoardState = new BoardState(numberOfColumns, numberOfRows);
    }

    public BoardState BoardState { get; private set; }

    public ActionStack NewActionStack() => new(BoardState.Clone()) { CopiedFrom = BoardState };

    /// <summary>The authoritative board becomes a deep copy of the stack's board; the stack stays usable.</summary>
    public void Apply(ActionStack actionStack) => BoardState = actionStack.BoardState.Clone();

    public void Apply(IEnumerable<Action> actions)
    {
        ActionStack stack = NewActionStack();
        stack.Append(actions);
        Apply(stack);
    }

    public void Apply(Action[] actions) => Apply((IEnumerable<Action>)actions);

    public void SummonHero(ActionStack actionStack, HeroData heroData, Factions faction) =>
        SummonHero(actionStack, heroData, faction, heroData.defaultRecruitsPerTurn, heroData.defaultHealth);

    public void SummonHero(ActionStack actionStack, HeroData heroData, Factions faction, int recruitsPerTurn, int health) =>
        actionStack.Append(new SummonHeroAction(heroData, IdSource.NewId(), faction, recruitsPerTurn, health));

    /// <summary>
    /// Appends a summon at a free tile and returns it; none when the tile is taken. Whether the tile is valid
    /// and inside the summon zone is the caller's check.
    /// </summary>
    public SummonUnitAction? SummonUnit(ActionStack actionStack, UnitData unitToSummon, BoardPosition whereToSummon, bool ownerCanWithdraw, Factions faction, int level, int currentTurnId)
    {
        if (actionStack.BoardState.IsUnit(whereToSummon)) return null;
        var action = new SummonUnitAction(unitToSummon, IdSource.NewId(), currentTurnId, faction, whereToSummon, ownerCanWithdraw, ownerCanFusion: true, level, attackModifier: 0, healthModifier: 0, isDuringCombat: false);
        actionStack.Append(action);
        return action;
    }

    /// <summary>
    /// Every unit dead at the start (summon-id order) leaves once: temporary units for good, the others
    /// to the graveyard.
    /// </summary>
    public static void RemoveDeadUnits(ActionStack actionStack)
    {
        foreach (UnitLogic unit in actionStack.BoardState.GetUnits())
        {
            if (!unit.IsDead()) continue;
            if (unit.IsTemporary) actionStack.Append(new WithdrawUnitAction(unit.SummonId));
            else actionStack.Append(new UnitDieAction(unit.SummonId));
        }
    }

    public bool IsDead(Factions faction) => BoardState.GetHero(faction).IsDead;

    public bool HasDeadHero() => IsDead(Factions.Ally) || IsDead(Factions.Enemy);

    /// <summary>Same kind, same level below the maximum, same side (the expected one unless None), both may fuse.</summary>
    public static bool AreUnitsCompatible(Factions expectedFaction, UnitLogic unit1, UnitLogic unit2) =>
        unit1.UnitId == unit2.UnitId
        && unit1.Level == unit2.Level
        && unit1.Level < UnitData.MaxLevel
        && unit1.Faction == unit2.Faction
        && (expectedFaction == unit1.Faction || expectedFaction == Factions.None)
        && unit1.CanFusion
        && unit2.CanFusion;

    /// <summary>Units on both tiles, orthogonal neighbours, compatible.</summary>
    public static bool IsUnitFusion(BoardState boardState, BoardPosition startPosition, BoardPosition endPosition, Factions faction)
    {
        UnitLogic? start = boardState.FindUnit(startPosition);
        UnitLogic? end = boardState.FindUnit(endPosition);
        if (start is null || end is null) return false;
        if (Math.Abs(startPosition.x - endPosition.x) + Math.Abs(startPosition.y - endPosition.y) != 1) return false;
        return AreUnitsCompatible(faction, start, end);
    }

    public bool IsUnitFusion(BoardPosition startPosition, BoardPosition endPosition, Factions faction) =>
        IsUnitFusion(BoardState, startPosition, endPosition, faction);

    /// <summary>
    /// The unit at the end position absorbs the one at the start position. Not tested here; callers test
    /// <see cref="IsUnitFusion(BoardPosition, BoardPosition, Factions)"/> first.
    /// </summary>
    public static void MakeUnitFusion(ActionStack actionStack, BoardPosition startPosition, BoardPosition endPosition)
    {
        UnitLogic main = actionStack.BoardState.GetUnit(endPosition);
        UnitLogic absorbed = actionStack.BoardState.GetUnit(startPosition);
        actionStack.Append(new UnitFusionAction(main.Faction, main.SummonId, absorbed.SummonId));
        RemoveDeadUnits(actionStack);
    }

    public bool CanAnyUnitsMakeFusion(Factions faction)
    {
        List<UnitLogic> units = BoardState.GetUnits(faction);
        foreach (UnitLogic a in units)
        {
            foreach (UnitLogic b in units)
            {
                if (IsUnitFusion(BoardState, a.Position, b.Position, faction)) return true;
            }
        }
        return false;
    }
}
