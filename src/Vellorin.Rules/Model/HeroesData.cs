namespace Vellorin.Rules.Model;

/// <summary>
/// Registry of the hero data assets by id. The process-wide instance is set once the data is loaded
/// (<see cref="SetInstance"/>); a test may use its own for one flow with <see cref="Use"/>.
/// When two assets share an id, the first one in the list wins.
/// </summary>
public sealed class HeroesData
{
    private static readonly InstanceSlot<HeroesData> slot = new("The HeroesData registry has not been loaded.");

    public List<HeroData> allHeroData = [];
    public Dictionary<string, HeroData> heroesDataById = new(StringComparer.Ordinal);

    public HeroesData() { }

    public HeroesData(IEnumerable<HeroData> assets)
    {
        allHeroData = [.. assets];
        LoadHeroesDataById();
    }

    public static HeroesData Instance => slot.Value;

    public static bool HasInstance => slot.HasValue;

    public static void SetInstance(HeroesData? registry) => slot.SetGlobal(registry);

    public static SeamScope Use(HeroesData registry) => slot.Use(registry);

    public static HeroData GetByHeroId(string id) => Instance.Find(id);

    /// <summary>Builds the index from the list, in list order; the first asset of an id wins.</summary>
    public void LoadHeroesDataById()
    {
        var index = new Dictionary<string, HeroData>(StringComparer.Ordinal);
        foreach (HeroData asset in allHeroData) index.TryAdd(asset.heroId, asset);
        heroesDataById = index;
    }

    public HeroData Find(string id) =>
        heroesDataById.TryGetValue(id, out HeroData? asset) ? asset : throw new ArgumentException("No hero data for id: " + id);

    public bool Contains(string id) => heroesDataById.ContainsKey(id);
}
