/*
 * Turns the tutorial's JSON script into a TutorialData and stops at the first fault it meets. The
 * public entry points differ in where the board, locales and id lookups come from, and end in the
 * Load overload that takes them as separate arguments. That overload parses the text and hands the
 * root object to a Context, which carries the file name and the lookups. Context.Read wraps each
 * turn's object in a Reader, whose typed methods check a field and return its value. Heroes must
 * be read before the turns, because their summon ranges decide which rows the later positions may
 * use. Rules that span several fields or turns are checked in Context.Read itself, right after the
 * values they need.
 */
using System.Globalization;
using System.Text.Json;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Tutorial;

/// <summary>
/// Reads the tutorial's data file (the object under its top-level "tutorial" key) against the loaded game
/// catalogue: units, heroes and powers by id, texts present in every locale, positions on the board and on
/// the right side's rows, hands the panel can show. A fault raises a <see cref="GameDataException"/> that
/// names the file, the part of the script and the field.
/// </summary>
public static class TutorialDataLoader
{
    public const string Key = "tutorial";
    /// <summary>
    /// Relative to the data folder, and also the file name shown in errors when the shipped script
    /// is loaded.
    /// </summary>
    public const string DefaultFile = "tutorial/tutorial.json";

    /// <summary>
    /// The script may hold comments and trailing commas, which the strict defaults of JsonDocument
    /// would reject as invalid JSON.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Contains is asked before Find so that an unknown id comes back as null; the Reader turns
    /// that null into an error naming the field at fault.
    /// </summary>
    public static TutorialData Load(string fileName, string text, GameCatalog catalog) =>
        Load(fileName, text, catalog.Board, catalog.Locales,
            id => catalog.Units.Contains(id) ? catalog.Units.Find(id) : null,
            id => catalog.Heroes.Contains(id) ? catalog.Heroes.Find(id) : null);

    /// <summary>Against the installed registries (a scene started without the game's start-up, as in tests).</summary>
    public static TutorialData LoadShipped(string dataFolder, BoardSettings board)
    {
        string path = Path.Combine(dataFolder, DefaultFile);
        // Testing for the file first gives the caller a GameDataException like any other data
        // fault, instead of the I/O exception File.ReadAllText would throw.
        if (!File.Exists(path)) throw new GameDataException(DefaultFile, string.Empty, string.Empty, "the tutorial's data file is missing");
        // Only the locale tables are taken from this reading; units and heroes are the registries' own.
        List<LocaleTable> locales = GameDataLoader.Load(Game.Data.DataFolder.ReadFiles(dataFolder)).Locales;
        // A registry that has not been installed counts as one without the id: the lookup returns
        // null, and the load fails with "no unit with id" or "no hero with id" at the first field
        // that needs it.
        return Load(DefaultFile, File.ReadAllText(path), board, locales,
            id => UnitsData.HasInstance && UnitsData.Instance.Contains(id) ? UnitsData.GetByUnitId(id) : null,
            id => HeroesData.HasInstance && HeroesData.Instance.Contains(id) ? HeroesData.GetByHeroId(id) : null);
    }

    /// <summary>
    /// The overload the others lead to. The lookups must return null for an unknown id rather than
    /// throw, since null is what becomes a field error here.
    /// </summary>
    public static TutorialData Load(string fileName, string text, BoardSettings board, IReadOnlyList<LocaleTable> locales, Func<string, UnitData?> findUnit, Func<string, HeroData?> findHero)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, DocumentOptions);
        }
        catch (JsonException e)
        {
            // The parser's own message is kept because it says where in the text the syntax
            // breaks; no part of the script can be named yet, so that argument stays empty.
            throw new GameDataException(fileName, string.Empty, string.Empty, "not valid JSON: " + e.Message);
        }
        // JsonElement values are views into the document and stop working once it is disposed, so
        // Read has to finish inside this block and its result must not keep any of them.
        using (document)
        {
            // The kind is tested first because TryGetProperty throws on anything but an object.
            // Other top-level keys next to the tutorial's are ignored; unknown names are refused
            // only inside it.
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty(Key, out JsonElement root))
                throw new GameDataException(fileName, string.Empty, Key, "missing tutorial object");
            return new Context(fileName, board, locales, findUnit, findHero).Read(root);
        }
    }

    /// <summary>The shipped tutorial next to the other data files.</summary>
    public static TutorialData LoadFromFolder(string dataFolder, GameCatalog catalog)
    {
        string path = Path.Combine(dataFolder, DefaultFile);
        if (!File.Exists(path)) throw new GameDataException(DefaultFile, string.Empty, string.Empty, "the tutorial's data file is missing");
        // Units and heroes come from the given catalogue here, whereas LoadShipped looks them up
        // in the installed registries.
        return Load(DefaultFile, File.ReadAllText(path), catalog);
    }

    /// <summary>
    /// Holds what a whole load shares, so that each Reader needs only this object, its own JSON
    /// element and the name of its part of the script.
    /// </summary>
    private sealed class Context(string fileName, BoardSettings board, IReadOnlyList<LocaleTable> locales, Func<string, UnitData?> findUnit, Func<string, HeroData?> findHero)
    {
        private BoardSettings Board => board;

        /// <summary>
        /// Builds the data from top to bottom and throws at the first fault, so a caller gets
        /// either a complete script or an exception.
        /// </summary>
        public TutorialData Read(JsonElement root)
        {
            // The list must name each field read below. A field missing from it is refused as
            // unknown when the script supplies it, and a name listed but not read would be
            // accepted and silently dropped.
            var r = new Reader(this, "tutorial", root,
                ["allyHero", "allyHeroHealth", "allyHeroNbOfRecruits", "allyName", "enemyHero", "enemyHeroHealth", "enemyHeroNbOfRecruits", "enemyName",
                 "mentorAvatarUnit", "mentorName", "welcomeImportantMsg", "allyPrematureDeathMsg", "enemyPrematureDeathMsg", "waitHint", "battleHint",
                 "smallPauseDuration", "heroAwakeningInterval", "turn1", "turn2", "turn3", "turn4", "turn5", "turnFreeplay"]);
            var data = new TutorialData
            {
                allyHeroData = r.Hero("allyHero"),
                allyHeroHealth = r.Int("allyHeroHealth", 1, 999),
                allyHeroNbOfRecruits = r.Int("allyHeroNbOfRecruits", 1, 8),
                allyNameString = r.Text("allyName"),
                enemyHeroData = r.Hero("enemyHero"),
                enemyHeroHealth = r.Int("enemyHeroHealth", 1, 999),
                enemyHeroNbOfRecruits = r.Int("enemyHeroNbOfRecruits", 1, 8),
                enemyNameString = r.Text("enemyName"),
                mentorAvatarUnit = r.Unit(r.Required("mentorAvatarUnit"), "mentorAvatarUnit"),
                mentorNameString = r.Text("mentorName"),
                welcomeImportantMsg = r.Text("welcomeImportantMsg"),
                allyPrematureDeathMsg = r.Text("allyPrematureDeathMsg"),
                enemyPrematureDeathMsg = r.Text("enemyPrematureDeathMsg"),
                waitHint = r.Text("waitHint"),
                battleHint = r.Text("battleHint"),
                smallPauseDuration = r.Float("smallPauseDuration", 0f, 10f),
                heroAwakeningInterval = r.Int("heroAwakeningInterval", 1, 99),
            };
            // Row counts from the two heroes bound the positions of the scripted turns: the
            // player's rows count up from 0, the enemy's count down from the board's last row.
            int allyRows = data.allyHeroData.defaultSummonRange;
            int enemyRows = data.enemyHeroData.defaultSummonRange;

            var t1 = new Reader(this, "turn1", r.Required("turn1"),
                ["allyHand", "firstRecruitSummonRange", "firstRecruitImportantMsg", "firstRecruitMsgBox", "firstRecruitHint", "secondRecruitSummonRange",
                 "secondRecruitImportantMsg", "secondRecruitMsgBox", "secondRecruitHint", "enemyRecruitment", "firstCombatImportantMsg", "endTurnHint"]);
            data.turn1 = new TutorialTurn1Data
            {
                allyHand = t1.Hand("allyHand"),
                firstRecruitSummonRange = t1.Range("firstRecruitSummonRange", allyRows),
                firstRecruitImportantMsg = t1.Text("firstRecruitImportantMsg"),
                firstRecruitMsgBox = t1.Text("firstRecruitMsgBox"),
                firstRecruitHint = t1.Text("firstRecruitHint"),
                secondRecruitSummonRange = t1.Range("secondRecruitSummonRange", allyRows),
                secondRecruitImportantMsg = t1.Text("secondRecruitImportantMsg"),
                secondRecruitMsgBox = t1.Text("secondRecruitMsgBox"),
                secondRecruitHint = t1.Text("secondRecruitHint"),
                enemyRecruitment = t1.Presets("enemyRecruitment", enemyRows),
                firstCombatImportantMsg = t1.Text("firstCombatImportantMsg"),
                endTurnHint = t1.Text("endTurnHint"),
            };
            // Checked through r rather than t1 because the number belongs to the top-level object,
            // and the error should point there.
            if (data.allyHeroNbOfRecruits != 2) throw r.Error("allyHeroNbOfRecruits", "the first turn teaches two summons: the hero needs exactly 2 recruits per turn");
            // Integer division picks the middle: index 1 of three tiles, index 2 of four, index 0
            // of a single one. Range has refused empty lists, so the index exists.
            var middle = data.turn1.firstRecruitSummonRange[data.turn1.firstRecruitSummonRange.Count / 2];
            // The two ranges may overlap; only their middle tiles must differ.
            if (data.turn1.secondRecruitSummonRange[data.turn1.secondRecruitSummonRange.Count / 2] == middle)
                throw t1.Error("secondRecruitSummonRange", "its middle tile is the first summon's tile, which is taken by then");

            var t2 = new Reader(this, "turn2", r.Required("turn2"),
                ["allyHand", "turnStartImportantMsg", "turnStartMsgBox", "afterRecruitmentImportantMsg", "afterRecruitmentMsgBox", "afterEnemyFusionImportantMsg",
                 "enemyRecruitment", "enemyFusions", "summonRange", "recruitHint", "endTurnHint"]);
            // The enemy's recruitment and fusions may be left out of the script and are then empty
            // lists. For this turn the fusions are checked again below, since an empty list is not
            // enough for it.
            data.turn2 = new TutorialTurn2Data
            {
                allyHand = t2.Hand("allyHand"),
                turnStartImportantMsg = t2.Text("turnStartImportantMsg"),
                turnStartMsgBox = t2.Text("turnStartMsgBox"),
                afterRecruitmentImportantMsg = t2.Text("afterRecruitmentImportantMsg"),
                afterRecruitmentMsgBox = t2.Text("afterRecruitmentMsgBox"),
                afterEnemyFusionImportantMsg = t2.Text("afterEnemyFusionImportantMsg"),
                enemyRecruitment = t2.Presets("enemyRecruitment", enemyRows),
                enemyFusions = t2.Fusions("enemyFusions", enemyRows),
                summonRange = t2.Range("summonRange", allyRows),
                recruitHint = t2.Text("recruitHint"),
                endTurnHint = t2.Text("endTurnHint"),
            };
            // The turn points at the enemy's first fusion.
            if (data.turn2.enemyFusions.Count == 0) throw t2.Error("enemyFusions", "the defending turn shows an enemy fusion: at least one is needed");

            var t3 = new Reader(this, "turn3", r.Required("turn3"),
                ["allyHand", "turnStartImportantMsg", "turnStartMsgBox", "unitToFusionWith", "AfterFusionImportantMsg", "SecondRecruitMsgBox",
                 "enemyRecruitment", "enemyFusions", "fusionRecruitHint", "fusionHint", "secondRecruitHint", "endTurnHint"]);
            data.turn3 = new TutorialTurn3Data
            {
                allyHand = t3.Hand("allyHand"),
                turnStartImportantMsg = t3.Text("turnStartImportantMsg"),
                turnStartMsgBox = t3.Text("turnStartMsgBox"),
                unitToFusionWith = t3.Unit(t3.Required("unitToFusionWith"), "unitToFusionWith"),
                AfterFusionImportantMsg = t3.Text("AfterFusionImportantMsg"),
                SecondRecruitMsgBox = t3.Text("SecondRecruitMsgBox"),
                enemyRecruitment = t3.Presets("enemyRecruitment", enemyRows),
                enemyFusions = t3.Fusions("enemyFusions", enemyRows),
                fusionRecruitHint = t3.Text("fusionRecruitHint"),
                fusionHint = t3.Text("fusionHint"),
                secondRecruitHint = t3.Text("secondRecruitHint"),
                endTurnHint = t3.Text("endTurnHint"),
            };
            // A card that omits its level counts as level 1, so it satisfies this test.
            if (!data.turn3.allyHand.Any(e => e.unitData == data.turn3.unitToFusionWith && e.level == 1))
                throw t3.Error("allyHand", "the hand needs a level-1 " + data.turn3.unitToFusionWith.name + " to fuse with");
            // The card to fuse with has to be playable from turn 1's hand before turn 3 can ask
            // for it. The fault is reported on turn 3's field, because that is where the unit is
            // chosen.
            if (!data.turn1.allyHand.Any(e => e.unitData == data.turn3.unitToFusionWith && e.level == 1))
                throw t3.Error("unitToFusionWith", "the first turn's hand holds no level-1 " + data.turn3.unitToFusionWith.name + " to fuse with");

            var t4 = new Reader(this, "turn4", r.Required("turn4"),
                ["allyHand", "turnStartImportantMsg", "turnStartMsgBox", "fusionDoneImportantMsg", "fusionDoneMsgBox", "fusionNotDoneImportantMsg", "enemyRecruitment", "enemyFusions", "hint"]);
            data.turn4 = new TutorialTurn4Data
            {
                allyHand = t4.Hand("allyHand"),
                turnStartImportantMsg = t4.Text("turnStartImportantMsg"),
                turnStartMsgBox = t4.Text("turnStartMsgBox"),
                fusionDoneImportantMsg = t4.Text("fusionDoneImportantMsg"),
                fusionDoneMsgBox = t4.Text("fusionDoneMsgBox"),
                fusionNotDoneImportantMsg = t4.Text("fusionNotDoneImportantMsg"),
                enemyRecruitment = t4.Presets("enemyRecruitment", enemyRows),
                enemyFusions = t4.Fusions("enemyFusions", enemyRows),
                hint = t4.Text("hint"),
            };

            var t5 = new Reader(this, "turn5", r.Required("turn5"),
                ["allyHand", "turnStartImportantMsg", "turnStartMsgBox", "powerPickedImportantMsg", "powerPickedMsgBox", "enemyPowerPick", "enemyRecruitment", "enemyFusions", "pickHint", "endTurnHint"]);
            // The enemy's power is looked up among the powers of the enemy hero read at the top,
            // so a valid id belonging to another hero is refused.
            data.turn5 = new TutorialTurn5Data
            {
                allyHand = t5.Hand("allyHand"),
                turnStartImportantMsg = t5.Text("turnStartImportantMsg"),
                turnStartMsgBox = t5.Text("turnStartMsgBox"),
                powerPickedImportantMsg = t5.Text("powerPickedImportantMsg"),
                powerPickedMsgBox = t5.Text("powerPickedMsgBox"),
                enemyPowerPick = t5.Power("enemyPowerPick", data.enemyHeroData),
                enemyRecruitment = t5.Presets("enemyRecruitment", enemyRows),
                enemyFusions = t5.Fusions("enemyFusions", enemyRows),
                pickHint = t5.Text("pickHint"),
                endTurnHint = t5.Text("endTurnHint"),
            };
            // The player picks freely in turn 5, so one tier 1 power is enough here. The enemy's
            // pick is fixed by the script, and Power checks its tier.
            if (!data.allyHeroData.heroPowers.Any(p => p.tier == 1)) throw r.Error("allyHero", "the hero has no power of tier 1 to pick in the fifth turn");

            var free = new Reader(this, "turnFreeplay", r.Required("turnFreeplay"),
                ["allyOptions", "enemyOptions", "numberOfUnitsInHand", "weightOfNonFusionTile", "weightOfFusionTile", "probabilityOfFusion", "freeplayMsgBox", "freeplayHint"]);
            // Free play takes weighted options instead of fixed hands and positions, so no row
            // counts are passed in.
            data.turnFreeplay = new TutorialFreeplayData
            {
                allyOptions = free.Options("allyOptions"),
                enemyOptions = free.Options("enemyOptions"),
                numberOfUnitsInHand = free.Int("numberOfUnitsInHand", 1, 8),
                weightOfNonFusionTile = free.Int("weightOfNonFusionTile", 0, 1000),
                weightOfFusionTile = free.Int("weightOfFusionTile", 0, 1000),
                probabilityOfFusion = free.Float("probabilityOfFusion", 0f, 1f),
                freeplayMsgBox = free.Text("freeplayMsgBox"),
                freeplayHint = free.Text("freeplayHint"),
            };
            // One weight alone may be 0, which rules out that kind of tile. Each is at most 1000,
            // so the sum cannot overflow.
            if (data.turnFreeplay.weightOfFusionTile + data.turnFreeplay.weightOfNonFusionTile == 0) throw free.Error("weightOfNonFusionTile", "both tile weights are 0: the enemy could never recruit");
            return data;
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "throw Error(...)"
        /// inside expressions such as ?? and ?:.
        /// </summary>
        public GameDataException Error(string asset, string field, string problem) => new(fileName, asset, field, problem);

        /// <summary>
        /// With an empty locale list every text passes, because All holds for an empty sequence.
        /// </summary>
        public bool HasText(LocalizedText text) => locales.All(l => l.Contains(text));

        /// <summary>
        /// Lists each locale that lacks the text, so one load shows every translation still to be
        /// added for it.
        /// </summary>
        public string MissingIn(LocalizedText text) => string.Join(", ", locales.Where(l => !l.Contains(text)).Select(l => l.Locale));

        public UnitData? FindUnit(string id) => findUnit(id);

        public HeroData? FindHero(string id) => findHero(id);

        /// <summary>
        /// Both coordinates count from 0: on a board of 7 columns x runs from 0 to 6, and 7 is
        /// already outside.
        /// </summary>
        public bool OnBoard(BoardPosition p) => p.x >= 0 && p.x < Board.numberOfColumns && p.y >= 0 && p.y < Board.numberOfRows;

        public int Rows => Board.numberOfRows;
    }

    /// <summary>One object of the script: its allowed fields, and typed reads that report the field at fault.</summary>
    private sealed class Reader
    {
        private readonly Context context;
        private readonly string asset;
        private readonly JsonElement element;

        /// <summary>
        /// Checks the object's shape and names up front, before any typed read. Names are compared
        /// exactly, including case: turn 3 expects "AfterFusionImportantMsg", and the same name
        /// with a small a is an unknown field.
        /// </summary>
        public Reader(Context context, string asset, JsonElement element, string[] allowed)
        {
            this.context = context;
            this.asset = asset;
            this.element = element;
            // This also keeps the later TryGetProperty calls valid, as they throw on an element
            // that is not an object. List items reach this point unchecked, so a number or null
            // among them is caught here.
            if (element.ValueKind != JsonValueKind.Object) throw Error(string.Empty, "expected an object");
            foreach (JsonProperty p in element.EnumerateObject())
            {
                if (Array.IndexOf(allowed, p.Name) < 0) throw Error(p.Name, "unknown field");
            }
        }

        public GameDataException Error(string field, string problem) => context.Error(asset, field, problem);

        /// <summary>
        /// An explicit null counts as missing, so the typed reads never have to deal with a null
        /// element.
        /// </summary>
        public JsonElement Required(string field) =>
            element.TryGetProperty(field, out JsonElement e) && e.ValueKind != JsonValueKind.Null ? e : throw Error(field, "missing");

        public int Int(string field, int min, int max) => IntValue(Required(field), field, min, max);

        /// <summary>
        /// Takes the element and its label separately, so that list items and coordinates can use
        /// it too. The label appears only in errors, for example "allyHand[2].level".
        /// </summary>
        private int IntValue(JsonElement e, string field, int min, int max)
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number; it
            // returns false for a fraction such as 2.5 or a value beyond 32 bits such as
            // 3000000000.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int v)) throw Error(field, "expected an integer");
            // Both bounds are allowed values: with 1..8, 1 and 8 pass while 0 and 9 are refused.
            if (v < min || v > max) throw Error(field, string.Create(CultureInfo.InvariantCulture, $"{v} is out of range {min}..{max}"));
            return v;
        }

        /// <summary>
        /// Whole numbers are accepted as well, and both bounds count as valid, so a probability may
        /// be exactly 0 or 1.
        /// </summary>
        public float Float(string field, float min, float max)
        {
            JsonElement e = Required(field);
            if (e.ValueKind != JsonValueKind.Number) throw Error(field, "expected a number");
            float v = e.GetSingle();
            if (v < min || v > max) throw Error(field, string.Create(CultureInfo.InvariantCulture, $"{v} is out of range {min}..{max}"));
            return v;
        }

        public LocalizedText Text(string field)
        {
            JsonElement e = Required(field);
            if (e.ValueKind != JsonValueKind.String) throw Error(field, "expected a localized text \"Table/Key\"");
            LocalizedText text;
            try
            {
                // Parse reports a malformed reference with a FormatException; the catch turns it
                // into a data error that names the field.
                text = LocalizedText.Parse(e.GetString());
            }
            catch (FormatException x)
            {
                throw Error(field, x.Message);
            }
            if (text.IsEmpty) throw Error(field, "missing localized text");
            // Demanding the text in each locale brings a translation gap to light at load time,
            // not in the middle of a lesson in one language.
            if (!context.HasText(text)) throw Error(field, $"text \"{text}\" is missing in locale {context.MissingIn(text)}");
            return text;
        }

        /// <summary>
        /// The form of the id is checked before any lookup, so a mistyped id is reported as
        /// malformed and not as an unknown unit or hero.
        /// </summary>
        private string Id(JsonElement e, string field)
        {
            string id = e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Error(field, "expected an id");
            return IdSource.IsValidId(id) ? id : throw Error(field, $"\"{id}\" is not a 36-character lowercase GUID");
        }

        /// <summary>
        /// Takes an element instead of a field name because units appear both as direct fields and
        /// inside list items, where the label is a path such as "enemyRecruitment[0].unit".
        /// </summary>
        public UnitData Unit(JsonElement e, string field)
        {
            string id = Id(e, field);
            return context.FindUnit(id) ?? throw Error(field, "no unit with id " + id);
        }

        public HeroData Hero(string field)
        {
            string id = Id(Required(field), field);
            return context.FindHero(id) ?? throw Error(field, "no hero with id " + id);
        }

        /// <summary>
        /// Two different faults are told apart: an id the hero does not own, and an owned power
        /// whose tier is not 1.
        /// </summary>
        public HeroPower Power(string field, HeroData owner)
        {
            string id = Id(Required(field), field);
            HeroPower power = owner.heroPowers.FirstOrDefault(p => p.id == id) ?? throw Error(field, "hero " + owner.name + " has no power with id " + id);
            return power.tier == 1 ? power : throw Error(field, "the fifth turn's awakening is of tier 1; power " + power.name + " is of tier " + power.tier);
        }

        private BoardPosition Position(JsonElement e, string field)
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) throw Error(field, "expected a position [x, y]");
            // The full integer range is passed because the board decides what is valid. A
            // coordinate of -1 therefore gets past IntValue and is reported as not being a tile,
            // with both numbers shown.
            var p = new BoardPosition(IntValue(e[0], field, int.MinValue, int.MaxValue), IntValue(e[1], field, int.MinValue, int.MaxValue));
            return context.OnBoard(p) ? p : throw Error(field, $"({p.x}, {p.y}) is not a tile of the board");
        }

        /// <summary>
        /// Passes each item to the read function with its own label. Optional covers a missing or
        /// null field only: a value of the wrong kind still fails. An empty array passes here, and
        /// Range, Hand and Options refuse it themselves.
        /// </summary>
        private List<T> List<T>(string field, Func<JsonElement, string, T> read, bool optional = false)
        {
            if (!element.TryGetProperty(field, out JsonElement e) || e.ValueKind == JsonValueKind.Null)
                return optional ? [] : throw Error(field, "missing list");
            if (e.ValueKind != JsonValueKind.Array) throw Error(field, "expected a list");
            var list = new List<T>();
            int i = 0;
            // The index counts from 0, so the second preset is reported as "enemyRecruitment[1]".
            foreach (JsonElement item in e.EnumerateArray()) list.Add(read(item, string.Create(CultureInfo.InvariantCulture, $"{field}[{i++}]")));
            return list;
        }

        /// <summary>Free tiles of the player's summon rows; never empty, no tile twice.</summary>
        public List<BoardPosition> Range(string field, int allyRows)
        {
            List<BoardPosition> range = List(field, (e, f) =>
            {
                BoardPosition p = Position(e, f);
                // Position has already ruled out y below 0, so only the upper bound is left: with
                // 2 summon rows, y may be 0 or 1.
                return p.y < allyRows ? p : throw Error(f, $"({p.x}, {p.y}) is outside the player's summon rows 0..{allyRows - 1}");
            });
            // Context.Read indexes the middle tile of turn 1's ranges, which relies on there being
            // at least one.
            if (range.Count == 0) throw Error(field, "a summon range needs at least one tile");
            if (range.Distinct().Count() != range.Count) throw Error(field, "a tile is listed twice");
            return range;
        }

        /// <summary>
        /// Reads one card of a hand or of the free-play options. The weight is an allowed name for
        /// options only, so a weight in a scripted hand is refused as an unknown field instead of
        /// being ignored.
        /// </summary>
        private BattalionUnitData Entry(JsonElement e, string field, bool weighted)
        {
            var r = new Reader(context, asset, e, weighted ? ["unit", "level", "attackModifier", "healthModifier", "weight"] : ["unit", "level", "attackModifier", "healthModifier"]);
            // Only the unit is required. An entry with nothing else is a level 1 unit without
            // modifiers and with weight 1.
            return new BattalionUnitData
            {
                unitData = Unit(r.Required("unit"), field + ".unit"),
                level = r.OptionalInt("level", field, 1, UnitData.MinLevel, UnitData.MaxLevel),
                attackModifier = r.OptionalInt("attackModifier", field, 0, -99, 99),
                healthModifier = r.OptionalInt("healthModifier", field, 0, -99, 99),
                weight = weighted ? r.OptionalInt("weight", field, 1, 0, 1000) : 1,
            };
        }

        /// <summary>
        /// Runs on the reader of the entry itself, while field carries the label of the list item:
        /// name "level" and field "allyHand[2]" give "allyHand[2].level" in an error. The fallback
        /// is returned without a range check, so it must lie within the bounds.
        /// </summary>
        private int OptionalInt(string name, string field, int fallback, int min, int max) =>
            element.TryGetProperty(name, out JsonElement v) && v.ValueKind != JsonValueKind.Null ? IntValue(v, field + "." + name, min, max) : fallback;

        /// <summary>A scripted hand the panel can show: 1 to 8 cards.</summary>
        public List<BattalionUnitData> Hand(string field)
        {
            List<BattalionUnitData> hand = List(field, (e, f) => Entry(e, f, weighted: false));
            if (hand.Count is < 1 or > 8) throw Error(field, string.Create(CultureInfo.InvariantCulture, $"a hand holds 1 to 8 cards, found {hand.Count}"));
            return hand;
        }

        public List<BattalionUnitData> Options(string field)
        {
            List<BattalionUnitData> options = List(field, (e, f) => Entry(e, f, weighted: true));
            // A weight of 0 is fine while another option has a positive one. An empty list fails
            // the same test, as Any finds nothing in it.
            if (!options.Any(o => o.weight > 0)) throw Error(field, "needs at least one unit with a positive weight");
            return options;
        }

        /// <summary>Enemy units on free tiles of the enemy's rows.</summary>
        public List<BoardUnitPreset> Presets(string field, int enemyRows)
        {
            // The list is optional because a turn may pass without enemy summons.
            List<BoardUnitPreset> presets = List(field, (e, f) =>
            {
                var r = new Reader(context, asset, e, ["unit", "position", "level"]);
                BoardPosition p = Position(r.Required("position"), f + ".position");
                // The enemy's rows are the last ones of the board. With 6 rows and an enemy range
                // of 2 the lowest allowed y is 6 - 2 = 4, so only 4 and 5 pass.
                if (p.y < context.Rows - enemyRows) throw Error(f + ".position", $"({p.x}, {p.y}) is outside the enemy's summon rows {context.Rows - enemyRows}..{context.Rows - 1}");
                return new BoardUnitPreset
                {
                    unitData = Unit(r.Required("unit"), f + ".unit"),
                    position = p,
                    faction = Factions.Enemy,
                    level = r.OptionalInt("level", f, 1, UnitData.MinLevel, UnitData.MaxLevel),
                    ownerCanWithdraw = true,
                    ownerCanFusion = true,
                };
            }, optional: true);
            // Compares tiles within this one list only. A unit still standing there from an
            // earlier turn is dealt with when the controller plays the presets.
            if (presets.Select(p => p.position).Distinct().Count() != presets.Count) throw Error(field, "two units on one tile");
            return presets;
        }

        /// <summary>
        /// Checks the geometry of a fusion only. Whether fitting units stand on the two tiles
        /// depends on the course of the match, so the controller tests that just before it plays
        /// the fusion.
        /// </summary>
        public List<BoardUnitFusion> Fusions(string field, int enemyRows) => List(field, (e, f) =>
        {
            var r = new Reader(context, asset, e, ["main", "absorbed"]);
            BoardPosition main = Position(r.Required("main"), f + ".main");
            BoardPosition absorbed = Position(r.Required("absorbed"), f + ".absorbed");
            // The sum of both distances is 1 only for tiles that share an edge: (2, 5) and (3, 5)
            // give 1, a diagonal pair gives 2, and the same tile twice gives 0.
            if (Math.Abs(main.x - absorbed.x) + Math.Abs(main.y - absorbed.y) != 1) throw Error(f, "the two tiles of a fusion must be neighbours");
            if (main.y < context.Rows - enemyRows || absorbed.y < context.Rows - enemyRows) throw Error(f, "a fusion of the enemy happens on the enemy's rows");
            return new BoardUnitFusion(main, absorbed);
        }, optional: true);
    }
}
