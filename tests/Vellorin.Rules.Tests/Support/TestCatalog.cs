using Vellorin.Rules.Model;

namespace Vellorin.Rules.Tests.Support;

/// <summary>
/// The data every rules test runs on, built in code so that numbers never change with balancing. Touching
/// any member installs it as the process-wide registries. Tests that need other registries use
/// <c>catalog.Use()</c> in a <c>using</c> block, never <c>Install()</c>.
/// Unit numbers (levels 1..4): Soldier health 2/4/6/8 attack 1/2/3/4; Archer health 1/2/3/4 attack 2/3/4/5;
/// Knight health 3/5/7/9 attack 2/2/3/3; Scout health 1/1/2/2 attack 1/1/1/1 (spells: SpellA at level 1).
/// </summary>
public static class TestCatalog
{
    public static readonly TestSpell SpellA = Spell("SpellA", 1);
    public static readonly TestSpell SpellB = Spell("SpellB", 2);
    public static readonly TestSpell SpellC = Spell("SpellC", 3);
    public static readonly TestSpell Walk = Spell("Walk", 4);
    public static readonly TestSpell Strike = Spell("Strike", 5);

    public static readonly UnitData Soldier = Unit("Soldier", 1, [2, 4, 6, 8], [1, 2, 3, 4]);
    public static readonly UnitData Archer = Unit("Archer", 2, [1, 2, 3, 4], [2, 3, 4, 5]);
    public static readonly UnitData Knight = Unit("Knight", 3, [3, 5, 7, 9], [2, 2, 3, 3]);
    public static readonly UnitData Scout = WithSpells(Unit("Scout", 4, [1, 1, 2, 2], [1, 1, 1, 1]), [SpellA]);

    /// <summary>Only three attack entries: level 4 has no base attack.</summary>
    public static readonly UnitData Broken = Unit("Broken", 5, [1, 2, 3, 4], [1, 2, 3]);

    public static readonly HeroData Hero = HeroAsset("TestHero", 1, range: 3);
    public static readonly HeroData ShortHero = HeroAsset("ShortHero", 2, range: 2);

    public static readonly GameCatalog Catalog = Build();

    static TestCatalog()
    {
        Catalog.Install();
    }

    /// <summary>Registers the test subclasses and makes sure the catalogue is installed.</summary>
    public static void Ensure() => _ = Catalog;

    public static string Id(int kind, int n) => $"{kind:x8}-0000-4000-8000-{n:x12}";

    public static UnitData ByName(string name) =>
        UnitsData.Instance.allUnitData.Find(u => u.name == name) ?? throw new ArgumentException("No test unit named " + name);

    private static GameCatalog Build()
    {
        TestSpell.Register();
        TestPower.Register();
        UnitData[] units = [Soldier, Archer, Knight, Scout, Broken];
        return new GameCatalog(
            new UnitsData(units),
            new HeroesData([Hero, ShortHero]),
            new AbilitiesData([SpellA, SpellB, SpellC, Walk, Strike]),
            new HeroPowers([]),
            [],
            new BoardSettings(),
            []);
    }

    private static TestSpell Spell(string name, int n) => new() { id = Id(0xab, n), name = name };

    private static UnitData Unit(string name, int n, List<int> health, List<int> attack) => new()
    {
        unitId = Id(0x11, n),
        name = name,
        unitNameString = new LocalizedText("Units", name),
        baseHealthByLevel = health,
        baseAttackByLevel = attack,
        moveAbility = Walk,
        duelAbility = Strike,
    };

    private static UnitData WithSpells(UnitData unit, List<Ability> level1)
    {
        unit.spellsAtLevel1 = level1;
        return unit;
    }

    private static HeroData HeroAsset(string name, int n, int range) => new()
    {
        heroId = Id(0x22, n),
        name = name,
        nameString = new LocalizedText("Heroes", name),
        defaultSummonRange = range,
    };
}
