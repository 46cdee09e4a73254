/*
 * Loads the game's data from the repository and checks it as a whole: each registered ability type
 * is used by some unit, each unit can be recruited through some hero's battalion, the spells
 * differ in limits and moments, and each locale has the unit texts. New units or ability types
 * must meet all of these to pass.
 */
using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;
using Vellorin.Rules.Tests.Support;

namespace Vellorin.Rules.Tests.Battle;

public sealed class ShippedRosterTests
{
    [Fact]
    public void The_roster_uses_every_ability_type_and_every_unit_is_recruitable_and_described()
    {
        GameCatalog catalog = GameDataLoader.Load(RepoData.Files());
        List<UnitData> units = catalog.Units.allUnitData;
        Assert.True(units.Count >= 12, "at least twelve unit types");

        // Collects the runtime types from levels 1 to 4 and from the move and duel abilities.
        // OfType drops the nulls of units that lack one.
        var used = units
            .SelectMany(u => Enumerable.Range(1, 4).SelectMany(u.GetSpellsAtLevel).Append(u.moveAbility).Append(u.duelAbility))
            .OfType<Ability>()
            .Select(a => a.GetType())
            .ToHashSet();
        Assert.All(BattleAbilityTypes.All, t => Assert.True(used.Contains(t.Type), t.Name + " is used by no unit"));

        var recruitable = catalog.Heroes.allHeroData.SelectMany(h => h.battalion.units).Select(b => b.unitData).ToHashSet();
        Assert.All(units, u => Assert.True(recruitable.Contains(u), u.name + " is in no battalion"));

        // Spells with several moments and limits: the roster is not one kind of spell.
        List<Ability> spells = [.. units.SelectMany(u => Enumerable.Range(1, 4).SelectMany(u.GetSpellsAtLevel)).Distinct()];
        Assert.True(spells.Select(s => s.maxUsagePerTurn).Distinct().Count() >= 2);
        Assert.Contains(spells, s => s.triggerInStartPositionOnly);
        Assert.Contains(spells, s => s.triggerInGraveyard);

        foreach (LocaleTable locale in catalog.Locales)
        {
            foreach (UnitData unit in units)
            {
                foreach (LocalizedText text in new[] { unit.unitNameString, unit.descriptionsByLevel.level1, unit.descriptionsByLevel.level2, unit.descriptionsByLevel.level3, unit.descriptionsByLevel.level4 })
                {
                    // Looks up the table first and then the key in it. Only the key's presence is
                    // tested, so an empty translation would pass.
                    Assert.True(locale.Tables.TryGetValue(text.Table, out Dictionary<string, string>? table) && table.ContainsKey(text.Key), $"{locale.Locale}: {text}");
                }
            }
        }
    }
}
