/*
 * Waits for the caster's skill if it has a figure, walks the two units to their target positions,
 * then records both new places in one call.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation.Anims;

/// <summary>The tactician casts and two units change places.</summary>
public sealed class SwapUnitsAnim : ActionAnim
{
    public override bool CanPlayAnim(GameAction animatedAction) => animatedAction is TacticienSkillAction;

    public override IEnumerator PlayAnim(GameAction animatedAction)
    {
        var a = (TacticienSkillAction)animatedAction;
        if (Visuals.unitsBySummonId.TryGetValue(a.casterId, out var caster) && caster.Anims is not null) yield return caster.Anims.Skill();
        // Checked after the cast, so a missing unit cancels the swap but not the skill.
        if (!Visuals.unitsBySummonId.TryGetValue(a.summonId1, out var first) || !Visuals.unitsBySummonId.TryGetValue(a.summonId2, out var second)) yield break;
        // The first walk runs beside the second, and the second is waited for before the board is
        // updated.
        if (first.Anims is not null) Parallel(first.Anims.Move(Visuals.GetUnitSpot(a.targetPosition1)));
        if (second.Anims is not null) yield return second.Anims.Move(Visuals.GetUnitSpot(a.targetPosition2));
        Visuals.SwapUnits(a.summonId1, a.targetPosition1, a.summonId2, a.targetPosition2);
    }
}
