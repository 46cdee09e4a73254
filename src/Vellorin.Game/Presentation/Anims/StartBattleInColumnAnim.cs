/*
 * Emphasizes the tiles whose x equals the fighting column, resets the others, then holds for a
 * scaled time so the change can be seen before the sequence goes on.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation.Anims;

/// <summary>The column that fights now lights up.</summary>
public sealed class StartBattleInColumnAnim : ActionAnim
{
    public float animDuration = 0.3f;

    public override bool CanPlayAnim(GameAction animatedAction) => animatedAction is StartBattleInColumnAction;

    public override IEnumerator PlayAnim(GameAction animatedAction)
    {
        int column = ((StartBattleInColumnAction)animatedAction).columnIndex;
        foreach (var tile in Visuals.GetTiles())
        {
            if (tile.position.x == column) tile.Emphasize();
            else tile.SetDefaultLook();
        }
        yield return Scaled(animDuration);
    }
}
