/*
 * Turns JSON data files into an ExpeditionCatalog, or one stage file into ExpeditionStageData, and
 * stops at the first fault. Load parses the files and passes over them three times, filling the
 * loot and pack tables that later passes look references up in; LoadStage fills those tables from
 * an existing catalogue instead. Asset opens each loot, pack and stage and checks its name, id and
 * field names, then the nested Fields reader supplies typed values and builds the field paths used
 * in errors. Localized texts are queued while reading and checked last. An instance serves a
 * single load, as its tables are never cleared.
 */
using System.Globalization;
using System.Text.Json;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Expedition;

/// <summary>
/// Reads the expedition's data files: "loots" and "lootPacks" arrays, and one "stage" object per stage file.
/// Everything is checked as it loads (ids, references to heroes, units, rewards and packs, value ranges, the
/// map itself, texts in every locale); a fault raises a <see cref="GameDataException"/> naming the file, the
/// asset and the field. Reward kinds come from a fixed table of "type" names, never from the data.
/// </summary>
public sealed class ExpeditionDataLoader
{
    /// <summary>The map's grid is bounded so the editor can show it whole.</summary>
    public const int MaxCoordinate = 20;

    private static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Holds factories, not instances, so each loot entry gets its own object. A new kind also
    /// needs its fields in both switches of ReadLoots: the first decides which field names are
    /// accepted, the second reads their values.
    /// </summary>
    private static readonly Dictionary<string, Func<LootData>> LootKinds = new(StringComparer.Ordinal)
    {
        ["Armure"] = () => new LootData_Armure(),
        ["Renfort"] = () => new LootData_Renfort(),
        ["CaissonDArmes"] = () => new LootData_CaissonDArmes(),
        ["Ravitaillement"] = () => new LootData_Ravitaillement(),
        ["AmuletteDoree"] = () => new LootData_AmuletteDoree(),
        ["KitDeSurvie"] = () => new LootData_KitDeSurvie(),
    };

    private readonly GameCatalog rules;
    /// <summary>
    /// Loots, packs and stages share this table, so a stage cannot reuse a loot's id within one
    /// Load. The value describes the first user for the duplicate message. LoadStage starts with it
    /// empty, so a stage already in the catalogue can be read again.
    /// </summary>
    private readonly Dictionary<string, string> idOwners = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LootData> loots = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LootPack> packs = new(StringComparer.Ordinal);
    /// <summary>
    /// Texts wait here with their place of origin, because CheckTexts runs after the reader that
    /// knew the file, asset and field is gone.
    /// </summary>
    private readonly List<(LocalizedText Text, string File, string Asset, string Field)> texts = [];

    private ExpeditionDataLoader(GameCatalog rules) => this.rules = rules;

    /// <summary>
    /// Builds an instance from the table entries in turn until one has exactly the loot's runtime
    /// type. A type missing from the table makes First throw InvalidOperationException.
    /// </summary>
    public static string LootKindName(LootData loot) => LootKinds.First(k => k.Value().GetType() == loot.GetType()).Key;

    public static IReadOnlyCollection<string> LootKindNames => LootKinds.Keys;

    /// <summary>Loads every expedition file among the data files; files without expedition content are skipped.</summary>
    public static ExpeditionCatalog Load(IEnumerable<DataFile> files, GameCatalog rules)
    {
        var loader = new ExpeditionDataLoader(rules);
        return loader.Run(files);
    }

    /// <summary>Reads one stage file against an already loaded catalogue (the editor's load, the game's load of a saved stage).</summary>
    public static ExpeditionStageData LoadStage(string fileName, string text, GameCatalog rules, ExpeditionCatalog expedition)
    {
        var loader = new ExpeditionDataLoader(rules);
        // RequireLoot and ReadLeader resolve ids only through these two tables, so they must be
        // filled before ReadStage runs. The stage then points at the catalogue's own loot and pack
        // objects.
        foreach (LootData loot in expedition.Loots) loader.loots[loot.id] = loot;
        foreach (LootPack pack in expedition.LootPacks) loader.packs[pack.id] = pack;
        using JsonDocument document = Parse(fileName, text);
        // The kind is tested first because TryGetProperty throws InvalidOperationException on
        // anything but an object.
        if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("stage", out JsonElement stage))
            throw new GameDataException(fileName, string.Empty, "stage", "a stage file must hold a \"stage\" object");
        ExpeditionStageData data = loader.ReadStage(fileName, stage);
        loader.CheckTexts();
        return data;
    }

    private ExpeditionCatalog Run(IEnumerable<DataFile> files)
    {
        // Slashes are normalised before the filter, so "\locales\fr.json" becomes
        // "locales/fr.json" and is left out. The ordinal sort fixes the reading order, and with it
        // which of two duplicates gets reported, whatever order the files arrive in.
        var ordered = files.Select(f => f with { FileName = f.FileName.Replace('\\', '/').TrimStart('/') })
            .Where(f => f.FileName.EndsWith(".json", StringComparison.OrdinalIgnoreCase) && !f.FileName.StartsWith("locales/", StringComparison.Ordinal))
            .OrderBy(f => f.FileName, StringComparer.Ordinal).ToList();
        var documents = new List<(string File, JsonDocument Document)>();
        // A JsonElement reads from its document, so the documents stay open through all the
        // passes. The finally block also releases those already parsed when a later file fails.
        try
        {
            // Files without expedition content are parsed too, so invalid JSON in any file that
            // passed the filter stops the load.
            foreach (DataFile file in ordered) documents.Add((file.FileName, Parse(file.FileName, file.Text)));
            // Rewards first, then packs, then stages: each refers only to what comes before.
            foreach ((string file, JsonDocument document) in documents)
            {
                if (Root(document, "loots") is { } list) ReadLoots(file, list);
            }
            foreach ((string file, JsonDocument document) in documents)
            {
                if (Root(document, "lootPacks") is { } list) ReadPacks(file, list);
            }
            var stages = new List<ExpeditionStageData>();
            var stageFiles = new Dictionary<ExpeditionStageData, string>();
            foreach ((string file, JsonDocument document) in documents)
            {
                if (Root(document, "stage") is not { } element) continue;
                ExpeditionStageData stage = ReadStage(file, element);
                stages.Add(stage);
                stageFiles[stage] = file;
            }
            // One call after the last pass covers the texts of loots, packs and stages alike, so
            // structural faults are reported before missing translations.
            CheckTexts();
            stages.Sort((a, b) => a.order.CompareTo(b.order));
            // Sorting puts equal orders side by side, so comparing neighbours finds any clash:
            // orders 2, 0, 2 become 0, 2, 2 and fail at i = 2. A stage without an "order" counts
            // as 0, so two such stages clash as well.
            for (int i = 1; i < stages.Count; i++)
            {
                if (stages[i].order == stages[i - 1].order)
                    throw new GameDataException(stageFiles[stages[i]], Label("stage", stages[i].name, stages[i].id), "order", $"order {stages[i].order} is also used by stage '{stages[i - 1].name}' in {stageFiles[stages[i - 1]]}");
            }
            return new ExpeditionCatalog(stages, [.. loots.Values], [.. packs.Values], stageFiles);
        }
        finally
        {
            foreach ((_, JsonDocument document) in documents) document.Dispose();
        }
    }

    /// <summary>
    /// Gives null when the root is not an object or lacks the key, and the pass then skips the
    /// file. A key set to JSON null still yields an element, which the reader rejects as the wrong
    /// kind.
    /// </summary>
    private static JsonElement? Root(JsonDocument document, string key) =>
        document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty(key, out JsonElement e) ? e : null;

    private static JsonDocument Parse(string fileName, string text)
    {
        try
        {
            return JsonDocument.Parse(text, DocumentOptions);
        }
        catch (JsonException e)
        {
            // The JSON error alone does not know the file, so it is rethrown with the file name
            // attached.
            throw new GameDataException(fileName, string.Empty, string.Empty, "not valid JSON: " + e.Message);
        }
    }

    /// <summary>
    /// The id is left out when empty, which happens when Asset reports a missing id.
    /// </summary>
    private static string Label(string kind, string name, string id) => id.Length == 0 ? $"{kind} '{name}'" : $"{kind} '{name}' ({id})";

    /// <summary>
    /// Checks what loots, packs and stages have in common and claims the id in idOwners. Until the
    /// name is known, faults name the asset by position, so index 2 reads as loot #3 of "loots";
    /// after that they use its label.
    /// </summary>
    private Fields Asset(string file, string kind, JsonElement element, int index, string list, string[] allowed)
    {
        // The empty allowed list turns off the checks in the Fields constructor, so the
        // placeholder can be built even around an element that is not an object.
        var placeholder = new Fields(file, string.Create(CultureInfo.InvariantCulture, $"{kind} #{index + 1} of \"{list}\""), element, []);
        if (element.ValueKind != JsonValueKind.Object) throw placeholder.Error(string.Empty, "expected an object");
        string name = element.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : string.Empty;
        if (name.Length == 0) throw placeholder.Error("name", "missing readable name");
        string id = element.TryGetProperty("id", out JsonElement i) && i.ValueKind == JsonValueKind.String ? i.GetString()! : string.Empty;
        var fields = new Fields(file, Label(kind, name, id), element, allowed);
        if (!IdSource.IsValidId(id)) throw fields.Error("id", $"\"{id}\" is not a 36-character lowercase GUID");
        if (idOwners.TryGetValue(id, out string? owner)) throw fields.Error("id", "duplicate id, already used by " + owner);
        idOwners[id] = fields.Asset + " in " + file;
        return fields;
    }

    private void ReadLoots(string file, JsonElement list)
    {
        if (list.ValueKind != JsonValueKind.Array) throw new GameDataException(file, string.Empty, "loots", "expected an array of loots");
        int index = 0;
        foreach (JsonElement element in list.EnumerateArray())
        {
            // The type is read ahead of Asset because it decides which fields are allowed. A wrong
            // element or missing type only gives an empty string here and is reported further
            // down.
            string type = element.ValueKind == JsonValueKind.Object && element.TryGetProperty("type", out JsonElement t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : string.Empty;
            string[] common = ["id", "name", "type", "lootName", "lootDescription", "lootLogo", "lootWeight"];
            string[] extra = type switch
            {
                "Armure" or "Ravitaillement" => ["healthBuff"],
                "Renfort" => ["unit"],
                "CaissonDArmes" => ["attackBuff"],
                "AmuletteDoree" => ["levelUpgrade"],
                "KitDeSurvie" => ["lives"],
                // An unknown kind is reported as such, not as the unknown field of its kind.
                _ => ["healthBuff", "unit", "attackBuff", "levelUpgrade", "lives"],
            };
            Fields f = Asset(file, "loot", element, index++, "loots", [.. common, .. extra]);
            if (!LootKinds.TryGetValue(type, out Func<LootData>? make))
                throw f.Error("type", type.Length == 0 ? "missing type" : $"unknown type \"{type}\" (known: {string.Join(", ", LootKinds.Keys)})");
            LootData loot = make();
            loot.id = f.String("id");
            loot.name = f.String("name");
            loot.lootName = f.Text("lootName", texts);
            loot.lootDescription = f.Text("lootDescription", texts);
            loot.lootLogo = f.OneOf("lootLogo", LootLogos.All);
            loot.lootWeight = f.Int("lootWeight", 1, 0, int.MaxValue);
            // A null fallback makes the field required, so a kind cannot load without its own
            // value. The bounds are inclusive: a healthBuff of 100 passes and 101 fails.
            switch (loot)
            {
                case LootData_Armure armure: armure.healthBuff = f.Int("healthBuff", null, 1, 100); break;
                case LootData_Ravitaillement food: food.healthBuff = f.Int("healthBuff", null, 1, 100); break;
                case LootData_CaissonDArmes arms: arms.attackBuff = f.Int("attackBuff", null, 1, 100); break;
                case LootData_AmuletteDoree amulet: amulet.levelUpgrade = f.Int("levelUpgrade", null, 1, UnitData.MaxLevel); break;
                case LootData_KitDeSurvie kit: kit.lives = f.Int("lives", null, 1, ExpeditionLeaderData.MaxLives); break;
                case LootData_Renfort reinforcement:
                    reinforcement.unit = f.Required("unit", (e, field) => ReadBattalionUnit(f, e, field));
                    break;
            }
            loots[loot.id] = loot;
        }
    }

    private void ReadPacks(string file, JsonElement list)
    {
        if (list.ValueKind != JsonValueKind.Array) throw new GameDataException(file, string.Empty, "lootPacks", "expected an array of loot packs");
        int index = 0;
        foreach (JsonElement element in list.EnumerateArray())
        {
            Fields f = Asset(file, "loot pack", element, index++, "lootPacks", ["id", "name", "loots"]);
            var pack = new LootPack { id = f.String("id"), name = f.String("name") };
            // An empty array satisfies "required", which only demands that the list is present,
            // hence the separate count check below.
            pack.loots = f.List("loots", required: true, (e, field) => RequireLoot(f, e, field));
            if (pack.loots.Count == 0) throw f.Error("loots", "a loot pack holds at least one loot");
            packs[pack.id] = pack;
        }
    }

    /// <summary>
    /// Returns the registered object, not a copy, so packs and leaders naming the same id share one
    /// LootData.
    /// </summary>
    private LootData RequireLoot(Fields f, JsonElement e, string field)
    {
        string id = f.Id(e, field);
        return loots.GetValueOrDefault(id) ?? throw f.Error(field, "no loot with id " + id);
    }

    /// <summary>
    /// Serves both the unit of a Renfort loot and the entries of a leader's battalion. The field
    /// argument is a full path such as "player.battalion[0]", so a bad level is reported as
    /// "player.battalion[0].level".
    /// </summary>
    private BattalionUnitData ReadBattalionUnit(Fields owner, JsonElement e, string field)
    {
        var f = owner.Nested(e, field, ["unit", "level", "attackModifier", "healthModifier", "weight"]);
        // A missing "unit" becomes a default element of kind Undefined, which Id rejects with the
        // same message as a value that is not a string.
        string unitId = f.Id(f.Element.TryGetProperty("unit", out JsonElement u) ? u : default, field + ".unit");
        UnitData unit = rules.Units.allUnitData.Find(x => x.unitId == unitId) ?? throw f.Error(field + ".unit", "no unit with id " + unitId);
        return new BattalionUnitData
        {
            unitData = unit,
            level = f.Int("level", 1, UnitData.MinLevel, UnitData.MaxLevel),
            attackModifier = f.Int("attackModifier", 0, -100, 100),
            healthModifier = f.Int("healthModifier", 0, -100, 100),
            weight = f.Int("weight", 1, 0, 1000),
        };
    }

    /// <summary>
    /// Needs the loot and pack tables filled beforehand, since leaders refer to both. Shared by
    /// Load and LoadStage, so both apply the same checks.
    /// </summary>
    private ExpeditionStageData ReadStage(string file, JsonElement element)
    {
        Fields f = Asset(file, "stage", element, 0, "stage", ["id", "name", "nameString", "order", "playerStartPosition", "player", "tiles"]);
        var stage = new ExpeditionStageData
        {
            id = f.String("id"),
            name = f.String("name"),
            nameString = f.Text("nameString", texts),
            order = f.Int("order", 0, 0, 10_000),
        };
        stage.playerStartPosition = f.Required("playerStartPosition", (e, field) => f.Position(e, field));
        stage.player = f.Required("player", (e, field) => ReadLeader(f, e, field, isPlayer: true));
        stage.tiles = f.List("tiles", required: true, (e, field) =>
        {
            var t = f.Nested(e, field, ["position", "leader"]);
            var tile = new ExpeditionStageTileData { position = t.Required("position", (x, g) => t.Position(x, g)) };
            // An absent leader and an explicit null mean the same: the tile stays without one.
            if (t.Element.TryGetProperty("leader", out JsonElement leader) && leader.ValueKind != JsonValueKind.Null) tile.leader = ReadLeader(t, leader, field + ".leader", isPlayer: false);
            return tile;
        });
        // Add returns false for a position already seen, so the later of two tiles is the one
        // reported. This runs before ValidateMap, whose search for the start tile stops at the
        // first match.
        var seen = new HashSet<BoardPosition>();
        for (int i = 0; i < stage.tiles.Count; i++)
        {
            if (!seen.Add(stage.tiles[i].position)) throw f.Error($"tiles[{i}].position", $"another tile is already at {Format(stage.tiles[i].position)}");
        }
        if (ValidateMap(stage) is { } problem) throw f.Error(problem.Field, problem.Message);
        return stage;
    }

    /// <summary>The map checks shared with the editor's save: a start on a free tile, at least one enemy, nothing off the grid.</summary>
    public static (string Field, string Message)? ValidateMap(ExpeditionStageData stage)
    {
        // Checks run in order and only the first problem comes back; null means the map passed. An
        // empty list is caught first, so it is not reported as a missing start tile.
        if (stage.tiles.Count == 0) return ("tiles", "a stage needs at least one tile");
        for (int i = 0; i < stage.tiles.Count; i++)
        {
            BoardPosition p = stage.tiles[i].position;
            // The limit is inclusive on both sides of zero: 20 and -20 pass, 21 fails, which gives
            // 41 columns and 41 rows.
            if (Math.Abs(p.x) > MaxCoordinate || Math.Abs(p.y) > MaxCoordinate) return ($"tiles[{i}].position", $"{Format(p)} is off the map grid (coordinates -{MaxCoordinate}..{MaxCoordinate})");
        }
        ExpeditionStageTileData? start = stage.tiles.Find(t => t.position == stage.playerStartPosition);
        if (start is null) return ("playerStartPosition", $"there is no tile at the player's start {Format(stage.playerStartPosition)}");
        if (start.IsLeader()) return ("playerStartPosition", $"a leader already stands on the player's start {Format(stage.playerStartPosition)}");
        // Cannot trigger for a stage that came through ReadLeader, which throws when the hero is
        // not found; it matters for stages built another way.
        if (stage.player.heroData is null) return ("player", "the player's leader has no hero");
        if (stage.EnemyCount == 0) return ("tiles", "a stage needs at least one enemy leader");
        return null;
    }

    public static string Format(BoardPosition p) => string.Create(CultureInfo.InvariantCulture, $"({p.x}, {p.y})");

    /// <summary>
    /// Reads the player's leader and the leaders on tiles. The faction must be written out in both
    /// cases, but the player's can only be "Ally". Health and recruitPoints are required, while
    /// speed falls back to 0 and lives to 1.
    /// </summary>
    private ExpeditionLeaderData ReadLeader(Fields owner, JsonElement e, string field, bool isPlayer)
    {
        var f = owner.Nested(e, field, ["hero", "faction", "health", "speed", "recruitPoints", "lives", "battalion", "loots", "lootPack"]);
        string heroId = f.Id(f.Element.TryGetProperty("hero", out JsonElement h) ? h : default, field + ".hero");
        HeroData hero = rules.Heroes.allHeroData.Find(x => x.heroId == heroId) ?? throw f.Error(field + ".hero", "no hero with id " + heroId);
        var leader = new ExpeditionLeaderData
        {
            heroData = hero,
            faction = f.OneOf("faction", isPlayer ? ["Ally"] : ["Enemy", "Ally"]) == "Ally" ? Factions.Ally : Factions.Enemy,
            health = f.Int("health", null, 1, 1000),
            speed = f.Int("speed", 0, 0, 1000),
            recruitPoints = f.Int("recruitPoints", null, 1, 15),
            lives = f.Int("lives", 1, 1, ExpeditionLeaderData.MaxLives),
        };
        leader.battalion = new BattalionData { units = f.List("battalion", required: true, (x, g) => ReadBattalionUnit(f, x, g)) };
        if (leader.battalion.units.Count == 0) throw f.Error(field + ".battalion", "a leader's battalion holds at least one unit");
        // Loots and lootPack are both optional: without them the list is empty and no pack is
        // assigned. An id that is given but unknown is still an error.
        leader.loots = f.List("loots", required: false, (x, g) => RequireLoot(f, x, g));
        if (f.Element.TryGetProperty("lootPack", out JsonElement p) && p.ValueKind != JsonValueKind.Null)
        {
            string packId = f.Id(p, field + ".lootPack");
            leader.lootPack = packs.GetValueOrDefault(packId) ?? throw f.Error(field + ".lootPack", "no loot pack with id " + packId);
        }
        // The computer's first awakening picks a tier 1 power.
        if (leader.faction == Factions.Enemy && !hero.heroPowers.Any(x => x.tier <= 1))
            throw f.Error(field + ".hero", $"hero '{hero.name}' has no tier 1 power for the opponent's first awakening");
        return leader;
    }

    /// <summary>
    /// Requires every queued text in every locale and throws at the first gap. With no locales
    /// there is nothing to compare against, so it passes.
    /// </summary>
    private void CheckTexts()
    {
        foreach (LocaleTable locale in rules.Locales)
        {
            foreach ((LocalizedText text, string file, string asset, string field) in texts)
            {
                if (!locale.Contains(text)) throw new GameDataException(file, asset, field, $"text \"{text}\" is missing in locale \"{locale.Locale}\" ({locale.FileName})");
            }
        }
    }

    /// <summary>The fields of one object, with faults reported under its file, asset and field path.</summary>
    private sealed class Fields
    {
        /// <summary>
        /// Empty for a top-level asset, otherwise the path of the nested object with its closing
        /// dot, such as "tiles[3].leader.".
        /// </summary>
        private readonly string prefix;

        public Fields(string file, string asset, JsonElement element, string[] allowed, string prefix = "")
        {
            File = file;
            Asset = asset;
            Element = element;
            this.prefix = prefix;
            if (allowed.Length == 0) return;
            if (element.ValueKind != JsonValueKind.Object) throw Error(string.Empty, "expected an object");
            foreach (JsonProperty property in element.EnumerateObject())
            {
                // Names must match exactly, so a misspelt optional field such as "Speed" is
                // refused instead of silently leaving the fallback in place.
                if (Array.IndexOf(allowed, property.Name) < 0) throw Error(property.Name, "unknown field");
            }
        }

        public string File { get; }
        public string Asset { get; }
        public JsonElement Element { get; }

        /// <summary>
        /// The field must be the full path, because it replaces the current prefix and is not
        /// appended to it.
        /// </summary>
        public Fields Nested(JsonElement e, string field, string[] allowed) => new(File, Asset, e, allowed, field + ".");

        /// <summary>
        /// Accepts short names and full paths. With prefix "tiles[3].", an empty field gives
        /// "tiles[3]", "position" gives "tiles[3].position", and "tiles[3].position" stays
        /// unchanged. The exception is returned, not thrown, so callers can use it in throw
        /// expressions.
        /// </summary>
        public GameDataException Error(string field, string problem) =>
            new(File, Asset, field.Length == 0 || field.StartsWith(prefix, StringComparison.Ordinal) ? prefix.Length > 0 && field.Length == 0 ? prefix.TrimEnd('.') : field : prefix + field, problem);

        public string String(string field) =>
            Element.TryGetProperty(field, out JsonElement e) && e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Error(field, "expected a text");

        /// <summary>
        /// A null fallback marks the field as required. The fallback is returned without a range
        /// check, so callers must pass one that fits. Values such as 2.5, "5" in quotes or
        /// 3000000000 fail as not being integers.
        /// </summary>
        public int Int(string field, int? fallback, int min, int max)
        {
            if (!Element.TryGetProperty(field, out JsonElement e) || e.ValueKind == JsonValueKind.Null)
            {
                return fallback ?? throw Error(field, "missing number");
            }
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int value)) throw Error(field, "expected an integer");
            if (value < min || value > max) throw Error(field, string.Create(CultureInfo.InvariantCulture, $"{value} is out of range {min}..{max}"));
            return value;
        }

        public string OneOf(string field, string[] allowed)
        {
            string value = Element.TryGetProperty(field, out JsonElement e) && e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Error(field, "expected one of " + string.Join(", ", allowed));
            return Array.IndexOf(allowed, value) >= 0 ? value : throw Error(field, $"\"{value}\" is not one of {string.Join(", ", allowed)}");
        }

        /// <summary>
        /// Parses the text and also queues it for CheckTexts. The field must be a short name,
        /// because the prefix is added when the full path is stored.
        /// </summary>
        public LocalizedText Text(string field, List<(LocalizedText, string, string, string)> texts)
        {
            string value = Element.TryGetProperty(field, out JsonElement e) && e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Error(field, "missing localized text");
            LocalizedText text;
            try
            {
                text = LocalizedText.Parse(value);
            }
            catch (FormatException x)
            {
                throw Error(field, x.Message);
            }
            if (text.IsEmpty) throw Error(field, "missing localized text");
            texts.Add((text, File, Asset, prefix + field));
            return text;
        }

        /// <summary>
        /// Takes the element itself, not a field name, because ids also occur as array items, as in
        /// a pack's "loots".
        /// </summary>
        public string Id(JsonElement e, string field)
        {
            string id = e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Error(field, "expected an id");
            return IdSource.IsValidId(id) ? id : throw Error(field, $"\"{id}\" is not a 36-character lowercase GUID");
        }

        /// <summary>
        /// Reads [3, -2] as x = 3, y = -2. Only the shape is checked here; the grid limits are left
        /// to ValidateMap.
        /// </summary>
        public BoardPosition Position(JsonElement e, string field)
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) throw Error(field, "expected a position [column, row]");
            int[] xy = [.. e.EnumerateArray().Select(v => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : throw Error(field, "expected a position [column, row] of integers"))];
            return new BoardPosition(xy[0], xy[1]);
        }

        /// <summary>
        /// Passes the full path to the callback, which is the form Nested expects.
        /// </summary>
        public T Required<T>(string field, Func<JsonElement, string, T> read) =>
            Element.TryGetProperty(field, out JsonElement e) && e.ValueKind != JsonValueKind.Null ? read(e, prefix + field) : throw Error(field, "missing value");

        /// <summary>
        /// Null counts as missing, and an empty array is accepted even when required. Items are
        /// numbered from 0 in their paths, so the second battalion unit of the player is
        /// "player.battalion[1]".
        /// </summary>
        public List<T> List<T>(string field, bool required, Func<JsonElement, string, T> read)
        {
            if (!Element.TryGetProperty(field, out JsonElement e) || e.ValueKind == JsonValueKind.Null)
            {
                return required ? throw Error(field, "missing list") : [];
            }
            if (e.ValueKind != JsonValueKind.Array) throw Error(field, "expected a list");
            var list = new List<T>();
            int i = 0;
            foreach (JsonElement item in e.EnumerateArray()) list.Add(read(item, string.Create(CultureInfo.InvariantCulture, $"{prefix}{field}[{i++}]")));
            return list;
        }
    }
}
