/*
 * Tests how HandManager draws hands, both the online hand from a list of unit options and the
 * battalion hand with weights and level chances. UnitsData and RandomSource are replaced for the
 * length of a using scope, so draws are repeatable and the previous source returns afterwards.
 * Seeded randomness serves the statistical checks, and LastOfRange serves the test that follows
 * single draws.
 */
using Vellorin.Game.Server;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Server;

/// <summary>Online hands and battalion hands.</summary>
public sealed class HandManagerTests
{
    private static readonly UnitData[] Options = [.. Enumerable.Range(1, 5).Select(n => new UnitData { unitId = MatchCatalog.Id(0xe1, n), name = "Option" + n, baseHealthByLevel = [1, 2, 3, 4], baseAttackByLevel = [1, 2, 3, 4] })];
    private static readonly UnitsData Units = new(Options);

    /// <summary>Returns the highest value of each range (or the scripted floats) and remembers the ranges asked for.</summary>
    private sealed class LastOfRange(params float[] values) : IRandomGenerator
    {
        private int next;

        public List<int> Ranges { get; } = [];

        public int Range(int minInclusive, int maxExclusive)
        {
            Ranges.Add(maxExclusive);
            return maxExclusive - 1;
        }

        /// <summary>
        /// Scripted floats are handed out in turn and start over at the end; with none given the
        /// value is 1.
        /// </summary>
        public float Value() => values.Length == 0 ? 1f : values[next++ % values.Length];
    }

    /// <summary>
    /// The guarantee is limited by the number of options: with 7 guaranteed slots and 5 units, only
    /// the first 5 slots can differ. With 0 guaranteed, the distinctness check covers no slot.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 3)]
    [InlineData(8, 7, 5)]
    [InlineData(3, 0, 0)]
    public void OnlineHand_TheGuaranteedSlotsHoldDifferentUnits(int handSize, int guaranteed, int expectedDistinctSlots)
    {
        using var units = UnitsData.Use(Units);
        using var random = RandomSource.Use(RandomSource.CreateSeeded(handSize * 100 + guaranteed));
        var manager = new HandManager { unitOptions = [.. Options], NbOfUnitsInHand = (HandSize)handSize, guaranteedDifferentUnits = guaranteed };
        // Shows that the guarantee ends where it should. If every slot were drawn without
        // repetition, a hand of 5 from 5 units would never hold a repeat in the 200 draws.
        var seenRepeatAfterGuaranteed = false;
        for (int draw = 0; draw < 200; draw++)
        {
            List<UnitLogic> hand = manager.GetRandomHand(Factions.Enemy, 4);
            Assert.Equal(handSize, hand.Count);
            Assert.Equal(expectedDistinctSlots, hand.Take(expectedDistinctSlots).Select(u => u.UnitId).Distinct().Count());
            Assert.Equal(Enumerable.Range(0, handSize), hand.Select(u => u.RecruitmentPosition));
            Assert.All(hand, u => Assert.Equal((Factions.Enemy, BoardPosition.UndefinedPosition, 1, 4, 0, 0), (u.Faction, u.Position, u.Level, u.SummonTurnId, u.AttackModifier, u.HealthModifier)));
            Assert.Equal(handSize, hand.Select(u => u.SummonId).Distinct().Count());
            seenRepeatAfterGuaranteed |= hand.Select(u => u.UnitId).Distinct().Count() < handSize;
        }
        Assert.True(seenRepeatAfterGuaranteed);
    }

    [Fact]
    public void BattalionHand_WeightsCountAtLeastOnce_LevelsAreClamped()
    {
        using var units = UnitsData.Use(Units);
        var battalion = new Battalion();
        // Weights 0 and -2 both count as 1, so these units can still be drawn. Levels 0 and 7 lie
        // outside 1 to 4 and test the clamping.
        battalion.units.Add(new BattalionUnit(Options[0], level: 0, attackModifier: 1, healthModifier: 2, weight: 0));
        battalion.units.Add(new BattalionUnit(Options[1], level: 7, attackModifier: 0, healthModifier: 0, weight: -2));
        battalion.units.Add(new BattalionUnit(Options[2], level: 2, attackModifier: 0, healthModifier: 0, weight: 3));
        var random = new LastOfRange();
        using (RandomSource.Use(random))
        {
            List<UnitLogic> hand = HandManager.GetRandomHand(battalion, 4, null, 2);
            // Two draws without repetition from the three units, then draws from a pool of 1 + 1 + 3 entries.
            Assert.Equal([3, 2, 5, 5], random.Ranges);
            // The generator picks the last entry. Of 3 units that is Options[2], of the 2 left it
            // is Options[1], and entry 4 of the weighted pool is one of the three for Options[2],
            // twice.
            Assert.Equal([Options[2].unitId, Options[1].unitId, Options[2].unitId, Options[2].unitId], hand.Select(u => u.UnitId));
            Assert.Equal([0, 1, 2, 3], hand.Select(u => u.RecruitmentPosition));
            // The second slot holds Options[1], whose level 7 is cut to 4.
            Assert.Equal(4, hand[1].Level);
            Assert.All(hand, u => Assert.Equal((-1, Factions.Ally, BoardPosition.UndefinedPosition), (u.SummonTurnId, u.Faction, u.Position)));
        }
        UnitLogic low = HandManager.ToUnitLogic(battalion.units[0]);
        Assert.Equal((1, 1, 2), (low.Level, low.AttackModifier, low.HealthModifier));
    }

    /// <summary>
    /// Chances are 0 or 100, so the result does not depend on the seed. With all at 0, units keep
    /// the level 1 given in the battalion.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 0f, 2)]
    [InlineData(0f, 0f, 100f, 4)]
    [InlineData(0f, 0f, 0f, 1)]
    public void BattalionHand_LevelChances_RaiseEveryUnit(float level2, float level3, float level4, int expectedLevel)
    {
        using var units = UnitsData.Use(Units);
        using var random = RandomSource.Use(RandomSource.CreateSeeded(9));
        var battalion = new Battalion(new BattalionData { units = [new BattalionUnitData { unitData = Options[0], level = 1, weight = 1 }, new BattalionUnitData { unitData = Options[3], level = 1, weight = 2 }] });
        var chances = new RecruitsLevelChances { chancesToGetLevel2 = level2, chancesToGetLevel3 = level3, chancesToGetLevel4 = level4 };
        // The last argument is the number of draws without repetition; with 0, all six slots come
        // from the weighted pool.
        List<UnitLogic> hand = HandManager.GetRandomHand(battalion, 6, chances, 0);
        Assert.All(hand, u => Assert.Equal(expectedLevel, u.Level));
    }
}
