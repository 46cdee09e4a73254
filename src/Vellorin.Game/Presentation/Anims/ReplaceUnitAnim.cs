/*
 * Removes the old figure if the board has it, then fills a newly taken one from the action and
 * sets it on the board. Its summon motion runs in parallel, so the sequence goes on after one
 * frame.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Visuals;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation.Anims;

/// <summary>A new figure takes the place of the old one on its tile.</summary>
public sealed class ReplaceUnitAnim : ActionAnim
{
    public override bool CanPlayAnim(GameAction animatedAction) => animatedAction is ReplaceUnitAction;

    public override IEnumerator PlayAnim(GameAction animatedAction)
    {
        var a = (ReplaceUnitAction)animatedAction;
        if (Visuals.unitsBySummonId.TryGetValue(a.oldSummonId, out var old))
        {
            old.RemoveAllPermanentVisualEffects();
            Visuals.RemoveUnit(a.oldSummonId);
        }
        var unit = UnitFigures.Take(a.unitData);
        var logic = UnitFigures.FindLogic(Board, a.newSummonId);
        // The last argument follows the rules unit when one is found: without a move ability
        // there, it is false even if the unit data has one. The data decides only when no rules
        // unit exists.
        unit.Init(a.unitData, a.newSummonId, a.faction, a.position, a.level, a.attackModifier, a.healthModifier, logic?.MoveAbility is not null || (logic is null && a.unitData.moveAbility is not null));
        Visuals.SetUnit(unit);
        if (unit.Anims is not null) Parallel(unit.Anims.Summon());
        yield return null;
    }
}
