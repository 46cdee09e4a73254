using System.Collections;
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Effects;
using Vellorin.Game.Presentation.Visuals;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation.Anims;

/// <summary>Damage numbers over every victim; the group takes about as long as one hit.</summary>
public sealed class DamageUnitsAnim : ActionAnim
{
    public override bool CanPlayAnim(GameAction animatedAction) => animatedAction is DamageUnitsAction;

    public override IEnumerator PlayAnim(GameAction animatedAction)
    {
        var hits = ((DamageUnitsAction)animatedAction).actions;
        for (int i = 0; i < hits.Count; i++)
        {
            var hit = hits[i];
            if (!Visuals.IsUnit(hit.summonId)) continue;
            var unit = Visuals.GetUnit(hit.summonId);
            ShowDamage(hit.damage, unit.Faction, unit.Transform.Position);
            unit.UpdateUnitHealth(hit.NewUnitHealth);
            if (unit.Anims is null) continue;
            bool last = i == hits.Count - 1;
            // A victim that dies is not waited for: its death comes next and shows the same moment.
            if (last && unit.FullHealth > 0) yield return unit.Anims.TakeDamage();
            else Parallel(unit.Anims.TakeDamage());
        }
    }

    public static void ShowDamage(int damage, Factions faction, Vector3 worldPosition)
    {
        var number = ObjectPooler.GetOrCreatePooledObject(EffectTemplates.Damage);
        number.GetComponent<DamageVisuals_landscape>()?.Play(damage, faction, worldPosition);
    }
}
