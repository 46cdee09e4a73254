using Vellorin.Rules.Model;

namespace Vellorin.Game.Frontend;

/// <summary>The localized names of data, with the data's own name when a text is missing from the tables.</summary>
public static class Names
{
    public static string Of(UnitData unit) => Pick(unit.GetLocalizedName(), unit.name);
    public static string Of(HeroData hero) => Pick(hero.GetLocalizedName(), hero.name);
    public static string Of(HeroPower power) => Pick(power.GetLocalizedName(), power.name);

    /// <summary>The letter on a hero's disc: the first of the name's last word ("The Brewer": B).</summary>
    public static string Initial(string name)
    {
        string last = name.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";
        return last.Length > 0 ? last[..1].ToUpperInvariant() : "?";
    }

    // A missing text comes back as its key.
    private static string Pick(string localized, string fallback) =>
        localized.Length == 0 || localized.Contains(".Name", StringComparison.Ordinal) ? fallback : localized;
}
