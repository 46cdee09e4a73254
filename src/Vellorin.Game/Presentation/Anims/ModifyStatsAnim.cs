using System.Collections;
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Visuals;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation.Anims;

/// <summary>
/// Shared by the attack and health changes: the casting unit (if it stands on the board) casts first, then each
/// target shows its new modifier with a rising number; the group takes about as long as one buff.
/// </summary>
public abstract class ModifyStatsAnim : ActionAnim
{
    protected IEnumerator Show(string casterId, IReadOnlyList<string> targets, IReadOnlyList<int> newModifiers, int modifier, bool attack)
    {
        UnitVisual? caster = Visuals.unitsBySummonId.TryGetValue(casterId, out var c) ? c : null;
        if (caster?.Anims is not null)
        {
            caster.Focus?.Focus();
            yield return caster.Anims.Skill();
        }
        var shown = new List<UnitVisual>();
        for (int i = 0; i < targets.Count; i++)
        {
            if (!Visuals.IsUnit(targets[i])) continue;
            var unit = Visuals.GetUnit(targets[i]);
            int newModifier = i < newModifiers.Count ? newModifiers[i] : (attack ? unit.AttackModifier : unit.HealthModifier) + modifier;
            if (attack) unit.UpdateUnitAttackModifier(newModifier);
            else unit.UpdateUnitHealthModifier(newModifier);
            shown.Add(unit);
        }
        for (int i = 0; i < shown.Count; i++)
        {
            if (shown[i].Anims is not { } anims) continue;
            var buff = attack ? anims.BuffAttack(modifier) : anims.BuffHealth(modifier);
            if (i < shown.Count - 1) { Parallel(buff); Parallel(anims.Buff()); }
            else { Parallel(anims.Buff()); yield return buff; }
        }
        caster?.Focus?.Unfocus();
    }
}
