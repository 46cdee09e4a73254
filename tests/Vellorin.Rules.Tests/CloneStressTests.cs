/*
 * Stress test for BoardState.Clone: it applies 400 random steps to one board and checks a fresh
 * clone after each. Steps go through an ActionStack, which executes them on the board it holds, so
 * the test reads that board once and watches it change. The mix of summons, moves, swaps, deaths,
 * respawns and fusions is there to free and refill map slots in many orders, which is what decides
 * the order a clone gets.
 */
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Rules.Tests.Support;

namespace Vellorin.Rules.Tests;

public class CloneStressTests
{
    // Random sequences of board changes; after each one a clone must hold the same board, with its summon-id
    // map in the source's position-map order, and a clone of the clone must equal the clone exactly.
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void ClonesMatchTheOriginalAfterEveryChange(int seed)
    {
        // The seed fixes the choices made here, so a failing step can be run again from the seed
        // and step number in the message.
        var random = new Random(seed);
        var logic = new BoardLogic(5, 6);
        ActionStack stack = logic.NewActionStack();
        logic.SummonHero(stack, TestCatalog.Hero, Factions.Ally);
        logic.SummonHero(stack, TestCatalog.Hero, Factions.Enemy);
        BoardState board = stack.BoardState;
        UnitData[] kinds = [TestCatalog.Soldier, TestCatalog.Archer, TestCatalog.Scout];
        for (int step = 0; step < 400; step++)
        {
            List<UnitLogic> units = board.GetUnits();
            // Index i runs over the 5 columns of 6 rows as (i / 6, i % 6); 13, for example, is the
            // tile (2, 1).
            List<BoardPosition> free = [.. Enumerable.Range(0, 30).Select(i => new BoardPosition(i / 6, i % 6)).Where(p => !board.IsUnit(p))];
            UnitLogic? any = units.Count > 0 ? units[random.Next(units.Count)] : null;
            BoardPosition? tile = free.Count > 0 ? free[random.Next(free.Count)] : null;
            // A case whose guard fails does nothing, for instance a move on an empty board; the
            // clone is still checked in that step.
            switch (random.Next(9))
            {
                case 0 or 1 when tile is BoardPosition at:
                    logic.SummonUnit(stack, kinds[random.Next(kinds.Length)], at, true, random.Next(2) == 0 ? Factions.Ally : Factions.Enemy, random.Next(1, 3), step);
                    break;
                case 2 when any is not null && tile is BoardPosition to:
                    stack.Append(new MoveUnitAction(any.SummonId, to));
                    break;
                case 3 when units.Count >= 2:
                    // The next unit in the list, wrapping at the end, so with two or more units it
                    // is never the same as the first.
                    UnitLogic other = units[(units.IndexOf(any!) + 1) % units.Count];
                    stack.Append(new TacticienSkillAction(any!.SummonId, any.SummonId, other.Position, other.SummonId, any.Position));
                    break;
                case 4 when any is not null:
                    // Damage is 0 to 3 and may kill the unit; the dead are cleared by the separate
                    // call, which is how units reach the graveyard for case 5.
                    stack.Append(new DamageUnitAction(any.Faction, any.SummonId, random.Next(4)));
                    logic.RemoveDeadUnits(stack);
                    break;
                case 5 when board.graveyard.Count > 0 && tile is BoardPosition back:
                    stack.Append(new RespawnUnitsAction([board.graveyard.Keys.First()], [back]));
                    break;
                case 6 when any is not null:
                    stack.Append(random.Next(2) == 0 ? new RemoveUnitsAction(any.SummonId) : new WithdrawUnitAction(any.SummonId));
                    break;
                case 7 when any is not null:
                    stack.Append(new GrantSpellToUnitAction(any.SummonId, TestCatalog.SpellC.id, any.Level));
                    stack.Append(new ModifyAttackAction(any.SummonId, [any.SummonId], 1));
                    break;
                case 8 when any is not null:
                    // None accepts a pair from either side, as long as both units share a faction.
                    UnitLogic? mate = board.GetAdjacentUnits(any.Position).Find(u => BoardLogic.AreUnitsCompatible(Factions.None, any, u));
                    // The second position is the survivor's, so the chosen unit stays and its
                    // neighbour is absorbed.
                    if (mate is not null) logic.MakeUnitFusion(stack, mate.Position, any.Position);
                    break;
            }

            BoardState copy = board.Clone();
            string context = $"seed {seed}, step {step}";
            // The source's summon-id order may differ from its position order and a clone rebuilds
            // the former from the latter, so this comparison leaves the id order out and the next
            // line checks it.
            Assert.Equal(BoardSnapshot.OfIgnoringIdOrder(board), BoardSnapshot.OfIgnoringIdOrder(copy));
            Assert.True(board.unitsByPosition.Values.Select(u => u.SummonId).SequenceEqual(copy.unitsBySummonId.Keys), context);
            // In a clone both maps already have the same order, so cloning it again must change
            // nothing and the strict snapshot can be used.
            Assert.True(BoardSnapshot.Of(copy) == BoardSnapshot.Of(copy.Clone()), context);
        }
        // Guards against a run in which the guards skipped nearly all steps and the checks proved
        // little.
        Assert.True(stack.Actions.Count > 100);
    }
}
