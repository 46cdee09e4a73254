using System.Collections;
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Presentation;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Presentation.Powers;

/// <summary>What the power animations share: the caster's gestures and lasting marks on units.</summary>
public abstract class HeroPowerAnimBase : HeroPowerAnim
{
    /// <summary>How long a hero's gesture is given before the animation goes on.</summary>
    public float gestureDuration = 0.45f;

    protected IEnumerator CasterSpell(HeroPowerAction action)
    {
        Caster(action).TriggerSpellAnimation();
        yield return Scaled(gestureDuration);
    }

    protected IEnumerator CasterAttack(HeroPowerAction action)
    {
        Caster(action).TriggerAttackAnimation();
        yield return Scaled(gestureDuration);
    }

    protected IEnumerator CasterSummon(HeroPowerAction action)
    {
        Caster(action).TriggerSummonAnimation();
        yield return Scaled(gestureDuration);
    }

    protected UnitVisual? Unit(string summonId) => Visuals.IsUnit(summonId) ? Visuals.GetUnit(summonId) : null;

    /// <summary>Attaches a lasting mark (a potion, a fire aura) to a unit; it goes with the unit's lasting effects.</summary>
    protected static void Mark(UnitVisual unit, Template template)
    {
        var mark = template.Instantiate();
        mark.Transform.LocalPosition = Vector3.Zero;
        unit.AddPermanentVisualEffect(mark);
        mark.Transform.LocalPosition = Vector3.Zero;
    }

    protected IEnumerator BuffUnits(IReadOnlyList<UnitVisual> units, Func<UnitVisual, IEnumerator>? extra = null)
    {
        for (int i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            unit.Focus?.Focus();
            if (extra is not null) Parallel(extra(unit));
            if (unit.Anims is null) continue;
            if (i < units.Count - 1) Parallel(unit.Anims.Buff());
            else yield return unit.Anims.Buff();
        }
        foreach (var unit in units) unit.Focus?.Unfocus();
    }
}
