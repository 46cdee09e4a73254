/*
 * Replaces the caster's figure on the visual board with a new one built from the values in the
 * action. The target figure serves only for the focus and the light stream, so the change still
 * plays when the target is gone. The steps run in order: focus and skill, stream, removal of the
 * caster, then entry of the copy.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Effects;
using Vellorin.Game.Presentation.Visuals;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation.Anims;

/// <summary>A unit that takes the shape of another: a stream of light, then the copy stands in its place.</summary>
public sealed class CameleonSkillAnim : ActionAnim
{
    public float copyDuration = 0.7f;
    public float summonDuration = 0.45f;

    public override bool CanPlayAnim(GameAction animatedAction) => animatedAction is CopyUnitAction;

    public override IEnumerator PlayAnim(GameAction animatedAction)
    {
        var a = (CopyUnitAction)animatedAction;
        if (!Visuals.unitsBySummonId.TryGetValue(a.casterSummonId, out var caster)) yield break;
        UnitVisual? target = Visuals.IsUnit(a.targetSummonId) ? Visuals.GetUnit(a.targetSummonId) : null;
        caster.Focus?.Focus();
        target?.Focus?.Focus();
        if (caster.Anims is not null) yield return caster.Anims.Skill();
        if (target is not null)
        {
            var stream = ObjectPooler.GetOrCreatePooledObject(EffectTemplates.Copy);
            stream.Transform.Position = caster.Transform.Position;
            stream.GetComponent<CopyVisuals>()?.Play(Board, copyDuration, caster, target);
        }
        // This wait, not the stream, sets the pace: it runs even when there is no target and no
        // stream.
        yield return Scaled(copyDuration);
        caster.Focus?.Unfocus();
        target?.Focus?.Unfocus();
        if (caster.Anims is not null) Parallel(caster.Anims.Vanish());
        // The caster leaves the visual board before the copy is set, while its vanish animation
        // runs alongside.
        Visuals.SendToGraveyard(caster);
        var data = UnitsData.GetByUnitId(a.copyUnitId);
        var copy = UnitFigures.Take(data);
        copy.Init(data, a.copySummonId, a.copyFaction, a.copyPosition, a.copyLevel, a.copyAttackModifier, a.copyHealthModifier, a.isMobile);
        // Init receives only the modifiers; the current attack and health are set by these two
        // calls.
        copy.UpdateUnitAttack(a.copyAttack, a.copyAttackModifier);
        copy.UpdateUnitHealth(a.copyHealth, a.copyHealthModifier);
        Visuals.SetUnit(copy);
        if (copy.Anims is not null) Parallel(copy.Anims.Summon());
        // Waits a fixed authored time rather than for the summon routine itself to end.
        yield return Scaled(summonDuration);
    }
}
