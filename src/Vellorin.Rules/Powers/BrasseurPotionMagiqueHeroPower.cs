/*
 * Appends an announcement, then one grant for each spell and level pair that another unit of the
 * target's faction has and the target lacks. Trigger resolves the tile, walks the board's units,
 * filters pairs through Knows and IsGranted, and gathers the grants in a per-thread list that is
 * emptied before and after use.
 */
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>Magic potion: the unit on one tile learns every spell its allies know and it does not.</summary>
public class BrasseurPotionMagiqueHeroPower : HeroPower
{
    /// <summary>Written from the ally side; mirrored for an enemy caster.</summary>
    public BoardPosition targetPosition = BoardPosition.UndefinedPosition;

    public override void Trigger(ActionStack actionStack, HeroLogic caster, object[] optionalArgs)
    {
        BoardState board = actionStack.BoardState;
        BoardPosition position = HeroPowerTargets.FromAllySide(board, caster.faction, targetPosition);
        // An empty tile ends the trigger before the banner, so nothing is appended.
        if (!board.IsUnit(position))
        {
            RulesLog.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "MagicPower hero power triggered, but no unit at position {0}.", position));
            return;
        }
        UnitLogic target = board.GetUnit(position);
        actionStack.Append(new BrasseurPotionMagiqueHeroPowerAction(caster.SummonId, id, target.SummonId));

        // Collected first, appended after: a grant must not change what the walk reads. The list is only walked.
        List<GrantSpellToUnitAction> grants = scratch ??= new List<GrantSpellToUnitAction>(16);
        grants.Clear();
        foreach (KeyValuePair<string, UnitLogic> entry in board.unitsBySummonId)
        {
            UnitLogic ally = entry.Value;
            // Compared with the target's faction, not the caster's, so the target learns from its
            // own side whichever side that is. The second test keeps the target from being its own
            // source.
            if (ally.Faction != target.Faction || ally.SummonId == target.SummonId)
            {
                continue;
            }
            foreach (KeyValuePair<int, List<Ability>> level in ally.SpellsToRead)
            {
                foreach (Ability spell in level.Value)
                {
                    // Two allies sharing a spell grant it once.
                    if (!Knows(target, level.Key, spell) && !IsGranted(grants, spell.id, level.Key))
                    {
                        grants.Add(new GrantSpellToUnitAction(target.SummonId, spell.id, level.Key));
                    }
                }
            }
        }
        foreach (GrantSpellToUnitAction grant in grants) actionStack.Append(grant);
        grants.Clear();
    }

    /// <summary>
    /// A thread-static field starts as null on each thread, and an initializer would run on one
    /// thread only, so Trigger creates the list on first use.
    /// </summary>
    [ThreadStatic] private static List<GrantSpellToUnitAction>? scratch;

    private static bool IsGranted(List<GrantSpellToUnitAction> grants, string spellId, int level)
    {
        foreach (GrantSpellToUnitAction grant in grants)
        {
            if (grant.level == level && grant.abilityId == spellId) return true;
        }
        return false;
    }

    /// <summary>
    /// Ids are compared within one level: a spell the target knows at level 1 is still granted at
    /// level 2 if an ally has it there. A level missing from the target's table counts as knowing
    /// nothing.
    /// </summary>
    private static bool Knows(UnitLogic unit, int level, Ability spell)
    {
        if (!unit.SpellsToRead.TryGetValue(level, out List<Ability>? spells))
        {
            return false;
        }
        foreach (Ability known in spells)
        {
            if (known.id == spell.id)
            {
                return true;
            }
        }
        return false;
    }
}
