using MessagePack;

namespace Vellorin.Game.Profile;

/// <summary>
/// Unlocked heroes, by hero data id. The two parallel lists are the persisted form; the map is what the game reads and
/// writes while running.
/// </summary>
[MessagePackObject(keyAsPropertyName: true)]
public sealed class HeroesPlayerData
{
    public List<string> heroesIds = [];
    public List<bool> heroesStatuses = [];
    public Dictionary<string, bool> heroesStatusesById = [];

    public void Init()
    {
        heroesIds ??= [];
        heroesStatuses ??= [];
        PopulateLevelStatusByIdDictionary();
    }

    public bool IsHeroUnlocked(string heroId) =>
        heroesStatusesById.TryGetValue(heroId, out bool unlocked) && unlocked;

    /// <summary>Callers save the profile right after.</summary>
    public void MarkHeroAsUnlocked(string heroId) => heroesStatusesById[heroId] = true;

    public void PrepareSerialization()
    {
        heroesStatusesById ??= [];
        heroesIds = [.. heroesStatusesById.Keys];
        heroesStatuses = [.. heroesStatusesById.Values];
    }

    public void PopulateLevelStatusByIdDictionary()
    {
        if (heroesIds.Count != heroesStatuses.Count)
            throw new ApplicationException("Can't init HeroesPlayerData: heroesIds and heroesStatuses must have the same number of elements.");
        var map = new Dictionary<string, bool>();
        for (int i = 0; i < heroesIds.Count; i++) map[heroesIds[i]] = heroesStatuses[i];
        heroesStatusesById = map;
    }
}
