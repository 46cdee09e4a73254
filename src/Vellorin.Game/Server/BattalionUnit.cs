/*
 * Holds a unit's level, modifiers and draw weight until HandManager.ToUnitLogic builds a UnitLogic
 * from them.
 */
using Vellorin.Rules.Model;

namespace Vellorin.Game.Server;

/// <summary>One weighted entry of a battalion at run time, copied from its data asset.</summary>
public sealed class BattalionUnit
{
    public BattalionUnit(UnitData unitData, int level, int attackModifier, int healthModifier, int weight)
    {
        UnitData = unitData;
        Level = level;
        AttackModifier = attackModifier;
        HealthModifier = healthModifier;
        Weight = weight;
    }

    public BattalionUnit(BattalionUnitData data)
        : this(data.unitData, data.level, data.attackModifier, data.healthModifier, data.weight)
    {
    }

    public UnitData UnitData { get; set; }

    /// <summary>
    /// Stored unchecked; ToUnitLogic clamps it to UnitData.MinLevel..MaxLevel.
    /// </summary>
    public int Level { get; set; }

    public int AttackModifier { get; set; }

    public int HealthModifier { get; set; }

    /// <summary>
    /// Slots in HandManager's pool for the draws after the guaranteed ones; below 1 counts as 1, so
    /// weights 3 and 0 give 3 slots and 1.
    /// </summary>
    public int Weight { get; set; }
}
