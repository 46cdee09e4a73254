using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;
using Vellorin.Rules.Tests.Support;

namespace Vellorin.Rules.Tests.Battle;

/// <summary>
/// The battle answers "does this range hold a unit / this unit" without building the range. Those answers,
/// and the reused enemy list of duel blows, must be exactly what walking the built range gives, for every
/// kind of range part, both sides and crowded or sparse boards.
/// </summary>
public sealed class RangeTestTests
{
    private sealed class OwnRangeSpell : Ability
    {
        public override bool Trigger(string summonId, Vellorin.Rules.Actions.ActionStack actionStack) => false;

        // A subclass with its own range: the battle must ask it, not the shared rule.
        public override List<BoardPosition> GetRange(string ownerId, BoardState boardState) => [new(0, 0), new(2, 3)];
    }

    private static IEnumerable<Ability> Spells()
    {
        yield return new TestSpell { includeCaster = true };
        yield return new TestSpell { includeAllOtherAllies = true };
        yield return new TestSpell { includeAllEnemies = true };
        yield return new TestSpell { includeEnemyTilesInColumn = true };
        yield return new TestSpell { targetPositions = [new(0, 1), new(1, 1), new(-1, 2), new(0, 9)] };
        yield return new TestSpell { targetDirections = [new(0, 1), new(1, -1), new(0, 0)] };
        yield return new TestSpell { includeCaster = true, includeEnemyTilesInColumn = true, targetPositions = [new(0, 1)], targetDirections = [new(-1, 0)] };
        yield return new OwnRangeSpell();
    }

    [Theory]
    [InlineData(1, 0.2)]
    [InlineData(2, 0.5)]
    [InlineData(3, 0.9)]
    [InlineData(4, 0.05)]
    public void Range_tests_answer_as_walking_the_built_range(int seed, double fill)
    {
        var random = new Random(seed);
        for (int round = 0; round < 20; round++)
        {
            var board = new BoardState(random.Next(1, 6), random.Next(2, 8));
            int n = 0;
            for (int x = 0; x < board.numberOfColumns; x++)
            {
                for (int y = 0; y < board.numberOfRows; y++)
                {
                    if (random.NextDouble() >= fill) continue;
                    var unit = new UnitLogic { SummonId = "u" + n++, Faction = random.Next(2) == 0 ? Factions.Ally : Factions.Enemy, Position = new BoardPosition(x, y) };
                    board.SetUnit(unit);
                }
            }
            List<UnitLogic> units = board.GetUnits();
            foreach (Ability spell in Spells())
            {
                foreach (UnitLogic caster in units)
                {
                    List<BoardPosition> range = spell.GetRange(caster.SummonId, board);
                    if (spell.HasSharedRange) Assert.Equal(RangeFromParts(spell, caster, board), range);
                    if (spell.HasSharedRange)
                    {
                        Assert.Equal(range.Any(board.IsUnit), AbilityRange.RangeHoldsAnyUnit(spell, caster.SummonId, board));
                        // Asked with the unit at hand, or with a stale copy of it standing elsewhere: the same answers.
                        UnitLogic stale = caster.Clone();
                        stale.Position = new BoardPosition(caster.Position.x, caster.Position.y + 1);
                        foreach (UnitLogic owner in (UnitLogic[])[caster, stale])
                        {
                            Assert.Equal(range.Any(board.IsUnit), AbilityRange.RangeHoldsAnyUnit(spell, owner, board));
                        }
                        foreach (UnitLogic target in units)
                        {
                            bool holds = range.Any(t => Battler.IsValidAttackerTarget(target, board, t));
                            Assert.Equal(holds, AbilityRange.RangeHoldsUnit(spell, caster.SummonId, board, target.SummonId));
                            Assert.Equal(holds, AbilityRange.RangeHoldsUnit(spell, caster, board, target.SummonId));
                            Assert.Equal(holds, AbilityRange.RangeHoldsUnit(spell, stale, board, target.SummonId));
                        }
                    }
                    Assert.Equal(AbilityRange.GetEnemiesInRange(caster, range, board), AbilityRange.EnemiesInRangeScratch(spell, caster, caster.SummonId, board));
                }
                // A caster that is not on the board reaches nothing.
                Assert.False(AbilityRange.RangeHoldsAnyUnit(spell, "gone", board));
            }
        }
    }

    // The range as the union of the per-part lists, in part order, each tile once: what the battle's range was
    // before it was built in one pass.
    private static List<BoardPosition> RangeFromParts(Ability spell, UnitLogic caster, BoardState board)
    {
        var parts = new List<BoardPosition>();
        if (spell.includeCaster) parts.Add(caster.Position);
        if (spell.includeAllOtherAllies) parts.AddRange(AbilityRange.GetOtherAllyPositions(caster, board));
        if (spell.includeEnemyTilesInColumn) parts.AddRange(AbilityRange.GetEnemyTilesInColumn(caster, board));
        if (spell.includeAllEnemies) parts.AddRange(AbilityRange.GetAllEnemies(caster, board));
        parts.AddRange(AbilityRange.GetRelativeRange(caster, spell.targetPositions, board));
        parts.AddRange(AbilityRange.GetDirectionalRange(caster, spell.targetDirections, board));
        return [.. parts.Distinct()];
    }
}
