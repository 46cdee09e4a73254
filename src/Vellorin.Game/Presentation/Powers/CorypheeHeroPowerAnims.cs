using System.Collections;
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Presentation;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;
using Vellorin.Game.Presentation.Anims;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Presentation.Powers;

/// <summary>Chorale: the choir leader sings a chorus onto the board, one singer after the other.</summary>
public sealed class CorypheeChoraleHeroPowerAnim : HeroPowerAnimBase
{
    public float summonInterval = 0.2f;

    public override bool CanPlayAnim(HeroPowerAction heroPowerAction) => heroPowerAction is CorypheeChoraleHeroPowerAction;

    public override IEnumerator PlayAnim(HeroPowerAction heroPowerAction)
    {
        var a = (CorypheeChoraleHeroPowerAction)heroPowerAction;
        yield return CasterAttack(a);
        yield return SummonUnitsAnim.SummonAll(Board, this, a.summonUnitActions, summonInterval);
    }
}

/// <summary>Echoes: two sparks circle the recruit whose spells are doubled.</summary>
public sealed class CorypheeEchoesHeroPowerAnim : HeroPowerAnimBase
{
    public override bool CanPlayAnim(HeroPowerAction heroPowerAction) => heroPowerAction is CorypheeEchoesHeroPowerAction;

    public override IEnumerator PlayAnim(HeroPowerAction heroPowerAction)
    {
        var a = (CorypheeEchoesHeroPowerAction)heroPowerAction;
        if (Unit(a.unitSummonId) is not { } unit) yield break;
        Mark(unit, PowerEffects.DoubleSkills);
        if (unit.Anims is not null) yield return unit.Anims.Buff();
    }
}

/// <summary>Encouragements: the choir leader cheers the weakest (attack gesture; the buffs follow).</summary>
public sealed class CorypheeEncouragementsHeroPowerAnim : HeroPowerAnimBase
{
    public override bool CanPlayAnim(HeroPowerAction heroPowerAction) => heroPowerAction is CorypheeEncouragementsHeroPowerAction;

    public override IEnumerator PlayAnim(HeroPowerAction heroPowerAction) => CasterAttack(heroPowerAction);
}

/// <summary>Transposition: a spell; each unit's numbers change places next.</summary>
public sealed class CorypheeTranspositionHeroPowerAnim : HeroPowerAnimBase
{
    public override bool CanPlayAnim(HeroPowerAction heroPowerAction) => heroPowerAction is CorypheeTranspositionHeroPowerAction;

    public override IEnumerator PlayAnim(HeroPowerAction heroPowerAction) => CasterSpell(heroPowerAction);
}
