namespace Vellorin.Rules.Battle;

/// <summary>
/// One spell slot of one unit, the key under which the battle counts its uses. Holds the three parts of
/// the text key "unit_ability_index" (<see cref="Battler.GetUnitAbilityId"/>); summon ids hold no
/// underscore, so two slots are equal exactly when their text keys are.
/// </summary>
public readonly record struct SpellSlot(string UnitId, string AbilityId, int Index)
{
    public override string ToString() => Battler.GetUnitAbilityId(UnitId, AbilityId, Index);
}
