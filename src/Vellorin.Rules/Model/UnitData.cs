namespace Vellorin.Rules.Model;

/// <summary>The static description of one unit type. Loaded once, shared by reference, never changed.</summary>
public sealed class UnitData
{
    public const int MinLevel = 1;
    public const int MaxLevel = 4;

    public string unitId = string.Empty;
    /// <summary>Readable asset name (data files, diagnostics).</summary>
    public string name = string.Empty;
    public int defaultLevel = 1;
    public LocalizedText unitNameString = LocalizedText.Empty;
    public UnitDescriptionsByLevel descriptionsByLevel = new();
    public List<int> baseHealthByLevel = [];
    public List<int> baseAttackByLevel = [];
    public List<Ability> spellsAtLevel1 = [];
    public List<Ability> spellsAtLevel2 = [];
    public List<Ability> spellsAtLevel3 = [];
    public List<Ability> spellsAtLevel4 = [];
    public Ability? moveAbility;
    public Ability? duelAbility;

    public string UnitName => GetLocalizedName();

    public string GetLocalizedName() => unitNameString.Resolve();

    public string GetDescription(int level) => descriptionsByLevel.Get(level);

    /// <summary>The spell list of the level (1 to 4).</summary>
    public List<Ability> GetSpellsAtLevel(int level) => level switch
    {
        1 => spellsAtLevel1,
        2 => spellsAtLevel2,
        3 => spellsAtLevel3,
        4 => spellsAtLevel4,
        _ => throw new ArgumentOutOfRangeException(nameof(level), level, "Unit levels run from 1 to 4."),
    };

    public int GetBaseHealth(int level)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(level, 1);
        if (baseHealthByLevel.Count < level) throw new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "No base health for unit {0}/{1} at level {2}", unitId, GetLocalizedName(), level));
        return baseHealthByLevel[level - 1];
    }

    public int GetBaseAttack(int level)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(level, 1);
        if (baseAttackByLevel.Count < level) throw new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "No base attack for unit {0}/{1} at level {2}", unitId, GetLocalizedName(), level));
        return baseAttackByLevel[level - 1];
    }

    // The spell map a new unit of this type starts with. Units share it and copy it before any change of
    // theirs, so it is never changed; it is made again when the lists above no longer hold what it holds.
    private OrderedSlotMap<int, List<Ability>>? startingSpells;

    /// <summary>The levels' spell lists as a unit map, shared: never to be changed (copy it first).</summary>
    internal OrderedSlotMap<int, List<Ability>> StartingSpells()
    {
        OrderedSlotMap<int, List<Ability>>? map = startingSpells;
        if (map is null || !Holds(map, 1, spellsAtLevel1) || !Holds(map, 2, spellsAtLevel2) || !Holds(map, 3, spellsAtLevel3) || !Holds(map, 4, spellsAtLevel4))
        {
            map = new OrderedSlotMap<int, List<Ability>>(4)
            {
                [1] = [.. spellsAtLevel1],
                [2] = [.. spellsAtLevel2],
                [3] = [.. spellsAtLevel3],
                [4] = [.. spellsAtLevel4],
            };
            startingSpells = map;
        }
        return map;
    }

    private static bool Holds(OrderedSlotMap<int, List<Ability>> map, int level, List<Ability> spells)
    {
        List<Ability> held = map.ValueAt(level - 1);
        if (held.Count != spells.Count) return false;
        for (int i = 0; i < spells.Count; i++)
        {
            if (!ReferenceEquals(held[i], spells[i])) return false;
        }
        return true;
    }

    public override string ToString() => name.Length > 0 ? name : unitId;
}
