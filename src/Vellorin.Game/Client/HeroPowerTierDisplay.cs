/*
 * Shows a tier by activating one object out of a list and names it in an info tip on a press.
 * SetTier stores the tier that GetCurrentNumber later turns into a localized word. While enabled,
 * the component also keeps the latest tip text reported by StringChanged, which OnPointerDown
 * prefers.
 */
using Vellorin.Engine.Input;
using Vellorin.Engine.L10n;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Client;

/// <summary>The tier of a hero power as one lit star of three; a press tells the tier in the info tip.</summary>
public sealed class HeroPowerTierDisplay : Component, IPointerDownHandler
{
    public readonly List<SceneObject> stars = [];
    public readonly List<LocalizedString> localizedNumbers =
    [
        new("HeroPowerPanel", "TierOne"), new("HeroPowerPanel", "TierTwo"), new("HeroPowerPanel", "TierThree"),
    ];
    public LocalizedString localizedInfoTip = new("HeroPowerPanel", "TierTip", "");
    public bool showInfoTips = true;
    public int tier;

    private string lastInfoTipText = "";

    protected override bool WantsUpdate => false;

    public string CurrentNumber => GetCurrentNumber();

    protected override void OnEnable() => localizedInfoTip.StringChanged += OnInfoTipChanged;

    protected override void OnDisable() => localizedInfoTip.StringChanged -= OnInfoTipChanged;

    private void OnInfoTipChanged(string text) => lastInfoTipText = text;

    public void SetTier(int newTier)
    {
        tier = newTier;
        // Tier 2 activates only index 1; a tier of 0 or one beyond the list activates none.
        for (int i = 0; i < stars.Count; i++) stars[i].SetActive(i == tier - 1);
    }

    public string GetCurrentNumber()
    {
        if (localizedNumbers.Count == 0) return "";
        // Out-of-range tiers take the nearest entry: with three entries, tier 0 gives the first
        // and tier 5 the third.
        return localizedNumbers[Math.Clamp(tier - 1, 0, localizedNumbers.Count - 1)].GetLocalizedString();
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!showInfoTips) return;
        // The number is set before the tip is read, because the fallback below builds its text
        // from these arguments.
        localizedInfoTip.Arguments = [GetCurrentNumber()];
        InfoTip.Show(lastInfoTipText.Length > 0 ? lastInfoTipText : localizedInfoTip.GetLocalizedString());
    }
}
