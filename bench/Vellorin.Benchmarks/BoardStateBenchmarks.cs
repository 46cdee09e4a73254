/*
 * Measures what copying a full board costs and what a stack costs from opening through a hundred
 * appends. Setup installs a small hand-made catalog, fills the board through one stack, applies it
 * and keeps the summon ids. The benchmarks work from that prepared board and apply nothing back to
 * it, so repeated runs start from the same state.
 */
using BenchmarkDotNet.Attributes;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Benchmarks;

/// <summary>The copy every action stack starts with, and a stack's typical life.</summary>
[MemoryDiagnoser]
public class BoardStateBenchmarks
{
    private sealed class NoSpell : Ability
    {
        public override bool Trigger(string summonId, ActionStack actionStack) => false;
    }

    private BoardLogic logic = null!;
    private List<string> summonIds = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Four abilities are shared in overlapping pairs, so neighbouring levels have one in
        // common and level 4 wraps round to the first.
        var spells = Enumerable.Range(0, 4).Select(i => (Ability)new NoSpell { id = IdSource.NewId(), name = "Spell" + i }).ToList();
        var unit = new UnitData
        {
            unitId = IdSource.NewId(),
            name = "Bench",
            baseHealthByLevel = [2, 4, 6, 8],
            baseAttackByLevel = [1, 2, 3, 4],
            spellsAtLevel1 = [spells[0], spells[1]],
            spellsAtLevel2 = [spells[1], spells[2]],
            spellsAtLevel3 = [spells[2], spells[3]],
            spellsAtLevel4 = [spells[3], spells[0]],
            moveAbility = spells[0],
            duelAbility = spells[1],
        };
        var hero = new HeroData { heroId = IdSource.NewId(), name = "BenchHero" };
        new GameCatalog(new UnitsData([unit]), new HeroesData([hero]), new AbilitiesData(spells), new HeroPowers([]), [], new BoardSettings(), []).Install();

        // A full 5 x 6 board: 30 units, each with spells on every level and two absorbed units.
        logic = new BoardLogic(5, 6);
        ActionStack stack = logic.NewActionStack();
        logic.SummonHero(stack, hero, Factions.Ally);
        logic.SummonHero(stack, hero, Factions.Enemy);
        for (int x = 0; x < 5; x++)
        {
            for (int y = 0; y < 6; y++)
            {
                SummonUnitAction summon = logic.SummonUnit(stack, unit, new BoardPosition(x, y), true, y < 3 ? Factions.Ally : Factions.Enemy, 2, 1)!;
                UnitLogic placed = summon.SummonedUnit!;
                // The second clone is taken after the first was added, so it copies a unit that
                // already holds an absorbed one.
                placed.absorbedUnits.Add(placed.Clone());
                placed.absorbedUnits.Add(placed.Clone());
            }
        }
        logic.Apply(stack);
        // The ids are read after Apply because the summons sit on the stack until then.
        summonIds = logic.BoardState.GetUnits().ConvertAll(u => u.SummonId);
    }

    [Benchmark]
    public BoardState CloneFullBoard() => logic.BoardState.Clone();

    [Benchmark]
    public ActionStack NewStackAndHundredAppends()
    {
        ActionStack stack = logic.NewActionStack();
        for (int i = 0; i < 100; i++)
        {
            // The modulo reuses ids once the list runs out: with 30 ids, i = 31 takes index 1.
            string id = summonIds[i % summonIds.Count];
            if (i % 2 == 0) stack.Append(new DamageUnitAction(Factions.Ally, id, 0));
            else stack.Append(new ModifyAttackAction(id, [id], 0));
        }
        return stack;
    }
}
