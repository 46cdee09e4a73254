/*
 * Turns a replay action into a localized sentence and the ids of the units it concerns. Explain
 * switches on the action's type, and its helpers supply the parts: UnitName for a unit, Caster for
 * the probable source of damage, PowerName for a hero power. They read the board before the action
 * and the loaded data, and change neither. Missing data leads to a general wording or the raw id.
 */
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation.Replay;

/// <summary>
/// Says in words why an action of a replay happened, from the action and the board just before it: which unit
/// (and so which of its abilities), which rule of the battle (duels, moves, reaching the far edge, the columns),
/// which hero. Also names the units involved, so the viewer can mark them on the board.
/// </summary>
public static class BattleExplainer
{
    /// <summary>
    /// SummonIds is empty where no unit is singled out, as for the start of a column or a hero's
    /// death.
    /// </summary>
    public sealed record Explanation(string Text, IReadOnlyList<string> SummonIds);

    public static Explanation Explain(GameAction action, BoardState before)
    {
        string Name(string id) => UnitName(before, id);
        string Side(Factions f) => T(f == Factions.Ally ? "Ally" : "Enemy");
        // Arms are tried from the top, so the single death must stand before the general
        // UnitsDieAction, and the discard comes last and uses the type's name without "Action".
        // Columns and positions are shown one higher than they are stored: columnIndex 0 reads as
        // 1.
        return action switch
        {
            StartBattleInColumnAction c => new(T("StartColumn", c.columnIndex + 1), []),
            EndBattleInColumnAction c => new(T("EndColumn", c.columnIndex + 1), []),
            UnitDuelAction d => new(T("Duel", Name(d.attackerSummonId), Name(d.targetSummonId)), [d.attackerSummonId, d.targetSummonId]),
            MoveUnitAction m => new(T("Move", Name(m.summonId), m.targetPosition.x + 1, m.targetPosition.y + 1), [m.summonId]),
            MoveUnitsAction m => new(T("MoveMany", string.Join(", ", m.summonIds.Select(Name))), m.summonIds),
            CannotMoveThereAction => new(T("Blocked"), []),
            UnitAttacksHeroAction h => new(T("HitsHero", Name(h.summonId), Side(h.targetFaction), h.damage), [h.summonId]),
            DamageUnitsAction d => new(T("Damage", string.Join(", ", d.actions.Select(a => Name(a.summonId) + " −" + a.damage)), Caster(before, d.actions.Select(a => a.summonId))), [.. d.actions.Select(a => a.summonId)]),
            DamageUnitAction d => new(T("Damage", Name(d.summonId) + " −" + d.damage, Caster(before, [d.summonId])), [d.summonId]),
            BombThrowAction b => new(T("Bomb", Name(b.casterSummonId), b.damage), [b.casterSummonId]),
            ModifyAttackAction m => new(T("Attack", Name(m.casterSummonId), string.Join(", ", m.targetSummonIds.Select(Name)), Signed(m.modifier)), [m.casterSummonId, .. m.targetSummonIds]),
            ModifyHealthAction m => new(T("Health", Name(m.casterSummonId), string.Join(", ", m.targetSummonIds.Select(Name)), Signed(m.modifier)), [m.casterSummonId, .. m.targetSummonIds]),
            UnitDieAction u => new(T("Dies", Name(u.summonId)), [u.summonId]),
            UnitsDieAction { unitDieActions.Count: 1 } u => new(T("Dies", Name(u.unitDieActions[0].summonId)), [u.unitDieActions[0].summonId]),
            UnitsDieAction u => new(T("DieMany", string.Join(", ", u.unitDieActions.Select(d => Name(d.summonId)))), [.. u.unitDieActions.Select(d => d.summonId)]),
            DamageHeroAction h => new(T("HeroDamaged", Side(h.heroFaction), h.damage), []),
            HeroDieAction => new(T("HeroDies"), []),
            SummonUnitAction s => new(T("Summon", s.unitData.GetLocalizedName(), Side(s.faction), s.position.x + 1, s.position.y + 1), [s.summonId]),
            SummonUnitsAction s => new(T("SummonMany", s.actions.Count), [.. s.actions.Select(a => a.summonId)]),
            UnitFusionAction f => new(T("Fusion", Name(f.absorbedUnitSummonId), Name(f.mainUnitSummonId)), [f.mainUnitSummonId, f.absorbedUnitSummonId]),
            RespawnUnitsAction r => new(T("Respawn", r.summonIds.Count), r.summonIds),
            Vellorin.Rules.Powers.HeroPowerAction p => new(T("Power", PowerName(p.heroPowerId)), []),
            _ => new(T("Other", action.GetType().Name.Replace("Action", "", StringComparison.Ordinal)), []),
        };
    }

    /// <summary>The unit whose ability most plausibly dealt damage at range: the opposing unit with a spell nearest the targets.</summary>
    private static string Caster(BoardState before, IEnumerable<string> targets)
    {
        // Ids that are not on the board are dropped before GetUnit is called; if none remain, the
        // text names just an ability.
        List<UnitLogic> hit = [.. targets.Where(before.IsUnit).Select(before.GetUnit)];
        if (hit.Count == 0) return T("AnAbility");
        // The first target decides the side; the targets are taken to belong to one faction.
        Factions side = FactionHelper.GetOpposingFaction(hit[0].Faction);
        // Distance is the x and y differences added up, to the nearest target: a caster at (1, 1)
        // is 3 away from a target at (2, 3). OrderBy is stable, so on a tie the unit listed first
        // by GetUnits wins.
        UnitLogic? caster = before.GetUnits(side).Where(u => u.GetCurrentSpells().Count > 0)
            .OrderBy(u => hit.Min(t => Math.Abs(t.Position.x - u.Position.x) + Math.Abs(t.Position.y - u.Position.y))).FirstOrDefault();
        return caster is null ? T("AnAbility") : T("AbilityOf", caster.UnitData.GetLocalizedName());
    }

    private static string UnitName(BoardState before, string summonId)
    {
        // A unit that has already died is looked up in the graveyard, so it can still be named.
        UnitLogic? unit = before.IsUnit(summonId) ? before.GetUnit(summonId) : before.graveyard.TryGetValue(summonId, out UnitLogic? dead) ? dead : null;
        // UnitData is read only after the data is known to be loaded and to hold the id; otherwise
        // the wording stays general.
        if (unit is null || !UnitsData.HasInstance || !UnitsData.Instance.Contains(unit.UnitId)) return T("AUnit");
        return T(unit.Faction == Factions.Ally ? "AllyUnit" : "EnemyUnit", unit.UnitData.GetLocalizedName(), unit.Position.x + 1);
    }

    private static string PowerName(string id) =>
        HeroPowers.HasInstance && HeroPowers.Instance.Contains(id) ? HeroPowers.GetById(id).nameString.Resolve() : id;

    /// <summary>
    /// Adds the plus that int formatting leaves out, so 2 reads +2 and 0 reads +0; negative values
    /// bring their own sign.
    /// </summary>
    private static string Signed(int value) => value >= 0 ? "+" + value : value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string T(string key, params object?[] args) => Engine.L10n.Localization.GetString("Replays", "Explain." + key, args);
}
