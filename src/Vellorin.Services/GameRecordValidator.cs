/*
 * Walks a parsed game record from the root down and stops at the first fault, which it returns as
 * a text with the path of the bad field. Validate checks the root, each turn and both player turns
 * with CheckObject, which compares an object with a table of allowed keys and kinds. The items in
 * the five lists of a player turn only go through IsFlatObject. The order matters: each level is
 * read with GetProperty only after CheckObject has proved its keys present and of the right kind.
 */
using System.Text.Json;

namespace Vellorin.Services;

/// <summary>
/// Checks that a game record has the record's shape: the known keys with their value kinds, turns of two player
/// turns, and flat items (ids, names, numbers, flags). Returns the first fault found, or null.
/// </summary>
internal static class GameRecordValidator
{
    /// <summary>
    /// What a table can demand of a value. CheckObject translates these into JsonValueKind tests.
    /// </summary>
    private enum Kind { String, Bool, Number, Array, Turn, PlayerTurn, FlatObjectOrNull }

    /// <summary>
    /// The tables are both the allowed and the required keys: a field added to the record must be
    /// added here too, or records that carry it are refused. Names are case-sensitive.
    /// </summary>
    private static readonly Dictionary<string, Kind> GameKeys = new(StringComparer.Ordinal)
    {
        ["GameId"] = Kind.String, ["GameVersion"] = Kind.String, ["Timestamp"] = Kind.String,
        ["UserId1"] = Kind.String, ["UserId2"] = Kind.String, ["Username1"] = Kind.String, ["Username2"] = Kind.String,
        ["HeroId1"] = Kind.String, ["HeroId2"] = Kind.String, ["HeroName1"] = Kind.String, ["HeroName2"] = Kind.String,
        ["User1Won"] = Kind.Bool, ["User2Won"] = Kind.Bool, ["Turns"] = Kind.Array,
    };

    private static readonly Dictionary<string, Kind> TurnKeys = new(StringComparer.Ordinal)
    {
        ["TurnId"] = Kind.Number, ["AttackerTurn"] = Kind.PlayerTurn, ["DefenderTurn"] = Kind.PlayerTurn,
    };

    private static readonly Dictionary<string, Kind> PlayerTurnKeys = new(StringComparer.Ordinal)
    {
        ["UserId"] = Kind.String, ["Username"] = Kind.String, ["Died"] = Kind.Bool,
        ["Hand"] = Kind.Array, ["Recruits"] = Kind.Array, ["Fusions"] = Kind.Array, ["Withdrawals"] = Kind.Array, ["Units"] = Kind.Array,
        ["PickedHeroPowers"] = Kind.FlatObjectOrNull,
    };

    public static string? Validate(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) return "the record must be a JSON object";
        string? fault = CheckObject(root, GameKeys, "");
        if (fault != null) return fault;
        int i = 0;
        // An empty Turns array passes, since the loop then has nothing to check.
        foreach (JsonElement turn in root.GetProperty("Turns").EnumerateArray())
        {
            if (turn.ValueKind != JsonValueKind.Object) return $"Turns[{i}] must be an object";
            fault = CheckObject(turn, TurnKeys, $"Turns[{i}].");
            if (fault != null) return fault;
            foreach (string side in new[] { "AttackerTurn", "DefenderTurn" })
            {
                JsonElement playerTurn = turn.GetProperty(side);
                // The path put before field names in messages, for example
                // "Turns[0].AttackerTurn.Hand[2]".
                string prefix = $"Turns[{i}].{side}.";
                fault = CheckObject(playerTurn, PlayerTurnKeys, prefix);
                if (fault != null) return fault;
                foreach (string list in new[] { "Hand", "Recruits", "Fusions", "Withdrawals", "Units" })
                {
                    int j = 0;
                    foreach (JsonElement item in playerTurn.GetProperty(list).EnumerateArray())
                    {
                        if (!IsFlatObject(item)) return $"{prefix}{list}[{j}] must be an object of texts, numbers and flags";
                        j++;
                    }
                }
            }
            i++;
        }
        return null;
    }

    /// <summary>
    /// Returns null when the object has exactly the keys of the table, each once and of the right
    /// kind. Key order is free.
    /// </summary>
    private static string? CheckObject(JsonElement obj, Dictionary<string, Kind> keys, string prefix)
    {
        if (obj.ValueKind != JsonValueKind.Object) return $"{prefix.TrimEnd('.')} must be an object";
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty property in obj.EnumerateObject())
        {
            if (!keys.TryGetValue(property.Name, out Kind kind)) return $"unknown field {prefix}{property.Name}";
            // JsonElement keeps duplicate properties and GetProperty returns the last one, so a
            // repeated key would leave it unclear which value counts.
            if (!seen.Add(property.Name)) return $"field {prefix}{property.Name} is given twice";
            bool ok = kind switch
            {
                Kind.String => property.Value.ValueKind == JsonValueKind.String,
                Kind.Bool => property.Value.ValueKind is JsonValueKind.True or JsonValueKind.False,
                Kind.Number => property.Value.ValueKind == JsonValueKind.Number,
                Kind.Array => property.Value.ValueKind == JsonValueKind.Array,
                Kind.Turn or Kind.PlayerTurn => property.Value.ValueKind == JsonValueKind.Object,
                Kind.FlatObjectOrNull => property.Value.ValueKind == JsonValueKind.Null || IsFlatObject(property.Value),
                _ => false,
            };
            if (!ok) return $"field {prefix}{property.Name} has the wrong type";
        }
        // Unknown and repeated keys are already ruled out, so only absent ones remain to be found.
        foreach (string key in keys.Keys)
        {
            if (!seen.Contains(key)) return $"field {prefix}{key} is missing";
        }
        return null;
    }

    /// <summary>
    /// True for an object whose values are texts, numbers or flags; an empty object passes, while a
    /// null, array or object inside it fails. Key names are not checked.
    /// </summary>
    private static bool IsFlatObject(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return false;
        foreach (JsonProperty p in e.EnumerateObject())
        {
            if (p.Value.ValueKind is not (JsonValueKind.String or JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False)) return false;
        }
        return true;
    }
}
