/*
 * Turns data files into puzzle packs in one pass: Load picks and parses the files, ReadPack and
 * ReadLevel walk the nested objects, and a Reader around each JSON object fetches and checks its
 * fields. One set of level ids is handed down through the packs, so an id stays unique across the
 * files of a call. Order matters within a level: the board size and the hand are read before the
 * fields whose ranges depend on them. Reading an object ends with Done, which checks its field
 * names. The first fault throws, so the caller gets the complete list or nothing.
 */
using System.Text.Json;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Puzzle;

/// <summary>
/// Reads the puzzle packs from the data files' "puzzlePacks" arrays (data/puzzles/), against the loaded
/// catalogue: heroes and units by id, like every reference between data files. Every fault is a
/// <see cref="GameDataException"/> naming the file, the level and the field; so is a text missing from a locale.
/// </summary>
public static class PuzzleDataLoader
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static List<PuzzleLevelPack> Load(IEnumerable<DataFile> files, GameCatalog catalog)
    {
        var packs = new List<PuzzleLevelPack>();
        var levelIds = new HashSet<string>(StringComparer.Ordinal);
        // Sorting by file name fixes the order of the packs, and which of two levels sharing an id
        // gets reported, whatever order the files arrive in.
        foreach (DataFile file in files.Where(f => f.FileName.EndsWith(".json", StringComparison.Ordinal) && !f.FileName.StartsWith("locales/", StringComparison.Ordinal)).OrderBy(f => f.FileName, StringComparer.Ordinal))
        {
            JsonDocument document;
            try
            {
                document = JsonDocument.Parse(file.Text, Options);
            }
            catch (JsonException e)
            {
                if (!file.FileName.StartsWith("puzzles/", StringComparison.Ordinal)) continue; // others' files; their loaders report them
                throw new GameDataException(file.FileName, string.Empty, string.Empty, "not valid JSON: " + e.Message);
            }
            // A JsonElement is a view into its document and unusable once that is disposed, so
            // packs are read completely inside this block and keep no elements.
            using (document)
            {
                // A file without "puzzlePacks" is passed over silently, because other loaders'
                // files come through here too. Once the field is there it must be an array, even
                // outside puzzles/.
                if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("puzzlePacks", out JsonElement array)) continue;
                if (array.ValueKind != JsonValueKind.Array) throw new GameDataException(file.FileName, string.Empty, "puzzlePacks", "expected an array of packs");
                foreach (JsonElement pack in array.EnumerateArray()) packs.Add(ReadPack(file.FileName, pack, catalog, levelIds));
            }
        }
        return packs;
    }

    private static PuzzleLevelPack ReadPack(string file, JsonElement e, GameCatalog catalog, HashSet<string> levelIds)
    {
        var reader = new Reader(file, e, "pack");
        var pack = new PuzzleLevelPack { id = reader.Id("id"), name = reader.String("name") };
        // The name is known only now: faults in "id" and "name" are reported under "pack", later
        // ones under the pack's own name.
        reader = new Reader(file, e, pack.name);
        pack.levelPackString = reader.Text("levelPackString", catalog);
        foreach (JsonElement level in reader.Array("levels")) pack.levels.Add(ReadLevel(file, level, catalog, levelIds));
        if (pack.levels.Count == 0) throw new GameDataException(file, pack.name, "levels", "a pack needs at least one level");
        reader.Done("id", "name", "levelPackString", "levels");
        return pack;
    }

    private static PuzzleLevel ReadLevel(string file, JsonElement e, GameCatalog catalog, HashSet<string> levelIds)
    {
        // Looks at the name before it is checked, so that even a bad "levelId" is reported under
        // the level's name. Anything unusable falls back to "level" here and is refused by the
        // reader's first calls below.
        string name = e.ValueKind == JsonValueKind.Object && e.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "level";
        var r = new Reader(file, e, name);
        var level = new PuzzleLevel { levelId = r.Id("levelId"), name = r.String("name") };
        if (!levelIds.Add(level.levelId)) throw new GameDataException(file, name, "levelId", "the id " + level.levelId + " is used by another level");
        level.levelString = r.Text("levelString", catalog);
        level.levelDesignInfo = r.OptionalString("levelDesignInfo");
        level.difficulty = r.Enum("difficulty", PuzzleLevelDifficulty.Easy);
        level.boardSize = r.Size("boardSize", catalog);
        level.allyHeroData = r.Hero("allyHero", catalog);
        level.allyHeroHealth = r.Int("allyHeroHealth", 1, 1, 999);
        level.enemyHeroData = r.Hero("enemyHero", catalog);
        level.enemyHeroHealth = r.Int("enemyHeroHealth", 1, 1, 999);
        level.startingFaction = r.Enum("startingFaction", Factions.Ally);
        // None is a member of Factions, so Enum accepts it; a level needs a side that starts,
        // hence this extra check.
        if (level.startingFaction == Factions.None) throw new GameDataException(file, name, "startingFaction", "must be Ally or Enemy");
        level.recruitOptions = r.RecruitOptions("recruitOptions", catalog);
        // The hand's size is the upper limit, so "recruitOptions" must be read first. With 3
        // options, 0 to 3 is accepted, 4 is refused and a missing field gives 1.
        level.allyNumberOfRecruits = r.Int("allyNumberOfRecruits", 1, 0, Math.Max(0, level.recruitOptions.Count));
        level.presetAllyUnits = r.Presets("presetAllyUnits", Factions.Ally, level, catalog);
        level.presetEnemyUnits = r.Presets("presetEnemyUnits", Factions.Enemy, level, catalog);
        level.goal = r.Goal("goal", catalog);
        r.Done("levelId", "name", "levelString", "levelDesignInfo", "difficulty", "boardSize", "allyHero", "allyHeroHealth", "enemyHero", "enemyHeroHealth",
            "startingFaction", "allyNumberOfRecruits", "presetAllyUnits", "presetEnemyUnits", "recruitOptions", "goal");
        // Both sides go into one set, so an ally and an enemy on the same tile are caught as well.
        // Coordinates left out count as 0, so two units without "x" and "y" collide on (0, 0).
        var taken = new HashSet<BoardPosition>();
        foreach (BoardUnitPreset preset in level.presetAllyUnits.Concat(level.presetEnemyUnits))
        {
            if (!taken.Add(preset.position)) throw new GameDataException(file, name, "presets", $"two units stand on ({preset.position.x}, {preset.position.y})");
        }
        return level;
    }

    /// <summary>Reads one JSON object's fields, refusing unknown and repeated ones.</summary>
    private sealed class Reader(string file, JsonElement element, string asset)
    {
        public string Id(string field)
        {
            string id = String(field);
            // Ids are compared as exact text, so only one spelling is let in: the "D" format with
            // hyphens, in lower case. The parser alone would also take upper-case digits.
            if (id.Length != 36 || !Guid.TryParseExact(id, "D", out _) || !string.Equals(id, id.ToLowerInvariant(), StringComparison.Ordinal)) throw Fault(field, "expected a 36-character lowercase GUID");
            return id;
        }

        public string String(string field)
        {
            JsonElement v = Required(field);
            if (v.ValueKind != JsonValueKind.String || v.GetString()!.Length == 0) throw Fault(field, "expected a non-empty text");
            return v.GetString()!;
        }

        public string OptionalString(string field) =>
            Optional(field) is { } v ? v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fault(field, "expected a text") : string.Empty;

        public int Int(string field, int fallback, int min, int max)
        {
            // The fallback is clamped into the range, but a value that is given is never adjusted:
            // outside the range it is a fault. With 1 to 999, a 0 in the file is refused.
            if (Optional(field) is not { } v) return Math.Clamp(fallback, min, max);
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) throw Fault(field, "expected a whole number");
            if (i < min || i > max) throw Fault(field, $"expected {min} to {max}, got {i}");
            return i;
        }

        public bool Bool(string field, bool fallback) =>
            Optional(field) is { } v ? v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Fault(field, "expected true or false") } : fallback;

        public T Enum<T>(string field, T fallback) where T : struct, System.Enum
        {
            if (Optional(field) is not { } v) return fallback;
            // TryParse also takes numbers in text form, and IsDefined passes them when a member
            // has that value, so the last test refuses "1" and the like. Case must match the
            // member's name.
            if (v.ValueKind != JsonValueKind.String || !System.Enum.TryParse(v.GetString(), ignoreCase: false, out T value) || !System.Enum.IsDefined(value) || int.TryParse(v.GetString(), out _))
                throw Fault(field, "expected one of " + string.Join(", ", System.Enum.GetNames<T>()));
            return value;
        }

        public LocalizedText Text(string field, GameCatalog catalog)
        {
            string text = String(field);
            LocalizedText parsed = LocalizedText.Parse(text);
            if (parsed.IsEmpty || parsed.Table.Length == 0) throw Fault(field, "expected a text reference \"Table/Key\"");
            // The reference must exist in each loaded locale, so a missing translation shows up at
            // load and not when the text is displayed.
            foreach (LocaleTable locale in catalog.Locales)
            {
                if (!locale.Contains(parsed)) throw Fault(field, $"text \"{text}\" is missing in locale \"{locale.Locale}\"");
            }
            return parsed;
        }

        public List<JsonElement> Array(string field)
        {
            JsonElement v = Required(field);
            if (v.ValueKind != JsonValueKind.Array) throw Fault(field, "expected an array");
            // The list is a copy, but its elements still belong to the document and must be used
            // while that is open.
            return v.EnumerateArray().ToList();
        }

        public BoardPosition Size(string field, GameCatalog catalog)
        {
            // Without the field the level takes the catalogue's board size, not the default that
            // PuzzleLevel sets for itself.
            if (Optional(field) is not { } v) return new BoardPosition(catalog.Board.numberOfColumns, catalog.Board.numberOfRows);
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2 || !v[0].TryGetInt32(out int x) || !v[1].TryGetInt32(out int y)) throw Fault(field, "expected [columns, rows]");
            if (x is < 1 or > 10 || y is < 2 or > 12) throw Fault(field, "a board is 1 to 10 columns and 2 to 12 rows");
            return new BoardPosition(x, y);
        }

        public HeroData Hero(string field, GameCatalog catalog)
        {
            string id = Id(field);
            return catalog.Heroes.Contains(id) ? catalog.Heroes.Find(id) : throw Fault(field, "no hero has the id " + id);
        }

        private UnitData Unit(JsonElement item, string field, GameCatalog catalog)
        {
            // Done is not called on this reader: the caller reads the rest of the same item and
            // lists "unit" among its own known fields.
            var r = new Reader(file, item, asset);
            string id = r.Id("unit");
            return catalog.Units.Contains(id) ? catalog.Units.Find(id) : throw Fault(field, "no unit has the id " + id);
        }

        public List<BattalionUnitData> RecruitOptions(string field, GameCatalog catalog)
        {
            var list = new List<BattalionUnitData>();
            int i = 0;
            foreach (JsonElement item in Array(field))
            {
                // Gives the entry's place, counted from 0, so an unknown unit in the third entry
                // is reported at "recruitOptions[2]".
                string where = field + "[" + i++ + "]";
                var r = new Reader(file, item, asset);
                list.Add(new BattalionUnitData { unitData = Unit(item, where, catalog), level = r.Int("level", 1, 1, 4), attackModifier = r.Int("attackModifier", 0, -99, 99), healthModifier = r.Int("healthModifier", 0, -99, 99) });
                r.Done("unit", "level", "attackModifier", "healthModifier");
            }
            if (list.Count is 0 or > 5) throw Fault(field, "a hand holds 1 to 5 units");
            return list;
        }

        public List<BoardUnitPreset> Presets(string field, Factions faction, PuzzleLevel level, GameCatalog catalog)
        {
            var list = new List<BoardUnitPreset>();
            // Presets may be left out or null, which gives an empty list; any other value must be
            // an array.
            if (Optional(field) is null) return list;
            int i = 0;
            foreach (JsonElement item in Array(field))
            {
                string where = field + "[" + i++ + "]";
                var r = new Reader(file, item, asset);
                UnitData unit = Unit(item, where, catalog);
                // Positions count from 0, so the last valid one is the size less 1: a board of 5
                // columns takes x from 0 to 4.
                int x = r.Int("x", 0, 0, level.boardSize.x - 1), y = r.Int("y", 0, 0, level.boardSize.y - 1);
                // Levels outside 1..4 are clamped when summoned; the data may say 0 or 7 on purpose.
                list.Add(new BoardUnitPreset
                {
                    unitData = unit, faction = faction, position = new BoardPosition(x, y), level = r.Int("level", 1, -99, 99),
                    attackModifier = r.Int("attackModifier", 0, -99, 99), healthModifier = r.Int("healthModifier", 0, -99, 99),
                    ownerCanWithdraw = r.Bool("ownerCanWithdraw", false), ownerCanFusion = r.Bool("ownerCanFusion", faction == Factions.Ally),
                });
                r.Done("unit", "x", "y", "level", "attackModifier", "healthModifier", "ownerCanWithdraw", "ownerCanFusion");
            }
            return list;
        }

        public PuzzleGoal Goal(string field, GameCatalog catalog)
        {
            JsonElement v = Required(field);
            if (v.ValueKind != JsonValueKind.Object) throw Fault(field, "expected an object");
            // A bound left out gets MinValue or MaxValue, which PuzzleGoal treats as neutral, so a
            // level states only the bounds it cares about.
            var r = new Reader(file, v, asset);
            var goal = new PuzzleGoal
            {
                titleString = r.Text("titleString", catalog),
                descriptionString = r.Text("descriptionString", catalog),
                minAllyHeroHealth = r.Int("minAllyHeroHealth", PuzzleGoal.MinValue, PuzzleGoal.MinValue, PuzzleGoal.MaxValue),
                maxAllyHeroHealth = r.Int("maxAllyHeroHealth", PuzzleGoal.MaxValue, PuzzleGoal.MinValue, PuzzleGoal.MaxValue),
                minEnemyHeroHealth = r.Int("minEnemyHeroHealth", PuzzleGoal.MinValue, PuzzleGoal.MinValue, PuzzleGoal.MaxValue),
                maxEnemyHeroHealth = r.Int("maxEnemyHeroHealth", PuzzleGoal.MaxValue, PuzzleGoal.MinValue, PuzzleGoal.MaxValue),
                minEnemyAttackBuffs = r.Int("minEnemyAttackBuffs", PuzzleGoal.MinValue, PuzzleGoal.MinValue, PuzzleGoal.MaxValue),
                maxEnemyAttackBuffs = r.Int("maxEnemyAttackBuffs", PuzzleGoal.MaxValue, PuzzleGoal.MinValue, PuzzleGoal.MaxValue),
                minEnemyUnitsKilled = r.Int("minEnemyUnitsKilled", 0, 0, 99),
            };
            r.Done("titleString", "descriptionString", "minAllyHeroHealth", "maxAllyHeroHealth", "minEnemyHeroHealth", "maxEnemyHeroHealth", "minEnemyAttackBuffs", "maxEnemyAttackBuffs", "minEnemyUnitsKilled");
            return goal;
        }

        /// <summary>Refuses fields this reader does not know and fields given twice.</summary>
        public void Done(params string[] known)
        {
            // Call this after reading at least one field, since that is what refuses an element
            // that is no object. A new field must be added to the caller's list too, or it is
            // refused as unknown. Without this check a misspelled optional field would quietly
            // become its fallback.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (JsonProperty p in element.EnumerateObject())
            {
                if (!known.Contains(p.Name)) throw Fault(p.Name, "unknown field");
                if (!seen.Add(p.Name)) throw Fault(p.Name, "the field is given twice");
            }
        }

        private JsonElement Required(string field) => Optional(field) ?? throw Fault(field, "missing");

        private JsonElement? Optional(string field)
        {
            if (element.ValueKind != JsonValueKind.Object) throw Fault(string.Empty, "expected an object");
            // An explicit null counts as absent: optional fields then take their fallback and
            // required ones are reported as missing.
            return element.TryGetProperty(field, out JsonElement v) && v.ValueKind != JsonValueKind.Null ? v : null;
        }

        /// <summary>
        /// Builds the exception without throwing it, so callers can write "throw Fault(...)" inside
        /// an expression.
        /// </summary>
        private GameDataException Fault(string field, string problem) => new(file, asset, field, problem);
    }
}
