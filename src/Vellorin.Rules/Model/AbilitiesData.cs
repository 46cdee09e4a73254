namespace Vellorin.Rules.Model;

/// <summary>
/// Registry of the ability assets by id. The process-wide instance is set once the data is loaded
/// (<see cref="SetInstance"/>); a test may use its own for one flow with <see cref="Use"/>.
/// When two assets share an id, the first one in the list wins.
/// </summary>
public sealed class AbilitiesData
{
    private static readonly InstanceSlot<AbilitiesData> slot = new("The AbilitiesData registry has not been loaded.");

    public List<Ability> allAbilities = [];
    public Dictionary<string, Ability> abilitiesById = new(StringComparer.Ordinal);

    public AbilitiesData() { }

    public AbilitiesData(IEnumerable<Ability> assets)
    {
        allAbilities = [.. assets];
        LoadAbilitiesById();
    }

    public static AbilitiesData Instance => slot.Value;

    public static bool HasInstance => slot.HasValue;

    public static void SetInstance(AbilitiesData? registry) => slot.SetGlobal(registry);

    public static SeamScope Use(AbilitiesData registry) => slot.Use(registry);

    public static Ability GetById(string id) => Instance.Find(id);

    /// <summary>Builds the index from the list, in list order; the first asset of an id wins.</summary>
    public void LoadAbilitiesById()
    {
        var index = new Dictionary<string, Ability>(StringComparer.Ordinal);
        foreach (Ability asset in allAbilities) index.TryAdd(asset.id, asset);
        abilitiesById = index;
    }

    public Ability Find(string id) =>
        abilitiesById.TryGetValue(id, out Ability? asset) ? asset : throw new ArgumentException("No ability data for id: " + id);

    public bool Contains(string id) => abilitiesById.ContainsKey(id);
}
