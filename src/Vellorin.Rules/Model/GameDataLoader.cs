/*
 * Works in two phases inside a loader object made for a single Load call. First the JSON files are
 * cut into RawAsset records or merged into locale tables. Then units and battalions are created as
 * bare objects, abilities and hero powers are resolved on demand, and the bare objects are filled
 * in place. References inside abilities and powers go through the converters in the serializer
 * options back into Resolve, which is recursive and caches what it builds. FieldReader reads the
 * assets that are mapped by hand, and the text check comes last, when the locale tables are
 * complete.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Vellorin.Rules.Model;

/// <summary>
/// Builds the game catalogue from the texts of the data files, checking everything on the way: id form and
/// uniqueness, references between assets, level lists of four entries, known "type" discriminators, and
/// that every localized text exists in every locale. Any fault raises a <see cref="GameDataException"/>
/// naming the file, the asset and the field. Pure parsing: the caller reads the files.
/// </summary>
/// <remarks>
/// A data file is a JSON object whose top-level arrays "units", "heroes", "abilities", "heroPowers" and
/// "battalions" hold assets and whose "board" object holds the match settings; other top-level keys belong
/// to other loaders and are skipped. Files under "locales/" are locale tables. Files are read in order of
/// their names, so the registries' lists do not depend on the file system.
/// </remarks>
public sealed class GameDataLoader
{
    /// <summary>
    /// Also used when Resolve parses an asset's raw text again, because that text still holds the
    /// comments and trailing commas of the file.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly Dictionary<string, RawAsset> abilitiesRaw = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RawAsset> heroPowersRaw = new(StringComparer.Ordinal);
    /// <summary>
    /// Finished abilities by id. Resolve hands out the object stored here, so an ability named by
    /// two units is one shared instance.
    /// </summary>
    private readonly Dictionary<string, Ability> abilities = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HeroPower> heroPowers = new(StringComparer.Ordinal);
    /// <summary>
    /// Ids being built at this moment, abilities and hero powers together; meeting one again means
    /// a cycle. One set serves both because allIds keeps ids unique across kinds.
    /// </summary>
    private readonly HashSet<string> loading = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UnitData> units = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BattalionData> battalions = new(StringComparer.Ordinal);
    /// <summary>
    /// Spans all the asset kinds, so a hero cannot take an id that a unit already uses.
    /// </summary>
    private readonly Dictionary<string, RawAsset> allIds = new(StringComparer.Ordinal);
    private readonly List<RawAsset> rawAbilities = [];
    private readonly List<RawAsset> rawHeroPowers = [];
    private readonly List<RawAsset> rawUnits = [];
    private readonly List<RawAsset> rawHeroes = [];
    private readonly List<RawAsset> rawBattalions = [];
    private readonly List<LocaleTable> locales = [];
    /// <summary>
    /// Texts met while assets are read, each with the asset and field to name if a locale lacks it.
    /// CheckTexts goes through them at the end.
    /// </summary>
    private readonly List<(LocalizedText Text, RawAsset Asset, string Field)> texts = [];
    private readonly JsonSerializerOptions options;
    private BoardSettings? board;
    private string? boardFile;

    private GameDataLoader()
    {
        // Built per loader because the reference lambdas look into this loader's dictionaries, and
        // do so only when an id is met. They throw JsonException so that the serializer adds the
        // JSON path, which Resolve turns into the field name. Unmapped members are disallowed, so
        // a misspelt key in an ability or power is a fault and not a silently ignored value.
        options = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            Converters =
            {
                new BoardPositionJsonConverter(),
                new LocalizedTextJsonConverter(),
                new AssetReferenceJsonConverter<Ability>(id => ResolveAbility(id) ?? throw new JsonException("no ability with id " + id)),
                new AssetReferenceJsonConverter<HeroPower>(id => ResolveHeroPower(id) ?? throw new JsonException("no hero power with id " + id)),
                new AssetReferenceJsonConverter<UnitData>(id => units.GetValueOrDefault(id) ?? throw new JsonException("no unit with id " + id)),
            },
        };
    }

    public static GameCatalog Load(IEnumerable<DataFile> files)
    {
        // The rules' own ability and hero power types are always known to data files.
        Battle.BattleAbilityTypes.Register();
        // Both registrations must come before Run, since Resolve finds the concrete class by
        // looking up the discriminator in these registries.
        Powers.HeroPowerTypes.Register();
        var loader = new GameDataLoader();
        return loader.Run(files);
    }

    /// <summary>
    /// The order of the steps matters: all files are read before anything is resolved, so an asset
    /// may refer to one in a later file.
    /// </summary>
    private GameCatalog Run(IEnumerable<DataFile> files)
    {
        // Sorting uses the normalized name, so '\' and '/' give the same order. That order also
        // decides which of two clashing definitions is reported as the first.
        foreach (DataFile file in files.OrderBy(f => Normalize(f.FileName), StringComparer.Ordinal))
        {
            string name = Normalize(file.FileName);
            // The extension is matched without regard to case, but the "locales/" prefix is
            // case-sensitive: "Locales/en.json" is read as a data file.
            if (!name.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) continue;
            if (name.StartsWith("locales/", StringComparison.Ordinal)) ReadLocale(name, file.Text);
            else ReadDataFile(name, file.Text);
        }

        // Units, heroes and battalions exist as objects first so that abilities and powers can refer to them.
        foreach (RawAsset raw in rawUnits) units[raw.Id] = new UnitData { unitId = raw.Id, name = raw.Name };
        foreach (RawAsset raw in rawBattalions) battalions[raw.Id] = new BattalionData { id = raw.Id, name = raw.Name };

        // The list follows file order, even though an ability may already have been built earlier
        // as a reference of another; Resolve then returns the cached object. The result is not
        // null here, because ReadAssets puts each raw ability into abilitiesRaw as well.
        var abilityList = new List<Ability>();
        foreach (RawAsset raw in rawAbilities) abilityList.Add(ResolveAbility(raw.Id)!);
        var powerList = new List<HeroPower>();
        foreach (RawAsset raw in rawHeroPowers) powerList.Add(ResolveHeroPower(raw.Id)!);

        // Fills the very objects that abilities and powers already hold, so those references see
        // the values without being set again. Until this point a unit has only its id and name, so
        // nothing run while abilities are deserialized can rely on its other values.
        foreach (RawAsset raw in rawUnits) FillUnit(raw, units[raw.Id]);
        foreach (RawAsset raw in rawBattalions) FillBattalion(raw, battalions[raw.Id]);
        var heroList = new List<HeroData>();
        foreach (RawAsset raw in rawHeroes) heroList.Add(ReadHero(raw));

        // Has to follow the hero, unit and ability steps, because each of them adds to the list of
        // texts.
        CheckTexts();

        // Units and battalions are taken from the dictionaries in the order of the raw lists,
        // which keeps file order. If no file gives a board, the defaults of BoardSettings apply.
        return new GameCatalog(
            new UnitsData(rawUnits.Select(r => units[r.Id])),
            new HeroesData(heroList),
            new AbilitiesData(abilityList),
            new HeroPowers(powerList),
            [.. rawBattalions.Select(r => battalions[r.Id])],
            board ?? new BoardSettings(),
            [.. locales]);
    }

    /// <summary>
    /// Example: "\locales\en.json" becomes "locales/en.json", which then matches the prefix test in
    /// Run.
    /// </summary>
    private static string Normalize(string fileName) => fileName.Replace('\\', '/').TrimStart('/');

    /// <summary>
    /// The caller owns the returned document and must dispose it; elements taken from it are valid
    /// only until then unless cloned.
    /// </summary>
    private static JsonDocument Parse(string fileName, string text)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new GameDataException(fileName, string.Empty, string.Empty, "not valid JSON: " + e.Message);
        }
        // JsonDocument accepts repeated names without complaint, so they are looked for here,
        // before any reader picks one of the copies.
        try
        {
            RejectRepeatedProperties(fileName, document.RootElement);
        }
        catch
        {
            // The caller gets no document when the check throws, so it has to be released here.
            document.Dispose();
            throw;
        }
        return document;
    }

    /// <summary>
    /// Top-level keys whose arrays hold assets, with the word used in messages. Keep it in step
    /// with the switch in ReadDataFile: a key missing here is still searched for repeats, but the
    /// fault would be reported without an asset.
    /// </summary>
    private static readonly Dictionary<string, string> AssetKinds = new(StringComparer.Ordinal)
    {
        ["units"] = "unit",
        ["heroes"] = "hero",
        ["abilities"] = "ability",
        ["heroPowers"] = "hero power",
        ["battalions"] = "battalion",
    };

    /// <summary>
    /// A property given twice in one object is a fault wherever it stands: JSON readers disagree on which
    /// copy wins, so the author's intent is unknown. Named by the asset that holds it when there is one.
    /// </summary>
    private static void RejectRepeatedProperties(string fileName, JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            Walk(root, string.Empty, string.Empty);
            return;
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty list in root.EnumerateObject())
        {
            if (!names.Add(list.Name)) throw Repeated(string.Empty, list.Name);
            // Content that is not a list of assets is walked with the top-level key as the start
            // of the path, as in "tables.units.title" for a locale file. A known key with a value
            // of the wrong kind also comes here; ReadAssets rejects it later.
            if (!AssetKinds.TryGetValue(list.Name, out string? kind) || list.Value.ValueKind != JsonValueKind.Array)
            {
                Walk(list.Value, string.Empty, list.Name);
                continue;
            }
            int index = 0;
            foreach (JsonElement element in list.Value.EnumerateArray())
            {
                // Used when the element has no text under "name"; counted from 1, so the first
                // unit is: unit #1 of "units".
                string label = string.Create(CultureInfo.InvariantCulture, $"{kind} #{index + 1} of \"{list.Name}\"");
                if (element.ValueKind == JsonValueKind.Object && element.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String)
                {
                    label = $"{kind} '{n.GetString()}'";
                    if (element.TryGetProperty("id", out JsonElement i) && i.ValueKind == JsonValueKind.String) label += " (" + i.GetString() + ")";
                }
                Walk(element, label, string.Empty);
                index++;
            }
        }

        // Goes depth first and builds the path as it descends: a repeated "cost" in the second
        // entry of "effects" is reported as "effects[1].cost". Names are compared per object, so
        // the same name in two sibling objects is fine.
        void Walk(JsonElement element, string asset, string path)
        {
            if (element.ValueKind == JsonValueKind.Array)
            {
                int i = 0;
                foreach (JsonElement item in element.EnumerateArray()) Walk(item, asset, path + "[" + (i++).ToString(CultureInfo.InvariantCulture) + "]");
                return;
            }
            if (element.ValueKind != JsonValueKind.Object) return;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (JsonProperty property in element.EnumerateObject())
            {
                string field = path.Length == 0 ? property.Name : path + "." + property.Name;
                if (!seen.Add(property.Name)) throw Repeated(asset, field);
                Walk(property.Value, asset, field);
            }
        }

        GameDataException Repeated(string asset, string field) => new(fileName, asset, field, "is given twice in one object");
    }

    /// <summary>
    /// Each file must name its locale, while "name" falls back to the locale code and "tables" may
    /// be absent. Tables are first read in full, then either start a new LocaleTable or are added
    /// to the one that exists for the same code.
    /// </summary>
    private void ReadLocale(string fileName, string text)
    {
        using JsonDocument document = Parse(fileName, text);
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new GameDataException(fileName, string.Empty, string.Empty, "a locale file must hold a JSON object");
        string locale = root.TryGetProperty("locale", out JsonElement l) && l.ValueKind == JsonValueKind.String ? l.GetString()! : throw new GameDataException(fileName, string.Empty, "locale", "missing locale code");
        string name = root.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : locale;
        var tables = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        if (root.TryGetProperty("tables", out JsonElement t))
        {
            if (t.ValueKind != JsonValueKind.Object) throw new GameDataException(fileName, string.Empty, "tables", "expected an object of tables");
            foreach (JsonProperty table in t.EnumerateObject())
            {
                if (table.Value.ValueKind != JsonValueKind.Object) throw new GameDataException(fileName, string.Empty, "tables." + table.Name, "expected an object of texts");
                var entries = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (JsonProperty entry in table.Value.EnumerateObject())
                {
                    if (entry.Value.ValueKind != JsonValueKind.String) throw new GameDataException(fileName, string.Empty, "tables." + table.Name + "." + entry.Name, "expected a text");
                    entries[entry.Name] = entry.Value.GetString()!;
                }
                tables[table.Name] = entries;
            }
        }
        // A locale may be spread over several files (one per mode, say); each table lives in one of them.
        LocaleTable? known = locales.Find(x => x.Locale == locale);
        // The first file of a locale supplies its name and file name; a later file adds only
        // tables, and its own "name" is not used.
        if (known is null)
        {
            locales.Add(new LocaleTable(fileName, locale, name, tables));
            return;
        }
        foreach (KeyValuePair<string, Dictionary<string, string>> table in tables)
        {
            // Entries of a table are not merged across files. If one file gives "units" for "en",
            // a second may add "heroes", but a second "units" is a fault even when its entries
            // differ.
            if (!known.Tables.TryAdd(table.Key, table.Value))
                throw new GameDataException(fileName, string.Empty, "tables." + table.Key, $"table is already defined for locale \"{locale}\" in {known.FileName}");
        }
    }

    /// <summary>
    /// Only collects: assets are stored raw and their references are looked up later in Run. A root
    /// that is not an object is skipped without a fault, unlike in a locale file.
    /// </summary>
    private void ReadDataFile(string fileName, string text)
    {
        using JsonDocument document = Parse(fileName, text);
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) return;
        foreach (JsonProperty property in root.EnumerateObject())
        {
            switch (property.Name)
            {
                case "units": ReadAssets(fileName, "unit", property, rawUnits); break;
                case "heroes": ReadAssets(fileName, "hero", property, rawHeroes); break;
                case "abilities": ReadAssets(fileName, "ability", property, rawAbilities); break;
                case "heroPowers": ReadAssets(fileName, "hero power", property, rawHeroPowers); break;
                case "battalions": ReadAssets(fileName, "battalion", property, rawBattalions); break;
                case "board": ReadBoard(fileName, property.Value); break;
                default: break; // another loader's content
            }
        }
    }

    /// <summary>
    /// The checks run in the order object, name, id, uniqueness, so each message can use what is
    /// already known: a bad id is reported with the asset's name, a missing name with its position.
    /// "list" gives the key, "into" keeps file order.
    /// </summary>
    private void ReadAssets(string fileName, string kind, JsonProperty list, List<RawAsset> into)
    {
        if (list.Value.ValueKind != JsonValueKind.Array) throw new GameDataException(fileName, string.Empty, list.Name, "expected an array of assets");
        int index = 0;
        foreach (JsonElement element in list.Value.EnumerateArray())
        {
            string placeholder = string.Create(CultureInfo.InvariantCulture, $"{kind} #{index + 1} of \"{list.Name}\"");
            if (element.ValueKind != JsonValueKind.Object) throw new GameDataException(fileName, placeholder, string.Empty, "expected an object");
            string name = element.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : string.Empty;
            string label = name.Length > 0 ? $"{kind} '{name}'" : placeholder;
            if (name.Length == 0) throw new GameDataException(fileName, label, "name", "missing readable name");
            string id = element.TryGetProperty("id", out JsonElement i) && i.ValueKind == JsonValueKind.String ? i.GetString()! : string.Empty;
            if (!IdSource.IsValidId(id)) throw new GameDataException(fileName, label, "id", $"\"{id}\" is not a 36-character lowercase GUID");
            // Cloned because ReadDataFile disposes the document when it returns, while the raw
            // asset is read again in the second phase.
            var raw = new RawAsset(fileName, kind, id, name, element.Clone());
            if (allIds.TryGetValue(id, out RawAsset? first)) throw new GameDataException(fileName, raw.Label, "id", $"duplicate id, already used by {first.Label} in {first.FileName}");
            allIds[id] = raw;
            into.Add(raw);
            // Only these two kinds are resolved by id on demand and need a raw lookup; units and
            // battalions become objects directly from their lists.
            if (kind == "ability") abilitiesRaw[id] = raw;
            else if (kind == "hero power") heroPowersRaw[id] = raw;
            index++;
        }
    }

    private void ReadBoard(string fileName, JsonElement element)
    {
        const string asset = "board settings";
        // The board may come from one file only; a second one is a fault, even with equal values.
        if (board is not null) throw new GameDataException(fileName, asset, string.Empty, "board settings are already given in " + boardFile);
        if (element.ValueKind != JsonValueKind.Object) throw new GameDataException(fileName, asset, string.Empty, "expected an object");
        // The element is not cloned, as it is read completely before the document is disposed.
        // With empty id and name the label in messages is just "board settings".
        var reader = new FieldReader(new RawAsset(fileName, asset, string.Empty, string.Empty, element), ["numberOfColumns", "numberOfRows", "firstHeroAwakeningTurn", "heroAwakeningInterval"]);
        var settings = new BoardSettings();
        // A field that is absent keeps the default of the new BoardSettings, and that default is
        // not checked against the range.
        settings.numberOfColumns = reader.Int("numberOfColumns", settings.numberOfColumns, 1, int.MaxValue);
        // Position keys are x * 100 + y, so a board has at most 100 rows.
        settings.numberOfRows = reader.Int("numberOfRows", settings.numberOfRows, 1, 100);
        settings.firstHeroAwakeningTurn = reader.Int("firstHeroAwakeningTurn", settings.firstHeroAwakeningTurn, int.MinValue, int.MaxValue);
        settings.heroAwakeningInterval = reader.Int("heroAwakeningInterval", settings.heroAwakeningInterval, 1, int.MaxValue);
        board = settings;
        boardFile = fileName;
    }

    private Ability? ResolveAbility(string id) => Resolve(id, abilitiesRaw, abilities, Ability.Types);

    private HeroPower? ResolveHeroPower(string id) => Resolve(id, heroPowersRaw, heroPowers, HeroPower.Types);

    /// <summary>
    /// Returns the cached object, or null when no asset of this kind has the id, or builds it.
    /// Deserializing calls the reference converters, which come back here for each id they meet, so
    /// referenced assets are finished before the one that refers to them.
    /// </summary>
    private T? Resolve<T>(string id, Dictionary<string, RawAsset> raws, Dictionary<string, T> done, DataTypeRegistry<T> types)
        where T : class
    {
        if (done.TryGetValue(id, out T? found)) return found;
        if (!raws.TryGetValue(id, out RawAsset? raw)) return null;
        // Example: A refers to B and B to A. Building A adds A, building B adds B, and the second
        // request for A finds it in the set but not yet in the cache, so it throws instead of
        // recursing without end.
        if (!loading.Add(id)) throw new GameDataException(raw.FileName, raw.Label, string.Empty, "its references lead back to itself");
        var node = JsonNode.Parse(raw.Element.GetRawText(), documentOptions: DocumentOptions)!.AsObject();
        string type = node["type"] is JsonValue v && v.TryGetValue(out string? s) ? s : string.Empty;
        if (type.Length == 0) throw new GameDataException(raw.FileName, raw.Label, "type", "missing type");
        if (!types.TryGetType(type, out Type concrete))
        {
            string known = types.Discriminators.Count == 0 ? "none registered" : string.Join(", ", types.Discriminators);
            throw new GameDataException(raw.FileName, raw.Label, "type", $"unknown type \"{type}\" (known: {known})");
        }
        // "type" only chooses the class; left in the node, it would be rejected as an unmapped
        // member.
        node.Remove("type");
        T asset;
        try
        {
            asset = (T)node.Deserialize(concrete, options)!;
        }
        catch (JsonException e)
        {
            throw new GameDataException(raw.FileName, raw.Label, FieldOf(e.Path), Problem(e));
        }
        // Done only on success. A failure ends the whole load, and the next Load call starts with
        // a new loader and an empty set.
        loading.Remove(id);
        done[id] = asset;
        // The serializer does not report which texts it read, so they are collected by reflection
        // from public instance fields, inherited ones included, whose declared type is
        // LocalizedText.
        foreach (FieldInfo field in concrete.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.FieldType == typeof(LocalizedText) && field.GetValue(asset) is LocalizedText text) texts.Add((text, raw, field.Name));
        }
        return asset;
    }

    /// <summary>
    /// Changes the given unit in place and must not replace it, since abilities may already refer
    /// to it. "id" and "name" were read before but stay in the allowed list, because FieldReader
    /// rejects a field that is not listed.
    /// </summary>
    private void FillUnit(RawAsset raw, UnitData unit)
    {
        var reader = new FieldReader(raw, ["id", "name", "defaultLevel", "unitNameString", "descriptionsByLevel", "fallbackDescriptionsByLevel", "baseHealthByLevel", "baseAttackByLevel", "spellsByLevel", "moveAbility", "duelAbility"]);
        unit.defaultLevel = reader.Int("defaultLevel", 1, UnitData.MinLevel, UnitData.MaxLevel);
        unit.unitNameString = reader.Text("unitNameString", required: true);
        AddText(unit.unitNameString, raw, "unitNameString");
        List<LocalizedText> descriptions = reader.FourOf("descriptionsByLevel", required: true, (e, f) => reader.TextValue(e, f));
        // The fixed count of 4 relies on FourOf, which throws for any other length when the list
        // is required.
        for (int i = 0; i < 4; i++) AddText(descriptions[i], raw, $"descriptionsByLevel[{i}]");
        // Optional, so the list has either no entries or exactly 4; testing for more than 0 is
        // enough before indexing up to 3.
        List<string> fallbacks = reader.FourOf("fallbackDescriptionsByLevel", required: false, (e, f) => reader.StringValue(e, f));
        unit.descriptionsByLevel = new UnitDescriptionsByLevel
        {
            level1 = descriptions[0],
            level2 = descriptions[1],
            level3 = descriptions[2],
            level4 = descriptions[3],
            atLevel1_fr = fallbacks.Count > 0 ? fallbacks[0] : string.Empty,
            atLevel2_fr = fallbacks.Count > 0 ? fallbacks[1] : string.Empty,
            atLevel3_fr = fallbacks.Count > 0 ? fallbacks[2] : string.Empty,
            atLevel4_fr = fallbacks.Count > 0 ? fallbacks[3] : string.Empty,
        };
        unit.baseHealthByLevel = reader.FourOf("baseHealthByLevel", required: true, (e, f) => reader.IntValue(e, f));
        unit.baseAttackByLevel = reader.FourOf("baseAttackByLevel", required: true, (e, f) => reader.IntValue(e, f));
        // Two levels of lists: the outer one has an entry per level, the inner ones may have any
        // length, also 0. A bad id in the second place of level 1 is reported as
        // "spellsByLevel[0][1]".
        List<List<Ability>> spells = reader.FourOf("spellsByLevel", required: false, (e, f) => reader.ListOf(e, f, (x, g) => RequireAbility(reader, x, g)));
        // Without the field the unit keeps the spell lists it was created with.
        if (spells.Count == 4)
        {
            unit.spellsAtLevel1 = spells[0];
            unit.spellsAtLevel2 = spells[1];
            unit.spellsAtLevel3 = spells[2];
            unit.spellsAtLevel4 = spells[3];
        }
        unit.moveAbility = reader.OptionalRef("moveAbility", (e, f) => RequireAbility(reader, e, f));
        unit.duelAbility = reader.OptionalRef("duelAbility", (e, f) => RequireAbility(reader, e, f));
    }

    private void FillBattalion(RawAsset raw, BattalionData battalion)
    {
        var reader = new FieldReader(raw, ["id", "name", "units"]);
        battalion.units = reader.RequiredList("units", (e, f) =>
        {
            // Reads the entry as if it were an asset, but keeps the battalion's file and label for
            // messages. The prefix turns "level" in the third entry into "units[2].level".
            var entry = new FieldReader(raw with { Element = e }, ["unit", "level", "attackModifier", "healthModifier", "weight"], f + ".");
            return new BattalionUnitData
            {
                unitData = entry.RequiredRef("unit", (x, g) => units.GetValueOrDefault(entry.IdValue(x, g)) ?? throw entry.Error(g, "no unit with id " + x.GetString())),
                level = entry.Int("level", 1, UnitData.MinLevel, UnitData.MaxLevel),
                attackModifier = entry.Int("attackModifier", 0, int.MinValue, int.MaxValue),
                healthModifier = entry.Int("healthModifier", 0, int.MinValue, int.MaxValue),
                weight = entry.Int("weight", 1, 0, int.MaxValue),
            };
        });
    }

    /// <summary>
    /// Heroes need no bare object in advance, as no reference converter or dictionary looks them
    /// up; the hero is created and filled in one step, after powers and battalions exist.
    /// </summary>
    private HeroData ReadHero(RawAsset raw)
    {
        var reader = new FieldReader(raw, ["id", "name", "nameString", "descString", "defaultHealth", "defaultRecruitsPerTurn", "defaultSummonRange", "heroPowers", "battalion"]);
        var hero = new HeroData { heroId = raw.Id, name = raw.Name };
        hero.nameString = reader.Text("nameString", required: true);
        AddText(hero.nameString, raw, "nameString");
        hero.descString = reader.Text("descString", required: false);
        AddText(hero.descString, raw, "descString");
        // The values set by HeroData itself serve as defaults, so they are passed as fallbacks and
        // stay when the field is absent or null.
        hero.defaultHealth = reader.Int("defaultHealth", hero.defaultHealth, 1, int.MaxValue);
        hero.defaultRecruitsPerTurn = reader.Int("defaultRecruitsPerTurn", hero.defaultRecruitsPerTurn, 0, int.MaxValue);
        hero.defaultSummonRange = reader.Int("defaultSummonRange", hero.defaultSummonRange, 1, 100);
        hero.heroPowers = reader.OptionalList("heroPowers", (e, f) => ResolveHeroPower(reader.IdValue(e, f)) ?? throw reader.Error(f, "no hero power with id " + e.GetString()));
        hero.battalion = reader.RequiredRef("battalion", (e, f) => battalions.GetValueOrDefault(reader.IdValue(e, f)) ?? throw reader.Error(f, "no battalion with id " + e.GetString()));
        return hero;
    }

    /// <summary>
    /// Adds the unit's field to faults in the reference itself, such as a malformed or unknown id.
    /// Faults inside the ability are GameDataExceptions naming the ability and pass through
    /// unchanged.
    /// </summary>
    private Ability RequireAbility(FieldReader reader, JsonElement element, string field)
    {
        string id = reader.IdValue(element, field);
        try
        {
            return ResolveAbility(id) ?? throw reader.Error(field, "no ability with id " + id);
        }
        catch (JsonException e)
        {
            throw reader.Error(field, Problem(e));
        }
    }

    /// <summary>
    /// Optional texts that were left out arrive as empty and have nothing to look up.
    /// </summary>
    private void AddText(LocalizedText text, RawAsset raw, string field)
    {
        if (!text.IsEmpty) texts.Add((text, raw, field));
    }

    private void CheckTexts()
    {
        foreach (LocaleTable locale in locales)
        {
            // Each text is looked up in each locale, and the first one missing ends the load. With
            // no locale files there is nothing to compare, and the check passes.
            foreach ((LocalizedText text, RawAsset asset, string field) in texts)
            {
                // The test for empty is needed here too, because Resolve adds texts without going
                // through AddText.
                if (!text.IsEmpty && !locale.Contains(text))
                {
                    throw new GameDataException(asset.FileName, asset.Label, field, $"text \"{text}\" is missing in locale \"{locale.Locale}\" ({locale.FileName})");
                }
            }
        }
    }

    /// <summary>
    /// Turns a serializer path into the field form used elsewhere: "$.effects[1].cost" gives
    /// "effects[1].cost", "$[0]" gives "[0]", and "$" or null gives an empty field, which the
    /// message leaves out.
    /// </summary>
    private static string FieldOf(string? path)
    {
        if (string.IsNullOrEmpty(path) || path == "$") return string.Empty;
        return path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path.TrimStart('$');
    }

    /// <summary>
    /// The serializer can append " Path: " and a position to its message. The path is already
    /// reported as the field, and the position counts within the rewritten node, not the data file,
    /// so both are cut off.
    /// </summary>
    private static string Problem(JsonException e)
    {
        string message = e.Message;
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        return cut >= 0 ? message[..cut] : message;
    }

    private sealed record RawAsset(string FileName, string Kind, string Id, string Name, JsonElement Element)
    {
        /// <summary>
        /// Three forms: "board settings" without a name, "unit 'Wolf'" with a name but no id, and
        /// "unit 'Wolf' (id)" with both.
        /// </summary>
        public string Label => Name.Length == 0 ? Kind : Id.Length == 0 ? $"{Kind} '{Name}'" : $"{Kind} '{Name}' ({Id})";
    }

    /// <summary>Reads the fields of one asset object and reports faults with the asset's file, label and field.</summary>
    private sealed class FieldReader
    {
        private readonly RawAsset raw;
        private readonly string prefix;

        /// <summary>
        /// Unknown fields are refused as soon as the reader is made. Otherwise a misspelt optional
        /// field would go unnoticed and its default would be used.
        /// </summary>
        public FieldReader(RawAsset raw, string[] allowed, string prefix = "")
        {
            this.raw = raw;
            this.prefix = prefix;
            if (raw.Element.ValueKind != JsonValueKind.Object) throw Error(string.Empty, "expected an object");
            foreach (JsonProperty property in raw.Element.EnumerateObject())
            {
                if (Array.IndexOf(allowed, property.Name) < 0) throw Error(property.Name, "unknown field");
            }
        }

        /// <summary>
        /// Fields that come back from nested reads, such as "units[2].unit", may already carry the
        /// prefix; it is added only when missing, so it does not appear twice.
        /// </summary>
        public GameDataException Error(string field, string problem) =>
            new(raw.FileName, raw.Label, field.StartsWith(prefix, StringComparison.Ordinal) ? field : prefix + field, problem);

        public int Int(string field, int fallback, int min, int max)
        {
            // JSON null counts as absent here, as in the other optional reads. The fallback is
            // returned without a range check.
            if (!raw.Element.TryGetProperty(field, out JsonElement e) || e.ValueKind == JsonValueKind.Null) return fallback;
            int value = IntValue(e, field);
            if (value < min || value > max) throw Error(field, string.Create(CultureInfo.InvariantCulture, $"{value} is out of range {min}..{max}"));
            return value;
        }

        /// <summary>
        /// Rejects fractions and numbers beyond 32 bits alike: 2.5 and 3000000000 both give
        /// "expected an integer".
        /// </summary>
        public int IntValue(JsonElement e, string field) =>
            e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int value) ? value : throw Error(field, "expected an integer");

        public string StringValue(JsonElement e, string field) =>
            e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Error(field, "expected a text");

        /// <summary>
        /// Checks the form before any lookup, so a malformed id and a well-formed but unknown one
        /// give different messages.
        /// </summary>
        public string IdValue(JsonElement e, string field)
        {
            string id = e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Error(field, "expected an id");
            return IdSource.IsValidId(id) ? id : throw Error(field, $"\"{id}\" is not a 36-character lowercase GUID");
        }

        public LocalizedText Text(string field, bool required)
        {
            if (!raw.Element.TryGetProperty(field, out JsonElement e) || e.ValueKind == JsonValueKind.Null)
            {
                return required ? throw Error(field, "missing localized text") : LocalizedText.Empty;
            }
            LocalizedText text = TextValue(e, field);
            // A required text must be present and also not empty after parsing; an optional one
            // may be either.
            return required && text.IsEmpty ? throw Error(field, "missing localized text") : text;
        }

        public LocalizedText TextValue(JsonElement e, string field)
        {
            try
            {
                return LocalizedText.Parse(StringValue(e, field));
            }
            catch (FormatException x)
            {
                throw Error(field, x.Message);
            }
        }

        /// <summary>A list of exactly four entries, one per level; absent and not required gives an empty list.</summary>
        public List<T> FourOf<T>(string field, bool required, Func<JsonElement, string, T> read)
        {
            if (!raw.Element.TryGetProperty(field, out JsonElement e) || e.ValueKind == JsonValueKind.Null)
            {
                return required ? throw Error(field, "missing list of 4 entries (levels 1 to 4)") : [];
            }
            if (e.ValueKind != JsonValueKind.Array) throw Error(field, "expected a list of 4 entries (levels 1 to 4)");
            // A list of 3 is refused, not padded, since callers index 0 to 3 and position decides
            // the level.
            if (e.GetArrayLength() != 4) throw Error(field, string.Create(CultureInfo.InvariantCulture, $"expected 4 entries (levels 1 to 4), found {e.GetArrayLength()}"));
            return ReadList(e, field, read);
        }

        /// <summary>
        /// Absent, null and a value of another kind all give "missing list"; an empty list is
        /// accepted.
        /// </summary>
        public List<T> RequiredList<T>(string field, Func<JsonElement, string, T> read) =>
            raw.Element.TryGetProperty(field, out JsonElement e) && e.ValueKind == JsonValueKind.Array ? ReadList(e, field, read) : throw Error(field, "missing list");

        public List<T> OptionalList<T>(string field, Func<JsonElement, string, T> read)
        {
            // Absent or null gives a new empty list, not null, but a value of another kind is
            // still a fault.
            if (!raw.Element.TryGetProperty(field, out JsonElement e) || e.ValueKind == JsonValueKind.Null) return [];
            return e.ValueKind == JsonValueKind.Array ? ReadList(e, field, read) : throw Error(field, "expected a list");
        }

        public List<T> ListOf<T>(JsonElement e, string field, Func<JsonElement, string, T> read) =>
            e.ValueKind == JsonValueKind.Array ? ReadList(e, field, read) : throw Error(field, "expected a list");

        /// <summary>
        /// Checks presence only; whether the value is a proper id and has a target is up to the
        /// read function.
        /// </summary>
        public T RequiredRef<T>(string field, Func<JsonElement, string, T> read) =>
            raw.Element.TryGetProperty(field, out JsonElement e) && e.ValueKind != JsonValueKind.Null ? read(e, field) : throw Error(field, "missing reference");

        public T? OptionalRef<T>(string field, Func<JsonElement, string, T> read)
            where T : class =>
            raw.Element.TryGetProperty(field, out JsonElement e) && e.ValueKind != JsonValueKind.Null ? read(e, field) : null;

        private static List<T> ReadList<T>(JsonElement e, string field, Func<JsonElement, string, T> read)
        {
            var list = new List<T>(e.GetArrayLength());
            int i = 0;
            // The index goes into the field name from 0 and is appended to what came in, so nested
            // lists build names such as "spellsByLevel[1][0]". The first entry that fails ends the
            // reading.
            foreach (JsonElement item in e.EnumerateArray()) list.Add(read(item, string.Create(CultureInfo.InvariantCulture, $"{field}[{i++}]")));
            return list;
        }
    }
}
