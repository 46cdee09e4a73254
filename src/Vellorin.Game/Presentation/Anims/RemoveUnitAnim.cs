/*
 * Gathers the figures to respawn and those to remove for good, vanishes them together, then
 * deletes the second group and sends the first to the graveyard. Tile looks are reset last.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Visuals;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation.Anims;

/// <summary>At the end of a battle every figure vanishes: to the graveyard to come back, or for good.</summary>
public sealed class RemoveUnitAnim : ActionAnim
{
    public override bool CanPlayAnim(GameAction animatedAction) => animatedAction is RemoveUnitsAction;

    public override IEnumerator PlayAnim(GameAction animatedAction)
    {
        var a = (RemoveUnitsAction)animatedAction;
        if (a.toRespawn.Count == 0 && a.toRemovePermanently.Count == 0) yield break;
        var vanishing = new List<UnitVisual>();
        foreach (var id in a.toRespawn) if (Visuals.unitsBySummonId.TryGetValue(id, out var u)) vanishing.Add(u);
        var removed = new List<UnitVisual>();
        foreach (var id in a.toRemovePermanently)
        {
            // A unit lost for good may already lie in the graveyard. It has no figure on the board
            // to vanish, so it is taken out and revoked at once.
            if (Visuals.unitsBySummonId.TryGetValue(id, out var u)) { vanishing.Add(u); removed.Add(u); }
            else if (Visuals.IsInGraveyard(id)) Visuals.RemoveFromGraveyard(id).Revoke();
        }
        for (int i = 0; i < vanishing.Count; i++)
        {
            if (vanishing[i].Anims is not { } anims) continue;
            // With three figures, two vanish in parallel and the third is waited for, so the
            // clean-up below follows the motion.
            if (i < vanishing.Count - 1) Parallel(anims.Vanish());
            else yield return anims.Vanish();
        }
        foreach (var u in removed)
        {
            u.RemoveAllPermanentVisualEffects();
            Visuals.RemoveUnit(u.SummonId);
        }
        // Ids are looked up again here; one with no figure on the board is passed over.
        foreach (var id in a.toRespawn)
            if (Visuals.unitsBySummonId.TryGetValue(id, out var u)) Visuals.SendToGraveyard(u);
        foreach (var tile in Visuals.GetTiles()) tile.SetDefaultLook();
    }
}
