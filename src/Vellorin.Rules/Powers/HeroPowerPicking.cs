using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>
/// The offering and picking rules the power screens apply; the host of an online match checks each pick
/// against the same rules.
/// </summary>
public static class HeroPowerPicking
{
    /// <summary>Shown on the collection card when a power has no pick limit.</summary>
    public const string UnlimitedPicksText = "∞";

    /// <summary>Whether a power's picker can be picked in an awakening of the given tier.</summary>
    public static bool CanBePicked(HeroPower power, int maxHeroPowerTier, bool pickedInThisAwakening)
    {
        return !pickedInThisAwakening && power.tier <= maxHeroPowerTier;
    }

    /// <summary>Whether the detail view offers the select button.</summary>
    public static bool CanSelect(HeroPower power, HeroLogic hero, bool pickerCanBePicked)
    {
        if (!pickerCanBePicked)
        {
            return false;
        }
        return power.maxNumberOfPicks < 0 || hero.GetHeroPowerPicks(power.id) < power.maxNumberOfPicks;
    }

    /// <summary>The powers of a hero that an awakening of that tier offers, in data order.</summary>
    public static List<HeroPower> GetPickablePowers(HeroData heroData, HeroLogic hero, int maxHeroPowerTier)
    {
        var result = new List<HeroPower>();
        foreach (HeroPower power in heroData.heroPowers)
        {
            if (CanSelect(power, hero, CanBePicked(power, maxHeroPowerTier, false)))
            {
                result.Add(power);
            }
        }
        return result;
    }

    /// <summary>
    /// Whether the recruitment of an awakening turn must wait for a pick before it may end. A hero whose every
    /// power is at its pick limit (or above the tier) has nothing to pick, so its recruitment is not held up.
    /// </summary>
    public static bool MustPickBeforeEndingRecruitment(HeroData heroData, HeroLogic hero, bool awakeningInProgress, int maxHeroPowerTier, bool pickedInThisAwakening)
    {
        return awakeningInProgress && !pickedInThisAwakening && GetPickablePowers(heroData, hero, maxHeroPowerTier).Count > 0;
    }

    /// <summary>
    /// Description index of the detail view: while the awakening is in progress the text of the next pick,
    /// otherwise that of the picks made. Clamped to the description arguments.
    /// </summary>
    public static int GetDescriptionIndex(HeroPower power, int picks, bool awakeningInProgress)
    {
        return ClampIndex(picks + (awakeningInProgress ? 1 : 0) - 1, power.descriptionArguments.Count);
    }

    /// <summary>Description index of the trigger banner: the text of the picks made.</summary>
    public static int GetBannerDescriptionIndex(HeroPower power, int picks)
    {
        return ClampIndex(picks - 1, power.descriptionArguments.Count);
    }

    /// <summary>Description index of the collection card: always the first pick.</summary>
    public static int GetCollectionDescriptionIndex(HeroPower power)
    {
        return ClampIndex(0, power.descriptionArguments.Count);
    }

    /// <summary>The pick limit as the collection card shows it.</summary>
    public static string GetMaxPicksText(HeroPower power)
    {
        return power.maxNumberOfPicks <= 0
            ? UnlimitedPicksText
            : power.maxNumberOfPicks.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The usage line of the detail view: the localized text and its arguments, (max picks, picks, max picks),
    /// or (picks) with the unlimited text for a power without limit.
    /// </summary>
    public static (LocalizedText Text, object[] Arguments) GetUsageText(HeroPower power, HeroLogic hero)
    {
        int picks = hero.GetHeroPowerPicks(power.id);
        if (power.maxNumberOfPicks == -1)
        {
            return (UnlimitedUsageText, [picks]);
        }
        return (UsageText, [power.maxNumberOfPicks, picks, power.maxNumberOfPicks]);
    }

    public static readonly LocalizedText UsageText = new("HeroPowers", "Usage");
    public static readonly LocalizedText UnlimitedUsageText = new("HeroPowers", "UsageUnlimited");

    private static int ClampIndex(int index, int count)
    {
        // With no description arguments there is nothing to index; the text falls back to its empty form.
        return count <= 0 ? 0 : Math.Clamp(index, 0, count - 1);
    }
}
