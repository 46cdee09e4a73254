/*
 * Checks the unit and hero model: stats by level, health and damage, copying, hero power counts,
 * awakening turns and random recruit levels. Units come from the shared entries of TestCatalog,
 * mostly through the Soldier helper, while heroes are built inside the tests. A test usually
 * changes one object and then reads both it and its copy, source or catalog entry, so state that
 * leaks between them shows up. The awakening and tier tests call static functions of the turn
 * number and need no hero. The random level test swaps in a scripted random source for the length
 * of a using block, which makes the draws predictable.
 */
using Vellorin.Rules.Model;
using Vellorin.Rules.Tests.Support;

namespace Vellorin.Rules.Tests;

public class UnitAndHeroTests
{
    /// <summary>
    /// The last two values, 0 and 9, lie outside the levels 1 to 4 and exercise the fallback text.
    /// </summary>
    private static readonly int[] Levels = [1, 2, 3, 4, 0, 9];

    /// <summary>
    /// Builds a new unit on each call, so a test can change its numbers or absorb other units
    /// without touching another test's soldier.
    /// </summary>
    private static UnitLogic Soldier(int level = 1) =>
        new(TestCatalog.Soldier.unitId, "s", 2, Factions.Ally, new BoardPosition(1, 1), level, 0, 0);

    /// <summary>
    /// A level below 1 becomes 1 and one above 4 becomes 4, and the base numbers are those of the
    /// clamped level: asking for 7 gives level 4 with health 8 and attack 4.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 2, 1)]
    [InlineData(1, 1, 2, 1)]
    [InlineData(3, 3, 6, 3)]
    [InlineData(7, 4, 8, 4)]
    public void ConstructorClampsTheLevelAndTakesBaseNumbers(int level, int expectedLevel, int health, int attack)
    {
        UnitLogic unit = Soldier(level);
        Assert.Equal((expectedLevel, health, attack), (unit.Level, unit.Health, unit.Attack));
        // There is a spell list for each of the four levels whatever level the unit starts at, so
        // code may add to a level the unit has not reached.
        Assert.Equal([1, 2, 3, 4], unit.SpellsByLevel.Keys);
        // -1 is the value for a unit that holds no recruitment slot.
        Assert.Equal(-1, unit.RecruitmentPosition);
        // One assertion covers four flags: the chain of ORs is true as soon as one of them starts
        // out set.
        Assert.False(unit.IsTemporary || unit.IsLocked || unit.CanWithdraw || unit.CanFusion);
        Assert.Same(TestCatalog.Walk, unit.MoveAbility);
        Assert.Same(TestCatalog.Strike, unit.DuelAbility);
    }

    [Fact]
    public void SpellListsAreTheUnitsOwn()
    {
        // The spell is granted through the list GetCurrentSpells returns, so this also needs that
        // list to be the unit's live one and not a snapshot.
        var scout = new UnitLogic(TestCatalog.Scout.unitId, "x", 0, Factions.Ally, default, 1, 0, 0);
        scout.GetCurrentSpells().Add(TestCatalog.SpellB);
        // The catalog entry is shared by the tests; if the constructor kept its list instead of
        // copying it, the grant would appear here.
        Assert.Equal([TestCatalog.SpellA], TestCatalog.Scout.spellsAtLevel1);
        Assert.Equal([TestCatalog.SpellA, TestCatalog.SpellB], scout.GetCurrentSpells());
        // Units of one type start from the same lists: another made now has none of the first one's grant.
        var other = new UnitLogic(TestCatalog.Scout.unitId, "y", 0, Factions.Ally, default, 1, 0, 0);
        Assert.Equal([TestCatalog.SpellA], other.GetCurrentSpells());
        // The same check for a level the unit is not at: neither a unit made later nor the scout
        // made earlier may see SpellC.
        other.SpellsByLevel[2].Add(TestCatalog.SpellC);
        Assert.Empty(new UnitLogic(TestCatalog.Scout.unitId, "z", 0, Factions.Ally, default, 1, 0, 0).SpellsByLevel[2]);
        Assert.Empty(scout.SpellsByLevel[2]);
    }

    // A copy and its source (and a copy of the copy) count uses and picks each on their own.
    [Fact]
    public void HeroCopiesCountPowerUsesApart()
    {
        var hero = new HeroLogic();
        // The outer key is the power's id, the inner key is the second argument of
        // IncrementHeroPowerUsage, and the value counts the uses under that key.
        hero.HeroPowerUsage["p"] = new OrderedSlotMap<int, int> { [1] = 1 };
        hero.HeroPowerUsage["q"] = new OrderedSlotMap<int, int>();
        hero.HeroPowerPicks["p"] = 1;
        HeroLogic copy = hero.Clone();
        // Taken before the increments below, so it must keep the starting state, p[1x1] q[] with 1
        // pick, whatever happens to the hero and to the first copy.
        HeroLogic copyOfCopy = copy.Clone();
        copy.IncrementHeroPowerUsage("p", 1);
        copy.IncrementHeroPowerUsage("q", 2);
        copy.IncrementHeroPowerUsage("q", 2);
        hero.IncrementHeroPowerUsage("q", 3);
        copy.HeroPowerPicks["p"] = 5;
        // Taken after the first copy has changed, so it starts from p[1x2] q[2x2] with 5 picks and
        // then adds its own use under key 4.
        HeroLogic late = copy.Clone();
        late.IncrementHeroPowerUsage("p", 4);

        // Writes the counts as text, so one comparison covers keys, order and values: p[1x2,4x1]
        // means that power p was used twice under key 1 and once under key 4.
        static string Counts(HeroLogic h) =>
            string.Join(' ', h.HeroPowerUsage.Select(e => e.Key + "[" + string.Join(',', e.Value.Select(t => t.Key + "x" + t.Value)) + "]"))
            + " picks " + h.GetHeroPowerPicks("p");
        Assert.Equal("p[1x1] q[3x1] picks 1", Counts(hero));
        Assert.Equal("p[1x2] q[2x2] picks 5", Counts(copy));
        Assert.Equal("p[1x1] q[] picks 1", Counts(copyOfCopy));
        Assert.Equal("p[1x2,4x1] q[2x2] picks 5", Counts(late));
        // An increment does not create the outer entry: a power id that was not put in
        // HeroPowerUsage first is an error.
        Assert.Throws<KeyNotFoundException>(() => copyOfCopy.IncrementHeroPowerUsage("r", 1));
    }

    /// <summary>
    /// Life depends on the sum of the base part and the modifier, not on either alone: -2 + 5 = 3
    /// is alive although the base is negative, and 3 - 3 = 0 is dead.
    /// </summary>
    [Theory]
    [InlineData(3, -3, false)]
    [InlineData(-2, 5, true)]
    [InlineData(1, 0, true)]
    [InlineData(0, 0, false)]
    public void AliveWhenFullHealthIsPositive(int health, int modifier, bool alive)
    {
        UnitLogic unit = Soldier();
        unit.Health = health;
        unit.HealthModifier = modifier;
        Assert.Equal(alive, unit.IsAlive());
        Assert.Equal(!alive, unit.IsDead());
    }

    [Fact]
    public void DamageComesOffTheBasePartAndLevelsResetIt()
    {
        UnitLogic unit = Soldier();
        unit.Health = 2;
        unit.IncreaseHealth(3);
        unit.IncreaseAttack(-2);
        // The bonus does not absorb damage. The base goes from 2 to 2 - 4 = -2, the modifier stays
        // 3, and full health is -2 + 3 = 1, so the unit survives.
        unit.TakeDamage(4);
        Assert.Equal((-2, 3, 1), (unit.Health, unit.HealthModifier, unit.FullHealth));
        // A level change replaces the base numbers, wiping the damage, but keeps the modifiers:
        // health becomes 4 with +3, attack 2 with -2, which makes a full attack of 0.
        unit.SetLevel(2);
        Assert.Equal((2, 4, 3, 2, -2, 0), (unit.Level, unit.Health, unit.HealthModifier, unit.Attack, unit.AttackModifier, unit.FullAttack));
    }

    [Fact]
    public void MissingBaseNumbersRaiseTheDataErrors()
    {
        // Building this unit at level 3 works; its data runs out at level 4, so the error appears
        // at the level change.
        var unit = new UnitLogic(TestCatalog.Broken.unitId, "b", 0, Factions.Ally, default, 3, 0, 0);
        var e = Assert.Throws<InvalidOperationException>(() => unit.SetLevel(4));
        Assert.Equal($"No base attack for unit {TestCatalog.Broken.unitId}/Broken at level 4", e.Message);
        e = Assert.Throws<InvalidOperationException>(() => TestCatalog.Broken.GetBaseHealth(5));
        Assert.Equal($"No base health for unit {TestCatalog.Broken.unitId}/Broken at level 5", e.Message);
        // A level of 0 is rejected as an argument, a different exception from the one for a level
        // whose number is missing in the data.
        Assert.Throws<ArgumentOutOfRangeException>(() => TestCatalog.Soldier.GetBaseHealth(0));
        var missing = Assert.Throws<ArgumentException>(() => new UnitLogic("nope", "n", 0, Factions.Ally, default, 1, 0, 0));
        Assert.Equal("No unit data for id: nope", missing.Message);
        // Assigning Level directly skips the clamping of the constructor, and the lookup of the
        // spell list then fails because there is no key 9.
        unit.Level = 9;
        Assert.Throws<KeyNotFoundException>(() => unit.GetCurrentSpells());
    }

    [Fact]
    public void CloneCopiesEverythingButTheHandSlotAndSharesAbsorbedUnits()
    {
        UnitLogic unit = Soldier(2);
        unit.RecruitmentPosition = 3;
        unit.IsLocked = unit.IsTemporary = unit.CanFusion = true;
        unit.absorbedUnits.Add(Soldier());
        UnitLogic copy = unit.Clone();
        // The source sits in slot 3, but the copy starts without a slot, so two units do not claim
        // the same one.
        Assert.Equal(-1, copy.RecruitmentPosition);
        Assert.True(copy.IsLocked && copy.IsTemporary && copy.CanFusion && !copy.CanWithdraw);
        Assert.Equal((unit.SummonId, unit.SummonTurnId, unit.Position, unit.Level, unit.Health), (copy.SummonId, copy.SummonTurnId, copy.Position, copy.Level, copy.Health));
        // The list is new but its elements are shared: absorbing another unit later affects one
        // side, while changing an already absorbed unit shows on both.
        Assert.NotSame(unit.absorbedUnits, copy.absorbedUnits);
        Assert.Same(unit.absorbedUnits[0], copy.absorbedUnits[0]);
        Assert.Same(unit.descriptionsByLevel, copy.descriptionsByLevel);
    }

    [Fact]
    public void AbsorbedUnitsFlattenDepthFirst()
    {
        UnitLogic a = Soldier(), b = Soldier(), c = Soldier(), d = Soldier(), root = Soldier();
        a.SummonId = "a"; b.SummonId = "b"; c.SummonId = "c"; d.SummonId = "d";
        b.absorbedUnits.Add(c);
        a.absorbedUnits.Add(b);
        // The tree is root holding a and d, a holding b, and b holding c. Depth first, parent
        // before child, gives a b c d; going breadth first would give a d b c.
        root.absorbedUnits.AddRange([a, d]);
        Assert.Equal("a b c d", string.Join(' ', root.AbsorbedUnits.Select(u => u.SummonId)));
    }

    [Fact]
    public void DescriptionsPickLevelFourForEveryOtherLevel()
    {
        // Level 4 doubles as the default, so the out-of-range levels 0 and 9 yield L4 instead of
        // an exception.
        var texts = new UnitDescriptionsByLevel { level1 = new("Units", "L1"), level2 = new("Units", "L2"), level3 = new("Units", "L3"), level4 = new("Units", "L4") };
        Assert.Equal("L1 L2 L3 L4 L4 L4", string.Join(' ', Levels.Select(texts.Get)));
    }

    [Fact]
    public void AwakeningCountdownAndEdges()
    {
        // The result is the number of turns left until the next awakening, 0 on the turn itself.
        // With a first awakening on turn 3 and an interval of 3, turn 4 gives 2 because the next
        // one is turn 6.
        Assert.Equal([2, 1, 0, 2, 1, 0, 2], Enumerable.Range(1, 7).Select(t => HeroLogic.GetNextAwakening(3, 3, t)));
        // A first turn below 1 means there is no awakening to count down to, reported as -1.
        Assert.Equal(-1, HeroLogic.GetNextAwakening(0, 3, 5));
        Assert.Equal(-1, HeroLogic.GetNextAwakening(-2, 3, 5));
        Assert.Equal([0, 0, 0], Enumerable.Range(1, 3).Select(t => HeroLogic.GetNextAwakening(1, 1, t)));
    }

    /// <summary>
    /// The rows follow (turn - first) % interval == 0: turn 9 gives 6 % 3 = 0 and awakens, turn 4
    /// gives 1 % 3 = 1 and does not.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 0, true)] // a multiple of the interval before the first turn: no lower bound
    [InlineData(3, 3, 4, false)]
    [InlineData(3, 3, 3, true)]
    [InlineData(3, 3, 9, true)]
    [InlineData(3, 3, 1, false)] // remainder -2
    [InlineData(5, 2, 1, true)] // remainder -4 % 2 = 0
    [InlineData(3, 0, 7, true)] // an interval below 1 counts as 1
    public void ShouldAwakenUsesTruncatedRemainders(int first, int interval, int turn, bool expected) =>
        Assert.Equal(expected, HeroLogic.ShouldAwaken(first, interval, turn));

    [Fact]
    public void PowerTierRisesEveryIntervalUpToThree()
    {
        // The tier is 1 + (turn - first) / interval, capped at 3. Turn 6 gives 1 + 3 / 3 = 2, turn
        // 9 gives 3, and turn 12 would give 4 without the cap.
        Assert.Equal([1, 1, 1, 1, 1, 2, 2, 2, 3, 3, 3, 3], Enumerable.Range(1, 12).Select(t => HeroLogic.GetPowerTier(3, 3, t)));
        Assert.Equal(1, HeroLogic.GetPowerTier(3, 3, 1)); // -2 / 3 truncates to 0
        Assert.Equal(0, HeroLogic.GetPowerTier(3, 3, 0)); // no lower clamp
        Assert.Equal(-1, HeroLogic.GetPowerTier(3, 3, -3));
    }

    /// <summary>
    /// Adds nothing to HeroPower, so the tests control a power through its id and handlesMultiPicks
    /// alone.
    /// </summary>
    private sealed class Power : HeroPower
    {
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void AddingAPowerTwice(bool multiPick, int entries)
    {
        var hero = new HeroLogic(Factions.Ally, TestCatalog.Hero, "h", 4, 10);
        var power = new Power { id = "p", handlesMultiPicks = multiPick };
        hero.AddHeroPower(power);
        hero.IncrementHeroPowerUsage("p", 1);
        // With multi-picks the second add keeps the single entry and its usage. Without them it
        // adds a second entry and starts the usage for that id afresh. The pick count reaches 2
        // both ways.
        hero.AddHeroPower(power);
        Assert.Equal(entries, hero.HeroPowers.Count);
        Assert.Equal(2, hero.GetHeroPowerPicks("p"));
        Assert.Equal(0, hero.GetHeroPowerPicks("other"));
        Assert.Equal(multiPick ? 1 : 0, hero.HeroPowerUsage["p"].Count);
        Assert.Throws<KeyNotFoundException>(() => hero.IncrementHeroPowerUsage("other", 1));
        hero.IncrementHeroPowerUsage("p", 1);
        hero.IncrementHeroPowerUsage("p", 1);
        // The use recorded before the second add survives only with multi-picks: 1 + 2 = 3 against
        // 0 + 2 = 2.
        Assert.Equal(multiPick ? 3 : 2, hero.HeroPowerUsage["p"][1]);
    }

    [Fact]
    public void HeroHealthRecruitsAndClone()
    {
        var hero = new HeroLogic(Factions.Enemy, TestCatalog.ShortHero, "h", 2, 10);
        Assert.Equal((TestCatalog.ShortHero.heroId, 2, 10, 0), (hero.HeroId, hero.SummonRange, hero.CurrentHp, hero.RemainingRecruitsThisTurn));
        hero.TakeDamage(12);
        // Damage alone does not make a hero dead, even beyond its health; the caller has to follow
        // it with MarkAsDead.
        Assert.False(hero.IsDead);
        hero.MarkAsDead();
        // Health is not floored at 0: 10 - 12 = -2, so healing 1 leaves -1 and the hero stays
        // dead, and healing 2 more reaches 1 and revives it.
        hero.Heal(1);
        Assert.True(hero.IsDead);
        hero.Heal(2);
        Assert.False(hero.IsDead);
        hero.RecruitsPerTurnModifier = 1;
        // A new hero has 0 recruits left until this call fills them, and the modifier must be set
        // before it to count for the turn.
        hero.ResetRecruits();
        Assert.Equal((3, 3), (hero.RemainingRecruitsThisTurn, hero.RecruitsPerTurn));
        // Five removals from three recruits must stop at 0 and not go negative.
        for (int i = 0; i < 5; i++) hero.RemoveOneRecruit();
        Assert.False(hero.CanRecruit());
        Assert.Equal(0, hero.RemainingRecruitsThisTurn);

        hero.AddHeroPower(new Power { id = "p" });
        hero.IncrementHeroPowerUsage("p", 4);
        hero.RecruitsLevelChances.chancesToGetLevel3 = 25;
        // The copy's usage, level chances and power list are changed next, and the original is
        // read afterwards to prove that none of the three is shared.
        HeroLogic copy = hero.Clone();
        copy.IncrementHeroPowerUsage("p", 4);
        copy.RecruitsLevelChances.chancesToGetLevel3 = 50;
        copy.HeroPowers.Clear();
        Assert.Equal(1, hero.HeroPowerUsage["p"][4]);
        Assert.Equal(2, copy.HeroPowerUsage["p"][4]);
        Assert.Equal(25, hero.RecruitsLevelChances.chancesToGetLevel3);
        Assert.Single(hero.HeroPowers);
        Assert.Equal((hero.faction, hero.SummonId, hero.CurrentHp, hero.recruitsPerTurn, hero.SummonRange), (copy.faction, copy.SummonId, copy.CurrentHp, copy.recruitsPerTurn, copy.SummonRange));
    }

    /// <summary>
    /// Levels are tried from 4 down to 2, one draw each, and a level wins when draw * 100 is
    /// strictly below its chance. With 40 % for level 2, a draw of 0.39 gives level 2 and 0.4 falls
    /// through to level 1. A draw of 0 does not win a chance of 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, new[] { 0f, 0f, 0f }, 1, 3)]
    [InlineData(0, 0, 100, new[] { 0.99f }, 4, 1)]
    [InlineData(0, 0, 100, new[] { 1f, 1f, 1f }, 1, 3)] // a first draw of exactly 1.0 misses even 100 %
    [InlineData(0, 30, 0, new[] { 0.5f, 0.2f }, 3, 2)]
    [InlineData(40, 30, 0, new[] { 0.5f, 0.5f, 0.39f }, 2, 3)]
    [InlineData(40, 30, 0, new[] { 0.5f, 0.5f, 0.4f }, 1, 3)]
    public void RandomLevelDrawsOnlyWhatItNeeds(float l2, float l3, float l4, float[] draws, int level, int drawn)
    {
        var chances = new RecruitsLevelChances { chancesToGetLevel2 = l2, chancesToGetLevel3 = l3, chancesToGetLevel4 = l4 };
        var random = new ScriptedRandom(draws);
        // GetRandomLevel takes no random source as an argument, so the scripted one is installed
        // around the call.
        using (RandomSource.Use(random))
        {
            Assert.Equal(level, chances.GetRandomLevel());
        }
        // The number of draws matters as well as the level: a win at level 4 must stop after one,
        // or later draws from the same source would shift.
        Assert.Equal(drawn, random.ValuesDrawn);
        Assert.Equal(l3, chances.Clone().chancesToGetLevel3);
    }
}
