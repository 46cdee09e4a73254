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

    /// <summary>
    /// Hand units for the entries, in order: a new summon id, summon turn -1, Ally, no tile, the level clamped
    /// to 1..4, the entry's modifiers, and the entry's index as its hand slot.
    /// </summary>
    public static List<UnitLogic> ToUnitLogics(List<BattalionUnitData> units)
    {
        var hand = new List<UnitLogic>(units.Count);
        for (int i = 0; i < units.Count; i++)
        {
            BattalionUnitData entry = units[i];
            hand.Add(new UnitLogic(entry.unitData.unitId, IdSource.NewId(), -1, Factions.Ally, BoardPosition.UndefinedPosition, Math.Clamp(entry.level, UnitData.MinLevel, UnitData.MaxLevel), entry.attackModifier, entry.healthModifier)
            {
                RecruitmentPosition = i,
            });
        }
        return hand;
    }
}
