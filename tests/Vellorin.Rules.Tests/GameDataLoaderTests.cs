/*
 * Loads small in-memory JSON files into a linked game catalog and checks both the result and the
 * messages given for bad data. Most tests take the consistent set from ValidFiles, change a piece
 * of text or add a file, and pass it through Load, which registers the test types before calling
 * the loader. Success cases check values, defaults and object identity, while fault cases check
 * that the exception names the place and the problem. Faults are made by replacing exact text, so
 * the spelling and spacing of the JSON in ValidFiles and Locale matter to the tests. The last test
 * runs the same loader over the repository's own data.
 */
using Vellorin.Rules.Model;
using Vellorin.Rules.Tests.Support;

namespace Vellorin.Rules.Tests;

public class GameDataLoaderTests
{
    /// <summary>
    /// The first digit tells the kind of asset: a for abilities, b for units, c for hero powers, d
    /// for battalions, e for heroes. That makes a wrong-kind reference easy to spot in the fault
    /// cases, such as a hero whose battalion is U1.
    /// </summary>
    private const string A1 = "a0000000-0000-4000-8000-000000000001";
    private const string A2 = "a0000000-0000-4000-8000-000000000002";
    private const string U1 = "b0000000-0000-4000-8000-000000000001";
    private const string P1 = "c0000000-0000-4000-8000-000000000001";
    private const string B1 = "d0000000-0000-4000-8000-000000000001";
    private const string H1 = "e0000000-0000-4000-8000-000000000001";

    /// <summary>
    /// Returns a new dictionary on each call, so a test can edit its copy freely. The set holds at
    /// least one asset of each kind, with references between them, and leaves out some optional
    /// fields so that defaults can be checked. The levels file and the readme hold nothing the
    /// loader can use and must not cause an error. In the raw strings, double braces insert a
    /// constant and single braces are plain JSON.
    /// </summary>
    private static Dictionary<string, string> ValidFiles() => new()
    {
        ["abilities/a.json"] = $$"""
            { "abilities": [
              { "type": "TestSpell", "id": "{{A1}}", "name": "Jab", "power": 2, "targetPositions": [[0, 1], [-1, 2]], "triggerOnDuel": true },
              { "type": "TestSpell", "id": "{{A2}}", "name": "Step" }
            ] }
            """,
        ["units/u.json"] = $$"""
            { "units": [
              { "id": "{{U1}}", "name": "Guard", "unitNameString": "Units/Guard", "defaultLevel": 2,
                "descriptionsByLevel": ["Units/Guard1", "Units/Guard2", "Units/Guard3", "Units/Guard4"],
                "baseHealthByLevel": [1, 2, 3, 4], "baseAttackByLevel": [5, 6, 7, 8],
                "spellsByLevel": [["{{A1}}"], [], ["{{A1}}", "{{A1}}"], []], "moveAbility": "{{A2}}", "duelAbility": null }
            ] }
            """,
        ["heropowers/p.json"] = $$"""
            { "heroPowers": [
              { "type": "TestPower", "id": "{{P1}}", "name": "Gift", "tier": 2, "nameString": "Powers/Gift", "handlesMultiPicks": true,
                "spellsToGrant": [{ "spell": "{{A1}}", "level": 2 }], "unitToSummon": "{{U1}}", "descriptionArguments": ["+1"] }
            ] }
            """,
        ["battalions/b.json"] = $$"""{ "battalions": [{ "id": "{{B1}}", "name": "Army", "units": [{ "unit": "{{U1}}", "level": 2, "weight": 3 }] }] }""",
        ["heroes/h.json"] = $$"""
            { "heroes": [{ "id": "{{H1}}", "name": "Boss", "nameString": "Heroes/Boss", "defaultHealth": 12, "heroPowers": ["{{P1}}"], "battalion": "{{B1}}" }] }
            """,
        ["board.json"] = """{ "board": { "numberOfColumns": 4, "numberOfRows": 7 } }""",
        ["levels/other.json"] = """{ "puzzles": [1, 2, 3] }""",
        ["readme.txt"] = "not data",
        ["locales/en.json"] = Locale("en"),
        ["locales/fr.json"] = Locale("fr"),
    };

    /// <summary>
    /// Holds each text that the assets in ValidFiles name, since a text missing from even one
    /// locale is a fault. A new localized field in ValidFiles needs its key here too, or the tests
    /// that expect a clean load will throw.
    /// </summary>
    private static string Locale(string code) => $$"""
        { "locale": "{{code}}", "name": "{{code}}", "tables": {
          "Units": { "Guard": "G", "Guard1": "1", "Guard2": "2", "Guard3": "3", "Guard4": "4" },
          "Powers": { "Gift": "Gift {0}" }, "Heroes": { "Boss": "B" } } }
        """;

    private static GameCatalog Load(Dictionary<string, string> files)
    {
        TestCatalog.Ensure(); // registers the test ability and power types
        // The dictionary key becomes the path of the file, which is why the error messages checked
        // below begin with those keys.
        return GameDataLoader.Load(files.Select(f => new DataFile(f.Key, f.Value)));
    }

    /// <summary>
    /// Values are compared with the JSON in ValidFiles, and links with Assert.Same, because a
    /// reference must resolve to the very object held in the catalog and not to an equal copy.
    /// </summary>
    [Fact]
    public void LoadsAndLinksEveryKindOfAsset()
    {
        GameCatalog catalog = Load(ValidFiles());
        var jab = (TestSpell)catalog.Abilities.Find(A1);
        // triggerOnGuard is absent from the JSON, so false here is the default, while the other
        // three values are read from the file.
        Assert.Equal(("Jab", 2, true, false), (jab.name, jab.power, jab.triggerOnDuel, jab.triggerOnGuard));
        Assert.Equal([new BoardPosition(0, 1), new BoardPosition(-1, 2)], jab.targetPositions);

        UnitData guard = catalog.Units.Find(U1);
        // Levels count from 1: in [5, 6, 7, 8], level 2 gives 6 and level 4 gives 8.
        Assert.Equal(("Guard", 2, 6, 8), (guard.name, guard.defaultLevel, guard.GetBaseAttack(2), guard.GetBaseAttack(4)));
        Assert.Same(jab, guard.spellsAtLevel1[0]);
        // Level 3 lists the same ability twice and both entries must survive, so spells form a
        // list and not a set.
        Assert.Equal(2, guard.spellsAtLevel3.Count);
        Assert.Same(catalog.Abilities.Find(A2), guard.moveAbility);
        Assert.Null(guard.duelAbility);
        // The third description, "Units/Guard3", is split at the slash into table and key.
        Assert.Equal(new LocalizedText("Units", "Guard3"), guard.descriptionsByLevel.Text(3));

        var gift = (TestPower)catalog.HeroPowers.Find(P1);
        // The JSON gives neither maxNumberOfTurns nor triggerOnAttack, so 1 and true are what a
        // power holds when they are left out.
        Assert.Equal((2, true, 1, true), (gift.tier, gift.handlesMultiPicks, gift.maxNumberOfTurns, gift.triggerOnAttack));
        Assert.Same(jab, gift.spellsToGrant[0].spell);
        Assert.Same(guard, gift.unitToSummon);

        HeroData boss = catalog.Heroes.Find(H1);
        // Only the health of 12 is in the file; 4 recruits per turn and a summon range of 3 are
        // defaults.
        Assert.Equal((12, 4, 3), (boss.defaultHealth, boss.defaultRecruitsPerTurn, boss.defaultSummonRange));
        Assert.Same(gift, boss.heroPowers[0]);
        Assert.Same(catalog.Battalions[0], boss.battalion);
        // The battalion entry leaves out attackModifier, which then is 0.
        Assert.Equal((guard, 2, 3, 0), (boss.battalion.units[0].unitData, boss.battalion.units[0].level, boss.battalion.units[0].weight, boss.battalion.units[0].attackModifier));
        // The board file sets only columns and rows, so both awakening values of 3 are defaults.
        Assert.Equal((4, 7, 3, 3), (catalog.Board.numberOfColumns, catalog.Board.numberOfRows, catalog.Board.firstHeroAwakeningTurn, catalog.Board.heroAwakeningInterval));
        Assert.Equal(["en", "fr"], catalog.Locales.Select(l => l.Locale));
    }

    /// <summary>
    /// Files with the same locale code merge into one LocaleTable, but a table name may be given by
    /// one file only for that locale.
    /// </summary>
    [Fact]
    public void ALocaleMaySpreadOverFilesButATableLivesInOne()
    {
        Dictionary<string, string> files = ValidFiles();
        // This file has no "name" and still loads, as it adds to a locale that locales/en.json
        // already names.
        files["locales/extra.en.json"] = """{ "locale": "en", "tables": { "Extra": { "Hi": "Hi" } } }""";
        GameCatalog catalog = Load(files);
        Assert.Equal(["en", "fr"], catalog.Locales.Select(l => l.Locale));
        Assert.Equal("Hi", catalog.Locales[0].Find("Extra", "Hi"));
        Assert.Equal("G", catalog.Locales[0].Find("Units", "Guard"));

        // The key "Hi" is new to the Units table, so the clash lies in the table appearing in two
        // files and not in a repeated key. The error is laid on the extra file, whose path sorts
        // after locales/en.json.
        files["locales/extra.en.json"] = """{ "locale": "en", "tables": { "Units": { "Hi": "Hi" } } }""";
        GameDataException ex = Assert.Throws<GameDataException>(() => Load(files));
        Assert.Contains("locales/extra.en.json", ex.Message, StringComparison.Ordinal);
        Assert.Contains("tables.Units", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ReferencesMayPointForwardAndAcrossFiles()
    {
        Dictionary<string, string> files = ValidFiles();
        // Added to the dictionary last, but "0" sorts before "a", so this ability must come first
        // in the catalog. Input order therefore has no effect on the result.
        files["abilities/0.json"] = $$"""{ "abilities": [{ "type": "TestSpell", "id": "a0000000-0000-4000-8000-000000000009", "name": "Early" }] }""";
        files["units/u.json"] = files["units/u.json"].Replace($"\"moveAbility\": \"{A2}\"", "\"moveAbility\": \"a0000000-0000-4000-8000-000000000009\"");
        GameCatalog catalog = Load(files);
        Assert.Equal("Early", catalog.Units.Find(U1).moveAbility!.name);
        Assert.Equal(["Early", "Jab", "Step"], catalog.Abilities.allAbilities.Select(a => a.name)); // files in name order
    }

    /// <summary>
    /// Each row breaks one thing in ValidFiles. The label of the asset depends on what could be
    /// read: name and id as a rule, the name alone when the id is malformed, and the position
    /// counted from 1 when the name is missing. Indexes in field paths count from 0, so
    /// descriptionsByLevel[2] is the text for level 3. The file named is the one holding the faulty
    /// field, which may differ from the file changed: a text removed from locales/fr.json is
    /// reported against the unit that uses it.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Faults => new()
    {
        // file to change, text to replace, replacement, expected file + asset + field, expected problem
        { "units/u.json", U1, "B0000000-0000-4000-8000-000000000001", "units/u.json: unit 'Guard', field 'id'", "is not a 36-character lowercase GUID" },
        { "heroes/h.json", H1, A1, "heroes/h.json: hero 'Boss' (" + A1 + "), field 'id'", "duplicate id, already used by ability 'Jab' (" + A1 + ") in abilities/a.json" },
        { "units/u.json", "\"moveAbility\": \"" + A2 + "\"", "\"moveAbility\": \"f0000000-0000-4000-8000-000000000000\"", "units/u.json: unit 'Guard' (" + U1 + "), field 'moveAbility'", "no ability with id f0000000-0000-4000-8000-000000000000" },
        { "units/u.json", "[[\"" + A1 + "\"], [],", "[[\"f0000000-0000-4000-8000-000000000000\"], [],", "field 'spellsByLevel[0][0]'", "no ability with id" },
        { "units/u.json", "[1, 2, 3, 4]", "[1, 2, 3]", "units/u.json: unit 'Guard' (" + U1 + "), field 'baseHealthByLevel'", "expected 4 entries (levels 1 to 4), found 3" },
        { "units/u.json", "\"Units/Guard3\", \"Units/Guard4\"", "\"Units/Guard3\"", "field 'descriptionsByLevel'", "found 3" },
        { "units/u.json", "[], [\"" + A1 + "\", \"" + A1 + "\"], []]", "[]]", "field 'spellsByLevel'", "found 2" },
        { "units/u.json", "\"defaultLevel\": 2", "\"defaultLevel\": 5", "field 'defaultLevel'", "5 is out of range 1..4" },
        { "units/u.json", "\"defaultLevel\": 2", "\"defaultLevl\": 2", "field 'defaultLevl'", "unknown field" },
        { "units/u.json", "\"unitNameString\": \"Units/Guard\",", "", "field 'unitNameString'", "missing localized text" },
        { "abilities/a.json", "\"TestSpell\", \"id\": \"" + A2, "\"Teleport\", \"id\": \"" + A2, "abilities/a.json: ability 'Step' (" + A2 + "), field 'type'", "unknown type \"Teleport\"" },
        { "abilities/a.json", "\"power\": 2", "\"power\": \"two\"", "abilities/a.json: ability 'Jab' (" + A1 + "), field 'power'", "could not be converted" },
        { "abilities/a.json", "\"power\": 2", "\"powr\": 2", "ability 'Jab' (" + A1 + ")", "powr" },
        { "abilities/a.json", "[[0, 1], [-1, 2]]", "[[0, 1, 2]]", "field 'targetPositions[0]", "expected a position [x, y]" },
        { "heropowers/p.json", "\"spell\": \"" + A1 + "\"", "\"spell\": \"f0000000-0000-4000-8000-000000000000\"", "heropowers/p.json: hero power 'Gift' (" + P1 + "), field 'spellsToGrant[0].spell'", "no ability with id f0000000-0000-4000-8000-000000000000" },
        { "heropowers/p.json", "\"unitToSummon\": \"" + U1 + "\"", "\"unitToSummon\": \"" + A1 + "\"", "field 'unitToSummon'", "no unit with id " + A1 },
        { "heroes/h.json", "\"battalion\": \"" + B1 + "\"", "\"battalion\": \"" + U1 + "\"", "heroes/h.json: hero 'Boss' (" + H1 + "), field 'battalion'", "no battalion with id " + U1 },
        { "heroes/h.json", "\"heroPowers\": [\"" + P1 + "\"]", "\"heroPowers\": [\"" + A1 + "\"]", "field 'heroPowers[0]'", "no hero power with id " + A1 },
        { "heroes/h.json", ", \"battalion\": \"" + B1 + "\"", "", "field 'battalion'", "missing reference" },
        { "battalions/b.json", "\"unit\": \"" + U1 + "\"", "\"unit\": \"not-an-id\"", "battalions/b.json: battalion 'Army' (" + B1 + "), field 'units[0].unit'", "\"not-an-id\" is not a 36-character lowercase GUID" },
        { "battalions/b.json", "\"weight\": 3", "\"weigth\": 3", "field 'units[0].weigth'", "unknown field" },
        { "board.json", "\"numberOfRows\": 7", "\"numberOfRows\": 101", "board.json: board settings, field 'numberOfRows'", "out of range 1..100" },
        { "locales/fr.json", "\"Guard3\": \"3\",", "", "units/u.json: unit 'Guard' (" + U1 + "), field 'descriptionsByLevel[2]'", "text \"Units/Guard3\" is missing in locale \"fr\" (locales/fr.json)" },
        { "locales/en.json", "\"Gift\": \"Gift {0}\"", "\"Gif\": \"x\"", "heropowers/p.json: hero power 'Gift' (" + P1 + "), field 'nameString'", "text \"Powers/Gift\" is missing in locale \"en\"" },
        { "heroes/h.json", "\"name\": \"Boss\", ", "", "heroes/h.json: hero #1 of \"heroes\", field 'name'", "missing readable name" },
        { "units/u.json", "{ \"units\"", "{ , \"units\"", "units/u.json", "not valid JSON" },
        // A property given twice: neither copy may silently win.
        { "units/u.json", "\"defaultLevel\": 2", "\"defaultLevel\": 2, \"defaultLevel\": 3", "units/u.json: unit 'Guard' (" + U1 + "), field 'defaultLevel'", "is given twice" },
        { "abilities/a.json", "\"power\": 2", "\"power\": 2, \"power\": 3", "abilities/a.json: ability 'Jab' (" + A1 + "), field 'power'", "is given twice" },
        { "battalions/b.json", "\"weight\": 3", "\"weight\": 3, \"weight\": 4", "battalions/b.json: battalion 'Army' (" + B1 + "), field 'units[0].weight'", "is given twice" },
        { "heroes/h.json", "{ \"heroes\"", "{ \"heroes\": [], \"heroes\"", "heroes/h.json, field 'heroes'", "is given twice" },
        { "locales/en.json", "\"Guard\": \"G\",", "\"Guard\": \"G\", \"Guard\": \"H\",", "locales/en.json, field 'tables.Units.Guard'", "is given twice" },
    };

    /// <summary>
    /// Both expected texts are matched as substrings, so a row may give only the part of the
    /// message that it is about.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void EveryFaultNamesTheFileTheAssetAndTheField(string file, string find, string replace, string where, string problem)
    {
        Dictionary<string, string> files = ValidFiles();
        // Replace does nothing when the text is not found, and the row would then fail for want of
        // an exception. This check points at the stale row instead.
        Assert.Contains(find, files[file]);
        // Replaces each occurrence in the file, so the search text must be narrow enough. The
        // unknown-type row includes A2 after "TestSpell" so that only the second ability changes.
        files[file] = files[file].Replace(find, replace);
        var e = Assert.Throws<GameDataException>(() => Load(files));
        Assert.Contains(where, e.Message);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// Two abilities that point at each other must be refused, and the same pair must load once the
    /// loop is opened.
    /// </summary>
    [Fact]
    public void ACycleOfReferencesIsAFault()
    {
        // The registry is static and outlives this test. Registering the same name and type again
        // is accepted, as TypeRegistryRejectsConflicts shows, so a repeated run does no harm.
        Ability.Types.Register<LinkedSpell>("LinkedSpell");
        Dictionary<string, string> files = ValidFiles();
        files["abilities/c.json"] = """
            { "abilities": [
              { "type": "LinkedSpell", "id": "a0000000-0000-4000-8000-00000000000a", "name": "Ping", "next": "a0000000-0000-4000-8000-00000000000b" },
              { "type": "LinkedSpell", "id": "a0000000-0000-4000-8000-00000000000b", "name": "Pong", "next": "a0000000-0000-4000-8000-00000000000a" }
            ] }
            """;
        var e = Assert.Throws<GameDataException>(() => Load(files));
        // Ping leads to Pong and Pong back to Ping. The error is reported once, on the first of
        // them in the file, and names no field.
        Assert.Equal("abilities/c.json: ability 'Ping' (a0000000-0000-4000-8000-00000000000a): its references lead back to itself", e.Message);

        // Only Pong refers to the id ending in 0a, so this redirects Pong to Jab. The chain is now
        // Ping, Pong, Jab, where it ends.
        files["abilities/c.json"] = files["abilities/c.json"].Replace("\"next\": \"a0000000-0000-4000-8000-00000000000a\"", "\"next\": \"" + A1 + "\"");
        GameCatalog catalog = Load(files);
        var ping = (LinkedSpell)catalog.Abilities.Find("a0000000-0000-4000-8000-00000000000a");
        var pong = (LinkedSpell)catalog.Abilities.Find("a0000000-0000-4000-8000-00000000000b");
        // Ping is listed before Pong, so this link also shows a forward reference within one file.
        Assert.Same(pong, ping.next);
        Assert.Same(catalog.Abilities.Find(A1), pong.next);
    }

    /// <summary>
    /// Gives the cycle test an ability that can refer to another ability, which none of the assets
    /// in ValidFiles does.
    /// </summary>
    public sealed class LinkedSpell : Ability
    {
        /// <summary>
        /// Filled from the JSON field "next", whose id is resolved to the ability itself.
        /// </summary>
        public Ability? next;

        public override bool Trigger(string summonId, Vellorin.Rules.Actions.ActionStack actionStack) => false;
    }

    /// <summary>
    /// Names and types pair one to one: repeating a pair is accepted, but a second type for a name
    /// or a second name for a type throws, and so does registering the base type itself. It works
    /// on its own registry, leaving Ability.Types untouched.
    /// </summary>
    [Fact]
    public void TypeRegistryRejectsConflicts()
    {
        var types = new DataTypeRegistry<Ability>();
        types.Register<TestSpell>("A");
        types.Register<TestSpell>("A");
        Assert.Throws<ArgumentException>(() => types.Register<LinkedSpell>("A"));
        Assert.Throws<ArgumentException>(() => types.Register<TestSpell>("B"));
        Assert.Throws<ArgumentException>(() => types.Register("C", typeof(Ability)));
        // The three refused calls must leave nothing behind, so "A" is still the only name.
        Assert.Equal(["A"], types.Discriminators);
        Assert.Equal("A", types.GetDiscriminator(typeof(TestSpell)));
    }

    /// <summary>
    /// Runs the loader on the real data and then checks links that span the whole catalog. Adding
    /// or renaming a hero, or changing the board size, means updating the expected values here.
    /// </summary>
    [Fact]
    public void TheShippedDataLoadsAndHoldsTogether()
    {
        List<DataFile> files = RepoData.Files();
        GameCatalog catalog = GameDataLoader.Load(files);
        Assert.Equal((5, 6), (catalog.Board.numberOfColumns, catalog.Board.numberOfRows));
        Assert.Equal(
            ["Brasseur", "Coryphee", "CroiseFlammes", "GolemPacifiste", "GrosseFrappe"],
            catalog.Heroes.allHeroData.Select(h => h.name).Order(StringComparer.Ordinal));
        // A lower bound, so new units can be added without touching this test.
        Assert.True(catalog.Units.allUnitData.Count >= 4);
        Assert.Equal(["en", "fr"], catalog.Locales.Select(l => l.Locale).Order(StringComparer.Ordinal));

        // Ids: the form and uniqueness are checked by the loader; every asset is reachable by its id.
        var ids = new HashSet<string>();
        // The ids of all five kinds go into one set, because an id must be unique across kinds and
        // not just within its own.
        foreach (string id in catalog.Units.allUnitData.Select(u => u.unitId)
                     .Concat(catalog.Heroes.allHeroData.Select(h => h.heroId))
                     .Concat(catalog.Abilities.allAbilities.Select(a => a.id))
                     .Concat(catalog.HeroPowers.allHeroPowers.Select(p => p.id))
                     .Concat(catalog.Battalions.Select(b => b.id)))
        {
            Assert.True(IdSource.IsValidId(id), id);
            Assert.True(ids.Add(id), "duplicate " + id);
        }

        foreach (HeroData hero in catalog.Heroes.allHeroData)
        {
            Assert.Contains(hero.battalion, catalog.Battalions);
            Assert.NotEmpty(hero.battalion.units);
            // Finding the power by its id must give back the same object the hero holds, which
            // shows that the link was not made to a copy.
            Assert.All(hero.heroPowers, p => Assert.Same(p, catalog.HeroPowers.Find(p.id)));
        }
        foreach (BattalionData battalion in catalog.Battalions)
        {
            Assert.All(battalion.units, u => Assert.Same(u.unitData, catalog.Units.Find(u.unitData.unitId)));
        }
        foreach (UnitData unit in catalog.Units.allUnitData)
        {
            Assert.Equal(4, unit.baseHealthByLevel.Count);
            Assert.Equal(4, unit.baseAttackByLevel.Count);
            // Gathers the spells of levels 1 to 4 plus the move and duel abilities. OfType drops
            // the nulls of units that lack one of those two.
            Assert.All(Enumerable.Range(1, 4).SelectMany(unit.GetSpellsAtLevel).Append(unit.moveAbility).Append(unit.duelAbility).OfType<Ability>(),
                a => Assert.Same(a, catalog.Abilities.Find(a.id)));
        }

        // Both locales hold the same keys.
        LocaleTable en = catalog.Locales.Single(l => l.Locale == "en"), fr = catalog.Locales.Single(l => l.Locale == "fr");
        // Compares keys only, not texts, so a key or table present in just one of the two locales
        // fails the test.
        Assert.Equal(Keys(en), Keys(fr));
    }

    /// <summary>
    /// Flattens the tables to "table/key" strings and sorts them by ordinal, so the order of
    /// entries in the files does not affect the comparison.
    /// </summary>
    private static List<string> Keys(LocaleTable locale) =>
        [.. locale.Tables.SelectMany(t => t.Value.Keys.Select(k => t.Key + "/" + k)).Order(StringComparer.Ordinal)];
}
