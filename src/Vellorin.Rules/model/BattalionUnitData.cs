namespace Vellorin.Rules.Model;

/// <summary>One weighted entry of a battalion: a unit type offered at a level with modifiers.</summary>
public sealed class BattalionUnitData
{
    public UnitData unitData = new();
    public int level = 1;
    public int attackModifier;
    public int healthModifier;
    public int weight = 1;

    public BattalionUnitData Clone() => new()
    {
        unitData = unitData,
        level = level,
        attackModifier = attackModifier,
        healthModifier = healthModifier,
        weight = weight,
    };
}
