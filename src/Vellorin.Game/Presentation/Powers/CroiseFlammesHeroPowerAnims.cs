/*
 * Coroutines that play the fire crusader's four hero powers on the board. Each class accepts one
 * action type in CanPlayAnim, and those that read a unit id cast to it in PlayAnim, so the check
 * has to come first. PlayAnim triggers the caster's gesture, waits, then goes on with the effect.
 * What is yielded holds back the sequence, while work given to Parallel, such as fading a ring or
 * removing a wall, outlasts PlayAnim.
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

/// <summary>Call of the air: the crusader casts inside a ring of light that fades after a while.</summary>
public sealed class CroiseFlammesAppelDAirHeroPowerAnim : HeroPowerAnimBase
{
    public float castDuration = 0.6f;
    public float endAnimDuration = 0.8f;

    public override bool CanPlayAnim(HeroPowerAction heroPowerAction) => heroPowerAction is CroiseFlammesAppelDAirHeroPowerAction;

    public override IEnumerator PlayAnim(HeroPowerAction heroPowerAction)
    {
        var caster = Caster(heroPowerAction);
        caster.TriggerSpellAnimation();
        caster.auraEffect?.StartAuraEffect();
        yield return Scaled(castDuration);
        // The ring's fade is not waited for, so the sequence moves on after castDuration.
        // Wait.Seconds gets no speed adjustment of its own here, hence the division: at a
        // SpeedFactor of 2, 0.8 becomes 0.4 seconds.
        Parallel(StopAuraLater(caster, endAnimDuration / Anims.SpeedFactor));
    }

    private static IEnumerator StopAuraLater(HeroVisuals caster, float seconds)
    {
        yield return Wait.Seconds(seconds);
        caster.auraEffect?.StopAuraEffect();
    }
}

/// <summary>Kamikaze: the last recruit of the turn takes fire; it is stronger and will not come back.</summary>
public sealed class CroiseFlammesKamikazeHeroPowerAnim : HeroPowerAnimBase
{
    public float castDuration = 0.4f;

    public override bool CanPlayAnim(HeroPowerAction heroPowerAction) => heroPowerAction is CroiseFlammesKamikazeHeroPowerAction;

    public override IEnumerator PlayAnim(HeroPowerAction heroPowerAction)
    {
        var a = (CroiseFlammesKamikazeHeroPowerAction)heroPowerAction;
        Caster(a).TriggerSpellAnimation();
        yield return Scaled(castDuration);
        // The gesture plays even if the recruit has left the board; Unit then gives null and both
        // the mark and the buff are dropped.
        if (Unit(a.unitSummonId) is not { } unit) yield break;
        Mark(unit, PowerEffects.FireAura);
        if (unit.Anims is not null) yield return unit.Anims.Buff();
    }
}

/// <summary>Wall of flames: a jet of fire from the hero's place at the unit that reached it.</summary>
public sealed class CroiseFlammesMurDeFlammesHeroPowerAnim : HeroPowerAnimBase
{
    public float castDuration = 0.3f;
    public float blockingAnimDuration = 0.5f;
    public float nonBlockingAnimDuration = 0.6f;

    public override bool CanPlayAnim(HeroPowerAction heroPowerAction) => heroPowerAction is CroiseFlammesMurDeFlammesHeroPowerAction;

    public override IEnumerator PlayAnim(HeroPowerAction heroPowerAction)
    {
        var a = (CroiseFlammesMurDeFlammesHeroPowerAction)heroPowerAction;
        var caster = Caster(a);
        caster.TriggerAttackAnimation();
        yield return Scaled(castDuration);
        if (Unit(a.unitSummonId) is not { } attacker) yield break;
        var wall = PowerEffects.FlameWall.Instantiate(Visuals.GetHeroTile(a.casterId).Transform);
        // Instantiate parents the wall to the hero's tile, but the jet must leave from the hero,
        // so the position is taken from the caster, 0.4 higher, before Play gets the attacker.
        wall.Transform.Position = caster.Transform.Position + new Vector3(0, 0.4f, 0);
        wall.GetComponent<CroiseFlammesMurDeFlammesVisuals>()?.Play(attacker);
        yield return Scaled(blockingAnimDuration);
        // The sequence is held only for blockingAnimDuration; the fire stays for a further 0.6
        // seconds at a SpeedFactor of 1, and DestroyLater then removes it.
        Parallel(DestroyLater(wall, nonBlockingAnimDuration / Anims.SpeedFactor));
    }

    private static IEnumerator DestroyLater(SceneObject obj, float seconds)
    {
        yield return Wait.Seconds(seconds);
        SceneObject.Destroy(obj);
    }
}

/// <summary>Roasting: the crusader casts, then a sweeping flame crosses the board.</summary>
public sealed class CroiseFlammesRotissageHeroPowerAnim : HeroPowerAnimBase
{
    public float castDuration = 0.4f;
    public float burnDuration = 0.9f;

    public override bool CanPlayAnim(HeroPowerAction heroPowerAction) => heroPowerAction is CroiseFlammesRotissageHeroPowerAction;

    public override IEnumerator PlayAnim(HeroPowerAction heroPowerAction)
    {
        var caster = Caster(heroPowerAction);
        caster.TriggerSpellAnimation();
        yield return Scaled(castDuration);
        var fire = (caster.Faction == Factions.Ally ? PowerEffects.AllyRoast : PowerEffects.EnemyRoast).Instantiate();
        fire.Transform.Position = caster.Transform.Position + new Vector3(0, 0.5f, 0);
        fire.GetComponent<CroiseFlammesRotissageVisuals>()?.Play();
        yield return Scaled(burnDuration);
        // Unlike the wall, this flame is waited for in full and destroyed here, before PlayAnim
        // ends.
        SceneObject.Destroy(fire);
    }
}
