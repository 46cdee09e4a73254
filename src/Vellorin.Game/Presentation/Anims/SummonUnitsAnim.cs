/*
 * Places the figure of each summon action and plays the summon motions, treating a single summon
 * as a group of one. SummonAll is static and takes its board and owner as arguments, so it does
 * not depend on an instance of this anim.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Visuals;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation.Anims;

/// <summary>Figures appear on their tiles; the members of a group appear together.</summary>
public sealed class SummonUnitsAnim : ActionAnim
{
    public override bool CanPlayAnim(GameAction animatedAction) => animatedAction is SummonUnitAction or SummonUnitsAction;

    public override IEnumerator PlayAnim(GameAction animatedAction)
    {
        var summons = animatedAction is SummonUnitsAction group ? group.actions : [(SummonUnitAction)animatedAction];
        // An interval of 0 starts the whole group in the same frame.
        yield return SummonAll(Board, this, summons, 0f);
    }

    /// <summary>Places every figure and plays their summons, <paramref name="interval"/> seconds apart, waiting for the last.</summary>
    public static IEnumerator SummonAll(Board board, Component owner, IReadOnlyList<SummonUnitAction> summons, float interval)
    {
        for (int i = 0; i < summons.Count; i++)
        {
            var a = summons[i];
            var unit = UnitFigures.Place(board, a);
            var attacking = board.Logic is null ? Factions.None : board.ActiveState.AttackingFaction;
            // The tile look changes only for an ally summoned outside combat while a faction is
            // attacking. With no board logic, attacking is None and the tile is left alone.
            if (a.faction == Factions.Ally && !a.isDuringCombat && attacking != Factions.None)
                board.Visuals.GetTile(a.position).SetLook(a.faction, attacking);
            if (unit.Anims is null) continue;
            // With three summons and an interval of 0.2, starts fall at 0, 0.2 and 0.4 seconds
            // before scaling, and only the last is waited for.
            if (i < summons.Count - 1)
            {
                owner.StartRoutine(unit.Anims.Summon());
                if (interval > 0f) yield return board.Anims.Scaled(interval);
            }
            else
            {
                yield return unit.Anims.Summon();
            }
        }
    }
}
