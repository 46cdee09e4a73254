using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Battle;

/// <summary>A bomb on the opposing hero; the hero dies when its health falls below 1.</summary>
public sealed class BombThrowAtHeroAbility : Ability
{
    public int damage;

    public override bool Trigger(string summonId, ActionStack actionStack)
    {
        BoardState board = actionStack.BoardState;
        if (!board.unitsBySummonId.TryGetValue(summonId, out UnitLogic? caster)) return false;
        Factions target = FactionHelper.GetOpposingFaction(caster.Faction);
        actionStack.Append([new BombThrowAtHeroAction(summonId, target, damage), new DamageHeroAction(target, damage)]);
        if (board.GetHero(target).CurrentHp < 1) actionStack.Append(new HeroDieAction(target));
        return true;
    }
}
