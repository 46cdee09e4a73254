using MessagePack;

namespace Vellorin.Game.Profile;

/// <summary>
/// Completed puzzle levels. The two parallel lists are the persisted form; the map is what the game reads and
/// writes while running.
/// </summary>
[MessagePackObject(keyAsPropertyName: true)]
public sealed class PuzzlePlayerData
{
    public List<string> puzzleLevelIds = [];
    public List<bool> puzzleLevelStatuses = [];
    public Dictionary<string, bool> puzzleLevelStatusById = [];

    public void Init()
    {
        puzzleLevelIds ??= [];
        puzzleLevelStatuses ??= [];
        PopulateLevelStatusByIdDictionary();
    }

    public bool IsPuzzleLevelCompleted(string puzzleLevelId) =>
        puzzleLevelStatusById.TryGetValue(puzzleLevelId, out bool completed) && completed;

    /// <summary>Callers save the profile right after.</summary>
    public void MarkPuzzleLevelAsCompleted(string puzzleLevelId) => puzzleLevelStatusById[puzzleLevelId] = true;

    public void PrepareSerialization()
    {
        puzzleLevelStatusById ??= [];
        puzzleLevelIds = [.. puzzleLevelStatusById.Keys];
        puzzleLevelStatuses = [.. puzzleLevelStatusById.Values];
    }

    public void PopulateLevelStatusByIdDictionary()
    {
        if (puzzleLevelIds.Count != puzzleLevelStatuses.Count)
            throw new ApplicationException("Can't init PuzzlePlayerData: puzzleLevelIds and puzzleLevelStatuses must have the same number of elements.");
        var map = new Dictionary<string, bool>();
        for (int i = 0; i < puzzleLevelIds.Count; i++) map[puzzleLevelIds[i]] = puzzleLevelStatuses[i];
        puzzleLevelStatusById = map;
    }
}
