using System.Text.Json;
using System.Text.Json.Serialization;
using Vellorin.Game.Network;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation.Replay;

/// <summary>One step of a recorded match: a phase label, the light it is shown in and its actions in order.</summary>
public sealed record ReplayStep(string Phase, bool Night, List<GameAction> Actions, Factions Attacker = Factions.None);

/// <summary>
/// A recorded match: the action lists of a match, in order, each action in the game's wire format
/// (base64) inside a small JSON document, with the player ids the actions were written with.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>2 added what the replays screen lists and the data catalogue's version; files of format 1 still load.</summary>
    public const int CurrentFormat = 2;
    public const int FirstFormat = 1;

    public string AllyId { get; init; } = "a0000000-0000-4000-8000-00000000a11e";
    public string EnemyId { get; init; } = "e0000000-0000-4000-8000-0000000e0e11";
    public int Columns { get; init; } = 5;
    public int Rows { get; init; } = 6;
    public List<ReplayStep> Steps { get; } = [];

    /// <summary>The version of the game data the match was played on; empty in files that did not record it.</summary>
    public string CatalogVersion { get; set; } = string.Empty;
    public DateTimeOffset RecordedAt { get; set; }
    public string Mode { get; set; } = string.Empty;
    public string AllyHero { get; set; } = string.Empty;
    public string EnemyHero { get; set; } = string.Empty;
    public string AllyName { get; set; } = string.Empty;
    public string EnemyName { get; set; } = string.Empty;
    /// <summary>"Victory", "Defeat", or empty when the match did not end.</summary>
    public string Result { get; set; } = string.Empty;
    public int Turns { get; set; }

    public int ActionCount => Steps.Sum(s => s.Actions.Count);

    private sealed class Document
    {
        [JsonPropertyName("format")] public int Format { get; set; }
        [JsonPropertyName("allyId")] public string AllyId { get; set; } = "";
        [JsonPropertyName("enemyId")] public string EnemyId { get; set; } = "";
        [JsonPropertyName("columns")] public int Columns { get; set; }
        [JsonPropertyName("rows")] public int Rows { get; set; }
        [JsonPropertyName("steps")] public List<StepDocument>? Steps { get; set; } = [];
        [JsonPropertyName("catalogVersion")] public string? CatalogVersion { get; set; }
        [JsonPropertyName("recordedAt")] public DateTimeOffset RecordedAt { get; set; }
        [JsonPropertyName("mode")] public string? Mode { get; set; }
        [JsonPropertyName("allyHero")] public string? AllyHero { get; set; }
        [JsonPropertyName("enemyHero")] public string? EnemyHero { get; set; }
        [JsonPropertyName("allyName")] public string? AllyName { get; set; }
        [JsonPropertyName("enemyName")] public string? EnemyName { get; set; }
        [JsonPropertyName("result")] public string? Result { get; set; }
        [JsonPropertyName("turns")] public int Turns { get; set; }
    }

    private sealed class StepDocument
    {
        [JsonPropertyName("phase")] public string Phase { get; set; } = "";
        [JsonPropertyName("night")] public bool Night { get; set; }
        [JsonPropertyName("attacker")] public string Attacker { get; set; } = "";
        [JsonPropertyName("actions")] public List<string>? Actions { get; set; } = [];
    }

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    private ActionNetSerialization Wire() =>
        new(new NetworkParams(), new StaticData { allyId = AllyId, enemyId = EnemyId }, () => new BoardPosition(Columns, Rows));

    public string ToJson()
    {
        var wire = Wire();
        var doc = new Document
        {
            Format = CurrentFormat, AllyId = AllyId, EnemyId = EnemyId, Columns = Columns, Rows = Rows, CatalogVersion = CatalogVersion, RecordedAt = RecordedAt,
            Mode = Mode, AllyHero = AllyHero, EnemyHero = EnemyHero, AllyName = AllyName, EnemyName = EnemyName, Result = Result, Turns = Turns,
        };
        foreach (var step in Steps)
            doc.Steps!.Add(new StepDocument { Phase = step.Phase, Night = step.Night, Attacker = step.Attacker == Factions.None ? "" : step.Attacker.ToString(), Actions = [.. step.Actions.Select(a => Convert.ToBase64String(wire.Serialize(a)))] });
        return JsonSerializer.Serialize(doc, Options);
    }

    /// <summary>Written to a temporary file first, so a killed process never leaves half a replay.</summary>
    public void Save(string path)
    {
        string temp = path + ".tmp";
        File.WriteAllText(temp, ToJson());
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Reads a recorded match; a malformed file raises an <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static ReplayFile FromJson(string json)
    {
        Document doc;
        try
        {
            doc = JsonSerializer.Deserialize<Document>(json, Options) ?? throw new InvalidDataException("The replay file is empty.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("The replay file is not valid JSON: " + e.Message, e);
        }
        catch (NotSupportedException e)
        {
            throw new InvalidDataException("The replay file is not a replay: " + e.Message, e);
        }
        if (doc is null) throw new InvalidDataException("The replay file is empty.");
        if (doc.Format is < FirstFormat or > CurrentFormat) throw new InvalidDataException("Unknown replay format " + doc.Format + ".");
        if (doc.Steps is null) throw new InvalidDataException("The replay has no list of steps.");
        if (doc.Columns < 1 || doc.Rows < 2 || doc.Columns > 20 || doc.Rows > 20) throw new InvalidDataException("The replay's board size is out of range.");
        if (!IdSource.IsValidId(doc.AllyId) || !IdSource.IsValidId(doc.EnemyId)) throw new InvalidDataException("The replay's player ids are not valid ids.");
        var file = new ReplayFile
        {
            AllyId = doc.AllyId ?? "", EnemyId = doc.EnemyId ?? "", Columns = doc.Columns, Rows = doc.Rows, CatalogVersion = doc.CatalogVersion ?? "", RecordedAt = doc.RecordedAt,
            Mode = doc.Mode ?? "", AllyHero = doc.AllyHero ?? "", EnemyHero = doc.EnemyHero ?? "", AllyName = doc.AllyName ?? "", EnemyName = doc.EnemyName ?? "", Result = doc.Result ?? "", Turns = doc.Turns,
        };
        var wire = file.Wire();
        // Played on a board of its own as it is read: a file whose actions do not fit the board they come
        // to is refused here rather than failing half-way through the viewer.
        var trial = new BoardLogic(doc.Columns, doc.Rows);
        for (int s = 0; s < doc.Steps.Count; s++)
        {
            var step = doc.Steps[s] ?? throw new InvalidDataException("Step " + s + " of the replay is empty.");
            if (step.Actions is null) throw new InvalidDataException("Step " + s + " of the replay has no list of actions.");
            var actions = new List<GameAction>(step.Actions.Count);
            for (int i = 0; i < step.Actions.Count; i++)
            {
                try
                {
                    actions.Add(wire.Deserialize(Convert.FromBase64String(step.Actions[i])));
                }
                catch (Exception e) when (e is FormatException or WireFormatException or ArgumentException or OverflowException or InvalidOperationException or IndexOutOfRangeException or InvalidCastException or KeyNotFoundException)
                {
                    throw new InvalidDataException("Step " + s + ", action " + i + " of the replay cannot be read: " + e.Message, e);
                }
            }
            try
            {
                trial.Apply(actions);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or KeyNotFoundException or IndexOutOfRangeException or InvalidCastException or NullReferenceException)
            {
                throw new InvalidDataException("Step " + s + " of the replay cannot be played: " + e.Message, e);
            }
            var attacker = step.Attacker switch { "Ally" => Factions.Ally, "Enemy" => Factions.Enemy, _ => Factions.None };
            file.Steps.Add(new ReplayStep(step.Phase ?? "", step.Night, actions, attacker));
        }
        return file;
    }

    public static ReplayFile Load(string path) => FromJson(File.ReadAllText(path));

    /// <summary>
    /// Refuses a replay recorded on other game data: its actions would be played on units and powers that are
    /// no longer what they were, and the match shown would not be the one played.
    /// </summary>
    public void CheckCatalog(string currentVersion)
    {
        if (CatalogVersion.Length == 0 || currentVersion.Length == 0 || CatalogVersion == currentVersion) return;
        throw new InvalidDataException("This replay was recorded on other game data (" + CatalogVersion + "; this game has " + currentVersion + ") and cannot be shown as it was played.");
    }
}
