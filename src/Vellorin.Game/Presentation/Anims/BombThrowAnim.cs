/*
 * Plays the caster's skill animation to its end, then throws one pooled bomb at each target that
 * is a tile on the visual board. The bombs fly together, and the routine ends with the last one.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Effects;
using Vellorin.Game.Presentation.Visuals;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation.Anims;

/// <summary>Bombs lobbed at the target tiles; their size tells how hard they hit.</summary>
public sealed class BombThrowAnim : ActionAnim
{
    public int smallBombMaxDamage = 1;
    public int mediumBombMaxDamage = 3;

    public override bool CanPlayAnim(GameAction animatedAction) => animatedAction is BombThrowAction;

    /// <summary>
    /// Both limits are inclusive: with the defaults, damage 1 gives a small bomb, 2 and 3 a medium
    /// one, and 4 or more a large one.
    /// </summary>
    public Template BombFor(int damage) =>
        damage <= smallBombMaxDamage ? EffectTemplates.SmallBomb : damage <= mediumBombMaxDamage ? EffectTemplates.MediumBomb : EffectTemplates.LargeBomb;

    public override IEnumerator PlayAnim(GameAction animatedAction)
    {
        var a = (BombThrowAction)animatedAction;
        if (!Visuals.IsUnit(a.casterSummonId)) yield break;
        var caster = Visuals.GetUnit(a.casterSummonId);
        if (caster.Anims is not null) yield return caster.Anims.Skill();
        var from = caster.Transform.Position + new Vector3(0, 0.5f, 0);
        // Filtered before the loop so that the last index, the one waited for, belongs to a real
        // tile.
        var targets = a.targetPositions.Where(Visuals.IsTile).ToList();
        for (int i = 0; i < targets.Count; i++)
        {
            var bomb = ObjectPooler.GetOrCreatePooledObject(BombFor(a.damage)).GetComponent<BombThrowVisuals>();
            if (bomb is null) continue;
            var to = Visuals.GetUnitSpot(targets[i]);
            // With three targets, two bombs start side by side and the third is waited for in the
            // same frame.
            if (i < targets.Count - 1) Parallel(bomb.Play(from, to));
            else yield return bomb.Play(from, to);
        }
    }
}
