using MessagePack;

namespace Vellorin.Game.Profile;

/// <summary>
/// Expedition progress: the stages won. The two parallel lists are the persisted form; the map is what the
/// game reads and writes while running (as for puzzles).
/// </summary>
[MessagePackObject(keyAsPropertyName: true)]
public sealed class ExpeditionPlayerData
{
    public List<string> stageIds = [];
    public List<bool> stageStatuses = [];
    public Dictionary<string, bool> stageStatusById = [];

    public void Init()
    {
        stageIds ??= [];
        stageStatuses ??= [];
        if (stageIds.Count != stageStatuses.Count)
            // As for puzzles and heroes: the save's loader reports this type as an inconsistent profile.
#pragma warning disable CA2201
            throw new ApplicationException("Can't init ExpeditionPlayerData: stageIds and stageStatuses must have the same number of elements.");
#pragma warning restore CA2201
        var map = new Dictionary<string, bool>();
        for (int i = 0; i < stageIds.Count; i++) map[stageIds[i]] = stageStatuses[i];
        stageStatusById = map;
    }

    public bool IsStageWon(string stageId) => stageStatusById.TryGetValue(stageId, out bool won) && won;

    /// <summary>Callers save the profile right after.</summary>
    public void MarkStageAsWon(string stageId) => stageStatusById[stageId] = true;

    public void PrepareSerialization()
    {
        stageStatusById ??= [];
        stageIds = [.. stageStatusById.Keys];
        stageStatuses = [.. stageStatusById.Values];
    }
}
