/*
 * Turns a single or a group move into two lists paired by index, starts the walks together, waits
 * for them, and only then records the new tiles.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Visuals;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation.Anims;

/// <summary>Units walk to their new tiles, all at the same time.</summary>
public sealed class MoveUnitsAnim : ActionAnim
{
    public override bool CanPlayAnim(GameAction animatedAction) => animatedAction is MoveUnitAction or MoveUnitsAction;

    public override IEnumerator PlayAnim(GameAction animatedAction)
    {
        var ids = new List<string>();
        var targets = new List<BoardPosition>();
        if (animatedAction is MoveUnitsAction group) { ids.AddRange(group.summonIds); targets.AddRange(group.targetPositions); }
        else { var one = (MoveUnitAction)animatedAction; ids.Add(one.summonId); targets.Add(one.targetPosition); }
        var walks = new List<RoutineHandle>();
        var walkers = new List<(UnitVisual Unit, BoardPosition Target)>();
        for (int i = 0; i < ids.Count; i++)
        {
            // An unknown unit or a target off the board is left out of both the walk and the final
            // move.
            if (!Visuals.unitsBySummonId.TryGetValue(ids[i], out var unit) || !Visuals.IsTile(targets[i])) continue;
            walkers.Add((unit, targets[i]));
            // A unit without Anims has no walk but is already in walkers, so it still reaches its
            // tile below.
            if (unit.Anims is not null) walks.Add(Parallel(unit.Anims.Move(Visuals.GetUnitSpot(targets[i]))));
        }
        // Waiting on each handle in turn takes as long as the longest walk.
        foreach (var w in walks) if (w.IsRunning) yield return w;
        foreach (var (unit, target) in walkers) Visuals.MoveUnit(unit.SummonId, target);
    }
}
