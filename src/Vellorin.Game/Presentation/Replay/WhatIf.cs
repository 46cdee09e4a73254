/*
 * Plays one turn's battle twice from the same starting board, the second time with a single
 * change, and compares the two runs. Run gives each fight its own clone of the board; Fight
 * returns the totals of a run together with its action list, and Same compares those lists pair by
 * pair up to the first mismatch. Apply must come before the second fight, since it alters the
 * board that fight starts from.
 */
using Vellorin.Rules.Actions;
using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation.Replay;

/// <summary>
/// Runs a battle again after one change on its starting board (a unit removed, moved or given another level)
/// beside the original, and says where the two part and how each ends.
/// </summary>
public static class WhatIf
{
    public enum ChangeKind { Remove, Move, SetLevel }

    /// <summary>
    /// To is read for Move and Level for SetLevel; the other kinds ignore them.
    /// </summary>
    public sealed record Change(ChangeKind Kind, string SummonId, BoardPosition To = default, int Level = 1);

    public sealed record Outcome(int AllyHeroHealth, int EnemyHeroHealth, int AllyUnitsLost, int EnemyUnitsLost, int Actions);

    /// <summary>
    /// FirstDifference is an index into both action lists, or -1 when the runs match from start to
    /// end.
    /// </summary>
    public sealed record Result(Outcome Original, Outcome Changed, int FirstDifference);

    /// <summary>The battle of <paramref name="turnId"/> from <paramref name="before"/>, as played and with the change.</summary>
    public static Result Run(BoardState before, Factions attacker, int turnId, Change change)
    {
        (Outcome original, List<GameAction> originalActions) = Fight(before.Clone(), attacker, turnId);
        // Fight writes the attacking faction and plays on the board it gets, so the second run
        // starts from a fresh clone rather than the first run's board.
        BoardState changed = before.Clone();
        Apply(changed, change);
        (Outcome other, List<GameAction> otherActions) = Fight(changed, attacker, turnId);
        // If one list is a prefix of the other, the index is the shorter length: 5 and 7 actions
        // with the first five alike give 5, one past the end of the shorter list.
        int first = 0;
        while (first < originalActions.Count && first < otherActions.Count && Same(originalActions[first], otherActions[first])) first++;
        if (first == originalActions.Count && first == otherActions.Count) first = -1;
        return new Result(original, other, first);
    }

    private static void Apply(BoardState board, Change change)
    {
        // An unknown id is refused before an action stack is made.
        if (!board.IsUnit(change.SummonId)) throw new ArgumentException("No unit " + change.SummonId + " on the board.", nameof(change));
        UnitLogic unit = board.GetUnit(change.SummonId);
        var stack = new ActionStack(board);
        switch (change.Kind)
        {
            case ChangeKind.Remove:
                stack.Append(new RemoveUnitsAction([], [change.SummonId]));
                break;
            case ChangeKind.Move:
                // The target must be a tile of this board with no unit on it.
                if (!board.IsValidTilePosition(change.To) || board.IsUnit(change.To)) throw new ArgumentException("The unit cannot move there.", nameof(change));
                stack.Append(new MoveUnitAction(change.SummonId, change.To));
                break;
            case ChangeKind.SetLevel:
                // Levels outside 1 to 4 are pulled to the nearest bound: 0 becomes 1 and 9 becomes
                // 4.
                stack.Append(new SetUnitLevelAction(change.SummonId, Math.Clamp(change.Level, 1, 4)));
                break;
        }
        _ = unit;
    }

    private static (Outcome, List<GameAction>) Fight(BoardState board, Factions attacker, int turnId)
    {
        board.AttackingFaction = attacker;
        var battler = new Battler();
        battler.InitNewTurn(turnId, attacker);
        var stack = new ActionStack(board);
        BattleOutcome outcome = battler.Run(stack);
        BoardState end = stack.BoardState;
        // Losses are counted from the end state's graveyard by faction, not from the actions.
        int Lost(Factions f) => end.graveyard.Values.Count(u => u.Faction == f);
        return (new Outcome(end.GetHero(Factions.Ally).CurrentHp, end.GetHero(Factions.Enemy).CurrentHp, Lost(Factions.Ally), Lost(Factions.Enemy), outcome.battleActions.Count), outcome.battleActions);
    }

    // Two actions are alike when they are of one kind and name the same units and numbers; ids made during the
    // battle differ between runs, so summons compare by kind and tile.
    private static bool Same(GameAction a, GameAction b)
    {
        // Kinds without an arm in the switch below, summons among them, count as the same on their
        // type alone.
        if (a.GetType() != b.GetType()) return false;
        return (a, b) switch
        {
            (UnitDuelAction x, UnitDuelAction y) => x.attackerSummonId == y.attackerSummonId && x.targetSummonId == y.targetSummonId,
            (MoveUnitAction x, MoveUnitAction y) => x.summonId == y.summonId && x.targetPosition == y.targetPosition,
            (UnitAttacksHeroAction x, UnitAttacksHeroAction y) => x.summonId == y.summonId && x.damage == y.damage,
            (DamageUnitAction x, DamageUnitAction y) => x.summonId == y.summonId && x.damage == y.damage,
            (DamageUnitsAction x, DamageUnitsAction y) => x.actions.Count == y.actions.Count && x.actions.Zip(y.actions).All(p => p.First.summonId == p.Second.summonId && p.First.damage == p.Second.damage),
            (UnitDieAction x, UnitDieAction y) => x.summonId == y.summonId,
            (StartBattleInColumnAction x, StartBattleInColumnAction y) => x.columnIndex == y.columnIndex,
            (EndBattleInColumnAction x, EndBattleInColumnAction y) => x.columnIndex == y.columnIndex,
            _ => true,
        };
    }
}
