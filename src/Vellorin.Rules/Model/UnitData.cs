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

    public override string ToString() => name.Length > 0 ? name : unitId;
}
