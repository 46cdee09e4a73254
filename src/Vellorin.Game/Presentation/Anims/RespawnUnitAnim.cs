/*
 * Moves the listed figures from the graveyard to the positions paired with them by index, then
 * plays their respawns together. A short pause follows, but only if at least one came back.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Visuals;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation.Anims;

/// <summary>The figures of the fallen come back to the tiles they held when the battle began.</summary>
public sealed class RespawnUnitAnim : ActionAnim
{
    public float pauseDurationAfterRespawn = 0.25f;

    public override bool CanPlayAnim(GameAction animatedAction) => animatedAction is RespawnUnitsAction;

    public override IEnumerator PlayAnim(GameAction animatedAction)
    {
        var a = (RespawnUnitsAction)animatedAction;
        var back = new List<UnitVisual>();
        for (int i = 0; i < a.summonIds.Count; i++)
        {
            string id = a.summonIds[i];
            // An id not in the graveyard has no figure to bring back.
            if (!Visuals.IsInGraveyard(id)) continue;
            var unit = Visuals.RemoveFromGraveyard(id);
            // Set before SetUnit, which is given the unit alone and no position.
            unit.Position = a.positions[i];
            Visuals.SetUnit(unit);
            // The numbers are refreshed from the rules unit, when there is one, before the
            // figure's respawn plays.
            if (UnitFigures.FindLogic(Board, id) is { } logic) UnitFigures.ShowNumbers(unit, logic);
            back.Add(unit);
        }
        for (int i = 0; i < back.Count; i++)
        {
            if (back[i].Anims is not { } anims) continue;
            if (i < back.Count - 1) Parallel(anims.Respawn());
            else yield return anims.Respawn();
        }
        if (back.Count > 0) yield return Scaled(pauseDurationAfterRespawn);
    }
}
