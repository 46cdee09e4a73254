/*
 * Turns the text of the match settings file into a checked OnlineMatchSettings. Load reads the
 * file and hands its text to FromJson, which starts from the field defaults, overwrites them with
 * each property found under "onlineMatch", and resolves unit ids through the registry, so the
 * registry must be filled first. Bad content ends in an InvalidDataException, and no partly filled
 * object is returned.
 */
using System.Text.Json;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Server;

/// <summary>
/// The hand settings of an online match, from data/match.json: hand size, how many slots are drawn
/// without repetition, the visuals prepared per unit option, and the unit options by id.
/// </summary>
public sealed class OnlineMatchSettings
{
    public const string FileName = "match.json";

    /// <summary>
    /// The defaults of the three numbers stand when the file leaves them out; the empty list of
    /// unit options does not pass the final check.
    /// </summary>
    public HandSize handSize = HandSize.Five;
    public int guaranteedDifferentUnits = 3;
    public int startPoolSizeForEachUnit = 2;
    public List<UnitData> unitOptions = [];

    /// <summary>Reads the "onlineMatch" object; unit ids are looked up in the given registry. Every fault names the file and field.</summary>
    public static OnlineMatchSettings FromJson(string json, UnitsData units, string sourceName = FileName)
    {
        var settings = new OnlineMatchSettings();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // Rethrown as InvalidDataException so that broken syntax and bad values reach the
            // caller as one exception type, with the parser's error kept as the inner one.
            throw new InvalidDataException(sourceName + ": not valid JSON: " + e.Message, e);
        }
        using (document)
        {
            // The kind is tested before TryGetProperty, which throws on an element that is not an
            // object, such as a root array.
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("onlineMatch", out JsonElement match) || match.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException(sourceName + ": the object 'onlineMatch' is missing.");
            }
            foreach (JsonProperty property in match.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "handSize":
                        int size = ReadInt(property, sourceName);
                        // The cast below would accept any integer, so membership is checked first:
                        // 7 lies between Six and Eight but is refused.
                        if (!Enum.IsDefined(typeof(HandSize), size)) Fail(sourceName, property.Name, "must be 3, 4, 5, 6 or 8");
                        settings.handSize = (HandSize)size;
                        break;
                    case "guaranteedDifferentUnits":
                        settings.guaranteedDifferentUnits = ReadInt(property, sourceName);
                        if (settings.guaranteedDifferentUnits < 0) Fail(sourceName, property.Name, "must not be negative");
                        break;
                    case "startPoolSizeForEachUnit":
                        settings.startPoolSizeForEachUnit = ReadInt(property, sourceName);
                        if (settings.startPoolSizeForEachUnit < 0) Fail(sourceName, property.Name, "must not be negative");
                        break;
                    case "unitOptions":
                        if (property.Value.ValueKind != JsonValueKind.Array) Fail(sourceName, property.Name, "must be an array of unit ids");
                        foreach (JsonElement item in property.Value.EnumerateArray())
                        {
                            // GetString throws on a number or object, so such an item becomes null
                            // here and is reported by its raw text.
                            string? id = item.ValueKind == JsonValueKind.String ? item.GetString() : null;
                            if (id is null || !units.Contains(id)) Fail(sourceName, property.Name, "names no unit with id " + (id ?? item.ToString()));
                            settings.unitOptions.Add(units.Find(id!));
                        }
                        break;
                    // An unknown name is an error, so a misspelt setting cannot silently leave its
                    // default in force.
                    default:
                        Fail(sourceName, property.Name, "is not a setting of the online match");
                        break;
                }
            }
        }
        // Checked after the loop, which catches both an empty array and a missing "unitOptions".
        if (settings.unitOptions.Count == 0) Fail(sourceName, "unitOptions", "must name at least one unit");
        return settings;
    }

    public static OnlineMatchSettings Load(string path, UnitsData units) => FromJson(File.ReadAllText(path), units, path);

    private static int ReadInt(JsonProperty property, string sourceName)
    {
        // TryGetInt32 throws on a non-number, hence the kind test first; it returns false for 2.5
        // or 3000000000.
        if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out int value)) Fail(sourceName, property.Name, "must be an integer");
        return property.Value.GetInt32();
    }

    /// <summary>
    /// Tells the compiler's null analysis that code after a call to Fail is not reached.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static void Fail(string sourceName, string field, string problem) =>
        throw new InvalidDataException(sourceName + ": online match setting '" + field + "' " + problem + ".");
}
