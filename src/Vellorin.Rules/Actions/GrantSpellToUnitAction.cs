/*
 * Looks up an ability by id and adds it to one unit's spell list for a level, once the unit and
 * that list are known to exist.
 */
using System.Globalization;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

/// <summary>Adds an ability to one unit's spell list of a level; only that unit's list changes.</summary>
public sealed class GrantSpellToUnitAction : Action
{
    public string summonId;
    public string abilityId;
    public int level;

    public GrantSpellToUnitAction(string summonId, string abilityId, int level)
    {
        this.summonId = summonId;
        this.abilityId = abilityId;
        this.level = level;
    }

    public override void Execute(BoardState boardState)
    {
        // Resolved first because both error messages below use its name.
        Ability ability = AbilitiesData.GetById(abilityId);
        if (!boardState.unitsBySummonId.TryGetValue(summonId, out UnitLogic? unit))
        {
            throw new InvalidOperationException("Can't grant spell " + ability.name + " to unit with id " + summonId + ", as it does not exist on the board.");
        }
        // Only a level that already has a list is accepted; none is created here.
        if (!unit.SpellsByLevel.TryGetValue(level, out List<Ability>? spells))
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Can't grant spell {0} to unit. Invalid level {1}.", ability.name, level));
        }
        // Granting the same ability twice at one level gives two entries.
        spells.Add(ability);
    }
}
