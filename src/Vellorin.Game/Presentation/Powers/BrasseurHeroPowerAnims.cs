using System.Collections;
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Presentation;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;

namespace Vellorin.Game.Presentation.Powers;

/// <summary>Elixir of life: the brewer raises his mug (a spell).</summary>
public sealed class BrasseurElixirDeVieHeroPowerAnim : HeroPowerAnimBase
{
    public override bool CanPlayAnim(HeroPowerAction heroPowerAction) => heroPowerAction is BrasseurElixirDeVieHeroPowerAction;

    public override IEnumerator PlayAnim(HeroPowerAction heroPowerAction) => CasterSpell(heroPowerAction);
}

/// <summary>Open bar: the brewer cheers (his attack gesture); more recruits follow.</summary>
public sealed class BrasseurOpenBarHeroPowerAnim : HeroPowerAnimBase
{
    public override bool CanPlayAnim(HeroPowerAction heroPowerAction) => heroPowerAction is BrasseurOpenBarHeroPowerAction;

    public override IEnumerator PlayAnim(HeroPowerAction heroPowerAction) => CasterAttack(heroPowerAction);
}

/// <summary>Magic potion: a glowing flask floats over the unit that takes its allies' spells.</summary>
public sealed class BrasseurPotionMagiqueHeroPowerAnim : HeroPowerAnimBase
{
    public float duration = 0.4f;

    public override bool CanPlayAnim(HeroPowerAction heroPowerAction) => heroPowerAction is BrasseurPotionMagiqueHeroPowerAction;

    public override IEnumerator PlayAnim(HeroPowerAction heroPowerAction)
    {
        var a = (BrasseurPotionMagiqueHeroPowerAction)heroPowerAction;
        Caster(a).TriggerSpellAnimation();
        yield return Scaled(duration);
        if (Unit(a.targetSummonId) is not { } target) yield break;
        target.Focus?.Focus();
        Mark(target, PowerEffects.Potion);
        if (target.Anims is not null) yield return target.Anims.Buff();
        yield return Scaled(duration);
        target.Focus?.Unfocus();
    }
}

/// <summary>Pick-me-up: the brewer's toast to his youngest units (attack gesture; the buffs follow).</summary>
public sealed class BrasseurRemontantHeroPowerAnim : HeroPowerAnimBase
{
    public override bool CanPlayAnim(HeroPowerAction heroPowerAction) => heroPowerAction is BrasseurRemontantHeroPowerAction;

    public override IEnumerator PlayAnim(HeroPowerAction heroPowerAction) => CasterAttack(heroPowerAction);
}
