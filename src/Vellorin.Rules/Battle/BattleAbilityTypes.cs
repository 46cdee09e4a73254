using Vellorin.Rules.Model;

namespace Vellorin.Rules.Battle;

/// <summary>Registers the battle's ability types under the "type" names that data files write.</summary>
public static class BattleAbilityTypes
{
    /// <summary>Every ability type the battle knows, by data-file name.</summary>
    public static IReadOnlyList<(string Name, Type Type)> All { get; } =
    [
        (nameof(ModifyStatsAbility), typeof(ModifyStatsAbility)),
        (nameof(MoveForwardAbility), typeof(MoveForwardAbility)),
        (nameof(FrontAttackAbility), typeof(FrontAttackAbility)),
        (nameof(AttackWithCollateralDamageAbility), typeof(AttackWithCollateralDamageAbility)),
        (nameof(DiePermanentlyAbility), typeof(DiePermanentlyAbility)),
        (nameof(BombThrowAbility), typeof(BombThrowAbility)),
        (nameof(BombThrowAtHeroAbility), typeof(BombThrowAtHeroAbility)),
        (nameof(IceSpikesAbility), typeof(IceSpikesAbility)),
        (nameof(CroiseFlammesSkill), typeof(CroiseFlammesSkill)),
        (nameof(CameleonAbility), typeof(CameleonAbility)),
        (nameof(DevorameSpell), typeof(DevorameSpell)),
        (nameof(TacticienSkill), typeof(TacticienSkill)),
    ];

    /// <summary>Registers them all; calling it again is harmless.</summary>
    public static void Register()
    {
        foreach ((string name, Type type) in All) Ability.Types.Register(name, type);
    }
}
