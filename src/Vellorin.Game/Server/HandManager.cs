using Vellorin.Rules.Model;

namespace Vellorin.Game.Server;

/// <summary>Draws the hands of an online match from its unit options, and hands from battalions for the other modes.</summary>
public sealed class HandManager : ServerComponent
{
    public List<UnitData> unitOptions = [];
    public HandSize NbOfUnitsInHand = HandSize.Five;
    /// <summary>Visual instances to prepare per option; used by the board visuals' pool, not by the rules.</summary>
    public int startPoolSizeForEachUnit;
    public int guaranteedDifferentUnits;

    /// <summary>
    /// An online hand: the first slots (as many as guaranteed, at most the number of options) hold
    /// different units, the others any option. Every unit is level 1 with a fresh summon id.
    /// </summary>
    public List<UnitLogic> GetRandomHand(Factions faction, int turnId)
    {
        var hand = new List<UnitLogic>();
        var indices = new List<int>();
        for (int i = 0; i < unitOptions.Count; i++) indices.Add(i);
        int guaranteed = Math.Min(guaranteedDifferentUnits, unitOptions.Count);
        for (int i = 0; i < guaranteed; i++)
        {
            int r = RandomSource.Range(0, indices.Count);
            hand.Add(GenerateUnit(unitOptions[indices[r]].unitId, faction, turnId));
            indices.RemoveAt(r);
        }
        for (int i = guaranteed; i < (int)NbOfUnitsInHand; i++)
        {
            int r = RandomSource.Range(0, unitOptions.Count);
            hand.Add(GenerateUnit(unitOptions[r].unitId, faction, turnId));
        }
        for (int i = 0; i < hand.Count; i++) hand[i].RecruitmentPosition = i;
        return hand;
    }

    public UnitLogic GenerateUnit(string unitId, Factions faction, int turnId) =>
        new(unitId, IdSource.NewId(), turnId, faction, BoardPosition.UndefinedPosition, 1, 0, 0);

    /// <summary>
    /// A hand drawn from a battalion: the first slots without repetition, the others from the pool where
    /// each entry counts as often as its weight (at least once); levels raised by the chances when given.
    /// </summary>
    public static List<UnitLogic> GetRandomHand(Battalion battalion, int unitsInHand, RecruitsLevelChances? recruitsLevelChances, int guaranteedDifferentUnits)
    {
        var pool = new List<BattalionUnit>();
        foreach (BattalionUnit unit in battalion.units)
        {
            for (int w = 0; w < Math.Max(1, unit.Weight); w++) pool.Add(unit);
        }
        var indices = new List<int>();
        for (int i = 0; i < battalion.units.Count; i++) indices.Add(i);
        int guaranteed = Math.Min(guaranteedDifferentUnits, battalion.units.Count);
        var hand = new List<UnitLogic>();
        for (int i = 0; i < guaranteed; i++)
        {
            int r = RandomSource.Range(0, indices.Count);
            UnitLogic unit = ToUnitLogic(battalion.units[indices[r]]);
            unit.RecruitmentPosition = i;
            hand.Add(unit);
            indices.RemoveAt(r);
        }
        for (int j = 0; j < unitsInHand - guaranteed; j++)
        {
            int r = RandomSource.Range(0, pool.Count);
            UnitLogic unit = ToUnitLogic(pool[r]);
            unit.RecruitmentPosition = guaranteed + j;
            hand.Add(unit);
        }
        if (recruitsLevelChances is not null)
        {
            foreach (UnitLogic unit in hand) unit.SetLevel(Math.Max(unit.Level, recruitsLevelChances.GetRandomLevel()));
        }
        return hand;
    }

    public static UnitLogic ToUnitLogic(BattalionUnit battalionUnit) =>
        new(battalionUnit.UnitData.unitId, IdSource.NewId(), -1, Factions.Ally, BoardPosition.UndefinedPosition,
            Math.Clamp(battalionUnit.Level, UnitData.MinLevel, UnitData.MaxLevel), battalionUnit.AttackModifier, battalionUnit.HealthModifier);
}
