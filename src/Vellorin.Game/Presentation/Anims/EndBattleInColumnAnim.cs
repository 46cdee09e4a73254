/*
 * Holds for a short scaled time, then resets the tiles whose x equals the column that fought.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation.Anims;

/// <summary>The column that fought goes back to its regular look.</summary>
public sealed class EndBattleInColumnAnim : ActionAnim
{
    public float animDuration = 0.2f;

    public override bool CanPlayAnim(GameAction animatedAction) => animatedAction is EndBattleInColumnAction;

    public override IEnumerator PlayAnim(GameAction animatedAction)
    {
        int column = ((EndBattleInColumnAction)animatedAction).columnIndex;
        // The wait comes before the reset, so the column keeps its battle look a little longer
        // instead of losing it at once.
        yield return Scaled(animDuration);
        foreach (var tile in Visuals.GetTiles()) if (tile.position.x == column) tile.SetDefaultLook();
    }
}
