namespace Vellorin.Rules.Model;

/// <summary>
/// Registry of the unit data assets by id. The process-wide instance is set once the data is loaded
/// (<see cref="SetInstance"/>); a test may use its own for one flow with <see cref="Use"/>.
/// When two assets share an id, the first one in the list wins.
/// </summary>
public sealed class UnitsData
{
    private static readonly InstanceSlot<UnitsData> slot = new("The UnitsData registry has not been loaded.");

    public List<UnitData> allUnitData = [];
    public Dictionary<string, UnitData> unitsDataById = new(StringComparer.Ordinal);

    public UnitsData() { }

    public UnitsData(IEnumerable<UnitData> assets)
    {
        allUnitData = [.. assets];
        LoadUnitsDataById();
    }

    public static UnitsData Instance => slot.Value;

    public static bool HasInstance => slot.HasValue;

    public static void SetInstance(UnitsData? registry) => slot.SetGlobal(registry);

    public static SeamScope Use(UnitsData registry) => slot.Use(registry);

    public static UnitData GetByUnitId(string id) => Instance.Find(id);

    /// <summary>Builds the index from the list, in list order; the first asset of an id wins.</summary>
    public void LoadUnitsDataById()
    {
        var index = new Dictionary<string, UnitData>(StringComparer.Ordinal);
        foreach (UnitData asset in allUnitData) index.TryAdd(asset.unitId, asset);
        unitsDataById = index;
    }

    public UnitData Find(string id) =>
        unitsDataById.TryGetValue(id, out UnitData? asset) ? asset : throw new ArgumentException("No unit data for id: " + id);

    public bool Contains(string id) => unitsDataById.ContainsKey(id);
}
