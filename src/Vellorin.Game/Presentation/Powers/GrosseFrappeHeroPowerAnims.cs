using System.Collections;
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Presentation;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;

namespace Vellorin.Game.Presentation.Powers;

/// <summary>Law of the strongest: the brute swings his hammer; the neighbours of the withdrawn unit grow.</summary>
public sealed class GrosseFrappeLoiDuPlusFortHeroPowerAnim : HeroPowerAnimBase
{
    public override bool CanPlayAnim(HeroPowerAction heroPowerAction) => heroPowerAction is GrosseFrappeLoiDuPlusFortHeroPowerAction;

    public override IEnumerator PlayAnim(HeroPowerAction heroPowerAction) => CasterAttack(heroPowerAction);
}

/// <summary>Steel mind: a spell over the middle line.</summary>
public sealed class GrosseFrappeMentalDAcierHeroPowerAnim : HeroPowerAnimBase
{
    public override bool CanPlayAnim(HeroPowerAction heroPowerAction) => heroPowerAction is GrosseFrappeMentalDAcierHeroPowerAction;

    public override IEnumerator PlayAnim(HeroPowerAction heroPowerAction) => CasterSpell(heroPowerAction);
}

/// <summary>Iron mind: the brute strikes and the recruit on the middle line braces.</summary>
public sealed class GrosseFrappeMentalDeFerHeroPowerAnim : HeroPowerAnimBase
{
    public override bool CanPlayAnim(HeroPowerAction heroPowerAction) => heroPowerAction is GrosseFrappeMentalDeFerHeroPowerAction;

    public override IEnumerator PlayAnim(HeroPowerAction heroPowerAction)
    {
        var a = (GrosseFrappeMentalDeFerHeroPowerAction)heroPowerAction;
        Caster(a).TriggerAttackAnimation();
        if (Unit(a.targetId)?.Anims is { } anims) yield return anims.Buff();
        else yield return Scaled(gestureDuration);
    }
}

/// <summary>Cheating: a spell; the units slide to the left next.</summary>
public sealed class GrosseFrappeTricherieHeroPowerAnim : HeroPowerAnimBase
{
    public override bool CanPlayAnim(HeroPowerAction heroPowerAction) => heroPowerAction is GrosseFrappeTricherieHeroPowerAction;

    public override IEnumerator PlayAnim(HeroPowerAction heroPowerAction) => CasterSpell(heroPowerAction);
}
