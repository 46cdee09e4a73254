/*
 * Checks the data side of the rules: lookups by id, the two players' static data, hero power
 * texts, and the conversion of presets and battalion entries into actions and units. The
 * registries are read through static methods that answer from the catalogue in use, so a test
 * which installs its own does so in a using block. Random numbers, ids and log lines also go
 * through replaceable sources, which lets tests capture messages or fix the ids they expect.
 */
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Rules.Tests.Support;

namespace Vellorin.Rules.Tests;

public class CatalogueTests
{
    /// <summary>
    /// Adds nothing to HeroPower, so the texts checked below come from the base class alone.
    /// </summary>
    private sealed class Power : HeroPower
    {
    }

    [Fact]
    public void RegistriesLetTheFirstAssetOfAnIdWinAndNameMissingIds()
    {
        var first = new UnitData { unitId = "u", name = "first" };
        // Each registry gets two assets with the same id. A duplicate is no error: the first one
        // stays and later ones are ignored, so the order of the list decides which asset is found.
        var units = new UnitsData([first, new UnitData { unitId = "u", name = "second" }]);
        var heroes = new HeroesData([new HeroData { heroId = "h", name = "first" }, new HeroData { heroId = "h", name = "second" }]);
        var abilities = new AbilitiesData([new TestSpell { id = "a", name = "first" }, new TestSpell { id = "a", name = "second" }]);
        var powers = new HeroPowers([new Power { id = "p", name = "first" }, new Power { id = "p", name = "second" }]);
        var catalog = new GameCatalog(units, heroes, abilities, powers, [], new BoardSettings(), []);
        using (catalog.Use())
        {
            Assert.Same(first, UnitsData.GetByUnitId("u"));
            Assert.Equal("first", HeroesData.GetByHeroId("h").name);
            Assert.Equal("first", AbilitiesData.GetById("a").name);
            Assert.Equal("first", HeroPowers.GetById("p").name);
            Assert.Equal("No unit data for id: x", Assert.Throws<ArgumentException>(() => UnitsData.GetByUnitId("x")).Message);
            Assert.Equal("No hero data for id: x", Assert.Throws<ArgumentException>(() => HeroesData.GetByHeroId("x")).Message);
            Assert.Equal("No ability data for id: x", Assert.Throws<ArgumentException>(() => AbilitiesData.GetById("x")).Message);
            Assert.Equal("No hero power data for id: x", Assert.Throws<ArgumentException>(() => HeroPowers.GetById("x")).Message);
        }
        // The static lookups must serve the shared test data again once the temporary catalogue is
        // gone, since other tests read it by id.
        TestCatalog.Ensure();
        Assert.Same(TestCatalog.Soldier, UnitsData.GetByUnitId(TestCatalog.Soldier.unitId));
    }

    /// <summary>
    /// The last row gives both players the same id: the ally side is tested first, so the player
    /// counts as Ally, IsEnemy is false and the actor id is 1.
    /// </summary>
    [Theory]
    [InlineData("ally", "enemy", "ally", Factions.Ally)]
    [InlineData("ally", "enemy", "enemy", Factions.Enemy)]
    [InlineData("same", "same", "same", Factions.Ally)]
    public void StaticDataFindsThePlayersSide(string allyId, string enemyId, string query, Factions expected)
    {
        var data = new StaticData { allyId = allyId, enemyId = enemyId, allyActorId = 1, enemyActorId = 2, allyUsername = "Ann", enemyUsername = "Bob" };
        Assert.Equal(expected, data.GetPlayerFaction(query));
        Assert.Equal(expected == Factions.Ally, data.IsAlly(query));
        Assert.Equal(expected == Factions.Enemy, data.IsEnemy(query));
        Assert.Equal(expected == Factions.Ally ? 1 : 2, data.GetActorId(query));
        Assert.Equal(expected == Factions.Ally ? "Ann" : "Bob", data.GetPlayerUsername(expected));
        // None is answered with the enemy's id, as in the hero lookup of the board.
        Assert.Equal(enemyId, data.GetPlayerId(Factions.None));
        // An id that belongs to neither side throws; it isn't reported as "not an ally".
        var e = Assert.Throws<ArgumentException>(() => data.IsAlly("stranger"));
        Assert.Equal("Unknown player id stranger.", e.Message);
    }

    [Fact]
    public void StaticDataLogsThePlayers()
    {
        var data = new StaticData { allyId = "a1", enemyId = "e1", allyUsername = "Ann", enemyUsername = "Bob", allyHero = TestCatalog.Hero, enemyHero = TestCatalog.ShortHero };
        var lines = new List<(RulesLogLevel, string)>();
        // The log goes into the list while the capture is open. The players and the heroes come as
        // two separate Info entries, in this order.
        using (RulesLog.Capture(lines)) data.LogPvpData();
        Assert.Equal(
            [(RulesLogLevel.Info, "Ally id: a1. Ally username: Ann. Enemy id: e1. Enemy username: Bob."), (RulesLogLevel.Info, "Ally hero: TestHero. Enemy hero: ShortHero")],
            lines);
    }

    [Fact]
    public void HeroPowerTextsFallBackWithAWarningPerCall()
    {
        // No localized strings are set, so the texts come from the plain fields: name_fr is
        // preferred to name, and descriptions is read by index, where 1 gives "deux".
        var power = new Power { name = "Gift", name_fr = "Cadeau", flavor_text_fr = "Joli", descriptions = ["un", "deux"] };
        var lines = new List<(RulesLogLevel Level, string Message)>();
        using (RulesLog.Capture(lines))
        {
            Assert.Equal("Cadeau", power.Name);
            Assert.Equal("Cadeau", power.GetLocalizedName());
            Assert.Equal("Joli", power.FlavorrText);
            Assert.Equal("deux", power.GetLocalizedDescText(1));
            // With no descriptions at all the result is an empty string and not an index error,
            // and the warning is still logged.
            Assert.Equal(string.Empty, new Power { name = "Empty" }.GetLocalizedDescText(0));
        }
        // The warning isn't remembered between calls: Name and GetLocalizedName each log one, so
        // five reads give five entries. The object is identified by its name field, Gift, and not
        // by the text returned.
        Assert.Equal(
            [
                "In object Gift, localization is not set for Name (using fallback string).",
                "In object Gift, localization is not set for Name (using fallback string).",
                "In object Gift, localization is not set for Flavor text (using fallback string).",
                "In object Gift, localization is not set for Description (using fallback string).",
                "In object Empty, localization is not set for Description (using fallback string).",
            ],
            lines.Select(l => l.Message));
        Assert.All(lines, l => Assert.Equal(RulesLogLevel.Warning, l.Level));

        var localized = new Power { name = "Gift", nameString = new("HeroPowers", "Gift"), descString = new("HeroPowers", "GiftDesc"), descriptionArguments = ["+1", "+2"] };
        // The list still holds the five warnings from above; without clearing it the final check
        // for no entries would fail.
        lines.Clear();
        using (RulesLog.Capture(lines))
        {
            Assert.Equal("Gift", localized.Name);
            // The index picks one argument from descriptionArguments, so 1 formats the description
            // with "+2".
            Assert.Equal("GiftDesc(+2)", localized.GetLocalizedDescText(1));
            // Without arguments the description is still shown, formatted with an empty argument.
            Assert.Equal("X()", new Power { descString = new("HeroPowers", "X") }.GetLocalizedDescText(0));
        }
        Assert.Empty(lines);
    }

    [Fact]
    public void PresetsBecomeSummonActionsWithClampedLevelsAndNewIds()
    {
        var presets = new List<BoardUnitPreset>
        {
            new() { unitData = TestCatalog.Soldier, faction = Factions.Enemy, position = new(1, 5), level = 0, attackModifier = 2, healthModifier = -1, ownerCanFusion = true },
            new() { unitData = TestCatalog.Archer, faction = Factions.Ally, position = new(0, 0), level = 9, ownerCanWithdraw = true },
        };
        List<SummonUnitAction> actions;
        // The ids are drawn during the conversion, which has to run while the sequential source is
        // in use; counting starts at 5, so the two actions get 5 and 6 in the order of the
        // presets.
        using (IdSource.Use(IdSource.Sequential(5))) actions = BoardUnitPreset.ToSummonActions(presets, 3);
        Assert.Equal(["00000000-0000-0000-0000-000000000005", "00000000-0000-0000-0000-000000000006"], actions.Select(a => a.summonId));
        // Levels are clamped to the range 1 to 4: 0 becomes 1 and 9 becomes 4.
        Assert.Equal([1, 4], actions.Select(a => a.level));
        SummonUnitAction first = actions[0];
        // The 3 is the turn passed to the conversion; the other values come from the preset,
        // except that a preset summon is marked as not during combat.
        Assert.Equal((TestCatalog.Soldier, Factions.Enemy, new BoardPosition(1, 5), 2, -1, 3, false, true, false),
            (first.unitData, first.faction, first.position, first.attackModifier, first.healthModifier, first.turnId, first.ownerCanWithdraw, first.ownerCanFusion, first.isDuringCombat));
        Assert.True(actions[1].ownerCanWithdraw);
    }

    [Fact]
    public void SeamsGiveValuesInTheirRangesAndIdsInTheirForm()
    {
        IRandomGenerator random = RandomSource.CreateSeeded(7);
        for (int i = 0; i < 2000; i++)
        {
            int n = random.Range(2, 5);
            float f = random.Value();
            // The upper bound of Range is exclusive, so Range(2, 5) gives 2, 3 or 4.
            Assert.InRange(n, 2, 4);
            Assert.InRange(f, 0f, 1f);
        }
        Assert.True(IdSource.IsValidId(IdSource.NewId()));
        Assert.NotEqual(IdSource.NewId(), IdSource.NewId());
        // Three near misses of the id form: an upper-case letter, a last group one digit short,
        // and an underscore in place of a hyphen.
        Assert.False(IdSource.IsValidId("0000000A-0000-0000-0000-000000000000"));
        Assert.False(IdSource.IsValidId("00000000-0000-0000-0000-00000000000"));
        Assert.False(IdSource.IsValidId("00000000_0000-0000-0000-000000000000"));
        // Without an argument the sequence starts at 1.
        using (IdSource.Use(IdSource.Sequential()))
        {
            Assert.Equal("00000000-0000-0000-0000-000000000001", IdSource.NewId());
        }
    }

    [Fact]
    public void BattalionEntriesBecomeHandUnitsInTheirSlots()
    {
        TestCatalog.Ensure();
        List<BattalionUnitData> entries =
        [
            new() { unitData = TestCatalog.Soldier, level = 0, attackModifier = 1 },
            new() { unitData = TestCatalog.Knight, level = 5, healthModifier = -1, weight = 7 },
        ];
        List<UnitLogic> hand = BattalionUnitData.ToUnitLogics(entries);
        // Hand units are on no tile yet, hence the position -1,-1. Levels are clamped as for
        // presets, 0 to 1 and 5 to 4, and the text after the plus sign is the attack modifier,
        // then the health modifier.
        Assert.Equal(["Soldier1A@-1,-1+1/0", "Knight4A@-1,-1+0/-1"], hand.Select(TestBoard.DescribeUnit));
        // The slot is the index in the list, so reordering the entries reorders the hand.
        Assert.Equal([0, 1], hand.Select(u => u.RecruitmentPosition));
        Assert.All(hand, u => Assert.Equal(-1, u.SummonTurnId));
        Assert.NotEqual(hand[0].SummonId, hand[1].SummonId);
        BattalionUnitData copy = entries[1].Clone();
        // The entry still says level 5: the conversion clamps the level of the unit it makes and
        // leaves the entry alone, and a clone copies the raw value.
        Assert.Equal((TestCatalog.Knight, 5, 0, -1, 7), (copy.unitData, copy.level, copy.attackModifier, copy.healthModifier, copy.weight));
    }
}
