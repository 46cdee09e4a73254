/*
 * Walks the unit to just short of the blocking unit, bumps both figures and walks it back, so its
 * figure ends where it began. Both units must be on the visual board, or nothing plays.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation.Anims;

/// <summary>A unit that tries to step onto a taken tile bumps into the unit there and steps back.</summary>
public sealed class CannotMoveThereAnim : ActionAnim
{
    public float marginBeforeBump = 0.45f;

    public override bool CanPlayAnim(GameAction animatedAction) => animatedAction is CannotMoveThereAction;

    public override IEnumerator PlayAnim(GameAction animatedAction)
    {
        var a = (CannotMoveThereAction)animatedAction;
        if (!Visuals.IsUnit(a.startSummonId) || !Visuals.IsUnit(a.targetSummonId)) yield break;
        var start = Visuals.GetUnit(a.startSummonId);
        var target = Visuals.GetUnit(a.targetSummonId);
        if (start.Anims is null) yield break;
        var home = start.Transform.Position;
        var toward = target.Transform.Position - home;
        float d = toward.Length();
        // At distance 1 the unit walks 0.55 and stops 0.45 short. Within the margin it stays at
        // home, which also keeps a zero distance out of the division.
        var stop = d > marginBeforeBump ? home + toward / d * (d - marginBeforeBump) : home;
        yield return start.Anims.Move(stop);
        // Started beside the other bump so that both figures react at the same time.
        if (target.Anims is not null) Parallel(target.Anims.Bump());
        yield return start.Anims.Bump();
        yield return start.Anims.Move(home);
    }
}
