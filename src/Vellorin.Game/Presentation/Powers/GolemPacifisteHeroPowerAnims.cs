/*
 * Coroutines for the golem's four powers, each picked by the action type its CanPlayAnim accepts.
 * Two of them act on units: they resolve the action's ids to visuals and play an effect on each,
 * while the other two only move the caster. Swirls and boots come from ObjectPooler, and Boots
 * gives its object back itself. The buff loop comes from HeroPowerAnimBase.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Presentation;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;
using Vellorin.Game.Presentation.Effects;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Presentation.Powers;

/// <summary>Anger: the golem stamps and the listed units turn into others in a swirl.</summary>
public sealed class GolemPacifisteColereHeroPowerAnim : HeroPowerAnimBase
{
    public float castDuration = 0.7f;
    public float particleDuration = 0.8f;

    public override bool CanPlayAnim(HeroPowerAction heroPowerAction) => heroPowerAction is GolemPacifisteColereHeroPowerAction;

    public override IEnumerator PlayAnim(HeroPowerAction heroPowerAction)
    {
        var a = (GolemPacifisteColereHeroPowerAction)heroPowerAction;
        // Unit gives null for an id that is not on the board and OfType drops it: three ids with
        // one gone leave two units. ToList fixes the set, so the units focused below are the ones
        // unfocused at the end.
        var units = a.unitsIds.Select(Unit).OfType<UnitVisual>().ToList();
        if (units.Count == 0) yield break;
        Caster(a).TriggerSummonAnimation();
        foreach (var unit in units)
        {
            unit.Focus?.Focus();
            var swirl = ObjectPooler.GetOrCreatePooledObject(EffectTemplates.Replace);
            swirl.Transform.Position = unit.Transform.Position;
            swirl.GetComponent<ReplaceVisuals>()?.Play(Board, particleDuration);
        }
        yield return Scaled(castDuration);
        foreach (var unit in units) unit.Focus?.Unfocus();
    }
}

/// <summary>Uprooting: boots rise off the units that can now walk.</summary>
public sealed class GolemPacifisteDeracinementHeroPowerAnim : HeroPowerAnimBase
{
    public float castDuration = 0.5f;

    public override bool CanPlayAnim(HeroPowerAction heroPowerAction) => heroPowerAction is GolemPacifisteDeracinementHeroPowerAction;

    public override IEnumerator PlayAnim(HeroPowerAction heroPowerAction)
    {
        var a = (GolemPacifisteDeracinementHeroPowerAction)heroPowerAction;
        // Silent play skips only the gesture and its wait; mobility and boots are still shown.
        if (!a.playSilently)
        {
            Caster(a).TriggerSpellAnimation();
            yield return Scaled(castDuration);
        }
        var units = a.summonIds.Select(Unit).OfType<UnitVisual>().ToList();
        foreach (var unit in units) unit.UpdateUnitMobility(true);
        // BuffUnits starts Boots beside each unit's buff and waits only for the last unit's buff,
        // so boots may still be rising when it returns.
        yield return BuffUnits(units, Boots);
    }

    private static IEnumerator Boots(UnitVisual unit)
    {
        var effect = ObjectPooler.GetOrCreatePooledObject(EffectTemplates.GrantMovement);
        effect.Transform.SetParent(unit.Transform);
        // Without the component there is nothing to wait for and the object returns to the pool at
        // once; otherwise it must stay out until Play has ended.
        if (effect.GetComponent<GrantMovementVisuals>() is { } boots) yield return boots.Play(unit.Faction);
        ObjectPooler.ReturnToPool(effect);
    }
}

/// <summary>Snack: a spell; the recruits of this turn grow next.</summary>
public sealed class GolemPacifisteEncasHeroPowerAnim : HeroPowerAnimBase
{
    public override bool CanPlayAnim(HeroPowerAction heroPowerAction) => heroPowerAction is GolemPacifisteEncasHeroPowerAction;

    public override IEnumerator PlayAnim(HeroPowerAction heroPowerAction) => CasterSpell(heroPowerAction);
}

/// <summary>Meditation: when unspent recruits raised the chances, the golem rises in calm.</summary>
public sealed class GolemPacifisteMeditationHeroPowerAnim : HeroPowerAnimBase
{
    public float castDuration = 0.5f;

    public override bool CanPlayAnim(HeroPowerAction heroPowerAction) => heroPowerAction is GolemPacifisteMeditationHeroPowerAction;

    public override IEnumerator PlayAnim(HeroPowerAction heroPowerAction)
    {
        var a = (GolemPacifisteMeditationHeroPowerAction)heroPowerAction;
        if (a.hasImproved) Caster(a).TriggerSummonAnimation();
        // The wait runs with or without an improvement, so the power takes the same time either
        // way.
        yield return Scaled(castDuration);
    }
}
