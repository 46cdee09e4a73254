namespace Vellorin.Rules.Model;

/// <summary>The texts of a unit per level (part of the unit data): localized texts and plain fallbacks.</summary>
public sealed class UnitDescriptionsByLevel
{
    public LocalizedText level1 = LocalizedText.Empty;
    public LocalizedText level2 = LocalizedText.Empty;
    public LocalizedText level3 = LocalizedText.Empty;
    public LocalizedText level4 = LocalizedText.Empty;
    public string atLevel1_fr = string.Empty;
    public string atLevel2_fr = string.Empty;
    public string atLevel3_fr = string.Empty;
    public string atLevel4_fr = string.Empty;

    /// <summary>The localized text of the level; every value above 3 (and below 1) gives the level-4 text.</summary>
    public string Get(int level) => Text(level).Resolve();

    /// <summary>The text reference of the level, with the same rule as <see cref="Get"/>.</summary>
    public LocalizedText Text(int level) => level switch
    {
        1 => level1,
        2 => level2,
        3 => level3,
        _ => level4,
    };
}
