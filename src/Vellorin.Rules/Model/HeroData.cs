namespace Vellorin.Rules.Model;

/// <summary>The static description of one hero. Loaded once, shared by reference, never changed.</summary>
public sealed class HeroData
{
    public const int MaxHeroPowerTier = 3;

    public string heroId = string.Empty;
    /// <summary>Readable asset name (data files, diagnostics).</summary>
    public string name = string.Empty;
    public LocalizedText nameString = LocalizedText.Empty;
    public LocalizedText descString = LocalizedText.Empty;
    public int defaultHealth = 10;
    public int defaultRecruitsPerTurn = 4;
    public int defaultSummonRange = 3;
    public List<HeroPower> heroPowers = [];
    public BattalionData battalion = new();

    public string Name => GetLocalizedName();

    public string GetLocalizedName() => nameString.Resolve();

    public string FlavorText => GetLocalizedFlavorText();

    public string GetLocalizedFlavorText() => descString.Resolve();

    public override string ToString() => name.Length > 0 ? name : heroId;
}
