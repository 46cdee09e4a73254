/*
 * Flies the absorbed unit into the main one, moves its lasting effects over, removes its figure,
 * and then gives the main unit its final level and numbers. A level-up motion, a light and a buff
 * close the anim.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Effects;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation.Anims;

/// <summary>One unit flies into another, which grows to its new level.</summary>
public sealed class UnitFusionAnim : ActionAnim
{
    public override bool CanPlayAnim(GameAction animatedAction) => animatedAction is UnitFusionAction;

    public override IEnumerator PlayAnim(GameAction animatedAction)
    {
        var a = (UnitFusionAction)animatedAction;
        var main = Visuals.GetUnit(a.mainUnitSummonId);
        var absorbed = Visuals.GetUnit(a.absorbedUnitSummonId);
        main.body?.PlayFusionAnim(absorbed.Transform.Position);
        // Waited for, so the absorbed figure stays on the board until its flight ends.
        if (absorbed.GetComponent<AbsorbedUnitFusionVisuals>() is { } flight) yield return flight.Play(main.Transform.Position);
        main.body?.StopFusionAnim(main.Faction);
        // The effects are handed over as a new list, because the absorbed unit's own list is
        // cleared next. Both steps come before its removal, so the effects go on with the main
        // unit.
        main.TransferPermanentVisualEffects([.. absorbed.PermanentVisualEffects]);
        absorbed.PermanentVisualEffects.Clear();
        Visuals.RemoveUnit(absorbed.SummonId);
        Visuals.OnFusionMade(main.SummonId, absorbed.SummonId);
        main.UpdateUnitLevel(a.FinalUnitLevel);
        // Base health depends on the level, so it is read again for the final level before current
        // health is set.
        if (main.UnitData is { } data) main.UpdateUnitBaseHealth(data.GetBaseHealth(a.FinalUnitLevel));
        main.UpdateUnitAttack(a.FinalUnitAttack, a.FinalUnitAttackModifier);
        main.UpdateUnitHealth(a.FinalUnitHealth, a.FinalUnitHealthModifier);
        main.body?.PlayLevelUpAnim();
        if (main.GetComponent<MainUnitFusionVisuals>() is { } light) Parallel(light.Play());
        if (main.Anims is not null) yield return main.Anims.Buff();
    }
}
