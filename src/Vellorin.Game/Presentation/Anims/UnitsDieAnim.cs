/*
 * Plays the death motions of the listed units together, clears the selection, then sends each
 * figure to the graveyard and resets its tile.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Visuals;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation.Anims;

/// <summary>Units fall and their figures go to the graveyard until they come back.</summary>
public sealed class UnitsDieAnim : ActionAnim
{
    public override bool CanPlayAnim(GameAction animatedAction) => animatedAction is UnitsDieAction;

    public override IEnumerator PlayAnim(GameAction animatedAction)
    {
        var deaths = ((UnitsDieAction)animatedAction).unitDieActions;
        var dying = new List<UnitVisual>(deaths.Count);
        // Units without a figure on the board are skipped.
        foreach (var d in deaths) if (Visuals.IsUnit(d.summonId)) dying.Add(Visuals.GetUnit(d.summonId));
        for (int i = 0; i < dying.Count; i++)
        {
            if (dying[i].Anims is not { } anims) continue;
            // With three deaths, two run in parallel and the third is waited for.
            if (i < dying.Count - 1) Parallel(anims.Die());
            else yield return anims.Die();
        }
        Visuals.UnselectAll();
        foreach (var unit in dying)
        {
            // The tile is looked up while the unit still stands on it, before the graveyard takes
            // the figure.
            var tile = Visuals.IsTile(unit.Position) ? Visuals.GetTile(unit.Position) : null;
            unit.Focus?.Unfocus();
            unit.Unselect();
            // Checked again after the wait, so only a unit still on the board is sent.
            if (Visuals.unitsBySummonId.ContainsKey(unit.SummonId)) Visuals.SendToGraveyard(unit);
            tile?.SetDefaultLook();
        }
    }
}
