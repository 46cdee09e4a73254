namespace Vellorin.Rules.Model;

/// <summary>
/// Registry of the hero power assets by id. The process-wide instance is set once the data is loaded
/// (<see cref="SetInstance"/>); a test may use its own for one flow with <see cref="Use"/>.
/// When two assets share an id, the first one in the list wins.
/// </summary>
public sealed class HeroPowers
{
    private static readonly InstanceSlot<HeroPowers> slot = new("The HeroPowers registry has not been loaded.");

    public List<HeroPower> allHeroPowers = [];
    public Dictionary<string, HeroPower> heroPowersById = new(StringComparer.Ordinal);

    public HeroPowers() { }

    public HeroPowers(IEnumerable<HeroPower> assets)
    {
        allHeroPowers = [.. assets];
        LoadHeroPowersById();
    }

    public static HeroPowers Instance => slot.Value;

    public static bool HasInstance => slot.HasValue;

    public static void SetInstance(HeroPowers? registry) => slot.SetGlobal(registry);

    public static SeamScope Use(HeroPowers registry) => slot.Use(registry);

    public static HeroPower GetById(string id) => Instance.Find(id);

    /// <summary>Builds the index from the list, in list order; the first asset of an id wins.</summary>
    public void LoadHeroPowersById()
    {
        var index = new Dictionary<string, HeroPower>(StringComparer.Ordinal);
        foreach (HeroPower asset in allHeroPowers) index.TryAdd(asset.id, asset);
        heroPowersById = index;
    }

    public HeroPower Find(string id) =>
        heroPowersById.TryGetValue(id, out HeroPower? asset) ? asset : throw new ArgumentException("No hero power data for id: " + id);

    public bool Contains(string id) => heroPowersById.ContainsKey(id);
}
