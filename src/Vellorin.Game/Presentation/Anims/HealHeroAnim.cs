/*
 * Writes the health carried by the action into the hero's text, then yields one frame. The value
 * is the new total, not an amount to add.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation.Anims;

/// <summary>A healed hero shows its new health.</summary>
public sealed class HealHeroAnim : ActionAnim
{
    public override bool CanPlayAnim(GameAction animatedAction) => animatedAction is HealHeroAction;

    public override IEnumerator PlayAnim(GameAction animatedAction)
    {
        var a = (HealHeroAction)animatedAction;
        // A side with no hero figure is skipped.
        Visuals.GetHeroTile(a.heroFaction).Hero?.UpdateHealthText(a.NewHeroHp);
        yield return null;
    }
}
