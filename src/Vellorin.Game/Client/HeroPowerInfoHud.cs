using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;

namespace Vellorin.Game.Client;

/// <summary>
/// The detail view of a hero power: name, tier, the description of the next pick during an awakening, the
/// usage line, and the select button when the power may be picked now.
/// </summary>
public sealed class HeroPowerInfoHud : Component
{
    /// <summary>The player confirmed a pick; carries the power's id. The mode's controller performs it.</summary>
    public static event Action<string>? onSelectHeroPower;

    public SceneObject? content;
    public Text? nameText;
    public Image? icon;
    public HeroPowerTierDisplay? tierDisplay;
    public Text? descriptionText;
    public Text? usageText;
    public Text? flavorText;
    public SceneObject? selectButton;

    public bool IsVisible { get; private set; }
    public HeroPower? ShownPower { get; private set; }
    public HeroPowerPicker? ShownPicker { get; private set; }
    public Factions ShownFaction { get; private set; }

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        selectButton?.SetActive(false);
        (content ?? SceneObject).SetActive(false);
    }

    public void Show(HeroPower power, HeroPowerPicker? picker, Factions faction)
    {
        ShownPicker?.UnselectHeroPower();
        ShownPower = power;
        ShownPicker = picker;
        ShownFaction = faction;
        var hero = MatchServices.Of(this).Locator.FindBoard()?.ActiveState.GetHero(faction);
        int picks = hero?.GetHeroPowerPicks(power.id) ?? 0;
        bool awakening = picker?.ShowNextDescription ?? false;
        if (nameText is not null) nameText.Value = MatchTexts.PowerName(power);
        if (icon is not null) HeroPowerPicker.ShowIcon(this, icon, power, () => ReferenceEquals(ShownPower, power));
        tierDisplay?.SetTier(power.tier);
        if (descriptionText is not null) descriptionText.Value = Description(power, picks, awakening);
        if (flavorText is not null) flavorText.Value = power.flavorString.IsEmpty ? power.flavor_text_fr : MatchTexts.Resolve(power.flavorString);
        if (usageText is not null && hero is not null)
        {
            var (text, args) = HeroPowerPicking.GetUsageText(power, hero);
            usageText.Value = MatchTexts.Resolve(text, args);
        }
        bool canSelect = hero is not null && HeroPowerPicking.CanSelect(power, hero, picker?.CanPick ?? false);
        selectButton?.SetActive(canSelect);
        IsVisible = true;
        ViewSwitcher.Show(content ?? SceneObject);
    }

    /// <summary>The description for the next pick while the awakening runs, else for the picks made.</summary>
    public static string Description(HeroPower power, int picks, bool awakeningInProgress)
    {
        int index = HeroPowerPicking.GetDescriptionIndex(power, picks, awakeningInProgress);
        if (power.descString.IsEmpty) return power.GetLocalizedDescText(index);
        return MatchTexts.Resolve(power.descString, power.descriptionArguments.Count == 0 ? "" : power.descriptionArguments[index]);
    }

    public void Hide()
    {
        if (!IsVisible) return;
        ShownPicker?.UnselectHeroPower();
        ShownPicker = null;
        ShownPower = null;
        IsVisible = false;
        selectButton?.SetActive(false);
        ViewSwitcher.Close(content ?? SceneObject);
    }

    /// <summary>The select button.</summary>
    public void SelectHeroPower()
    {
        if (ShownPower is not { } power || selectButton is not { ActiveSelf: true }) return;
        string id = power.id;
        Hide();
        onSelectHeroPower?.Invoke(id);
    }

    /// <summary>For tests and screens that drop every subscriber at once.</summary>
    public static void ClearSubscribers() => onSelectHeroPower = null;
}
