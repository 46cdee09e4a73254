/*
 * Runs the player's hero power slots through an awakening. SetPickers assigns powers and decides
 * which may be picked, OnAwakenStart and OnAwakenEnd switch the slots' hints, and a confirmed pick
 * arrives through the static event of HeroPowerInfoHud, which locks every slot. SetPickers must
 * come before OnAwakenStart, which reads the CanPick values it sets. SetNextHeroAwakening
 * separately controls the status texts and whether the tab button is visible.
 */
using Vellorin.Engine.L10n;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Client;

/// <summary>The own hero's powers: the pickers of an awakening and when the next awakening comes.</summary>
public sealed class HeroPowersTab : Component
{
    public readonly List<HeroPowerPicker> heroPowerPickers = [];
    public TabButton? heroPowersTabButton;
    public SceneObject? nextAwakeningText;
    public SceneObject? awakeningInProgressText;
    public SceneObject? noAwakeningText;
    public Text? nextAwakeningLabel;
    public LocalizedString nextAwakeningStringEvent = new("Recruitment", "NextAwakening", 0);

    private readonly Action<string> onSelected;

    public HeroPowersTab() => onSelected = OnHeroPowerSelected;

    public int NextAwakening { get; private set; }
    public int HeroPowerTier { get; set; }
    public bool IsHeroPowerSelected { get; private set; }

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        NextAwakening = 0;
        // The event is static and outlives this tab, so OnDestroy has to unsubscribe; otherwise a
        // destroyed tab would still be called and kept in memory.
        HeroPowerInfoHud.onSelectHeroPower += onSelected;
        if (heroPowersTabButton is null) return;
        heroPowersTabButton.select += Show;
        heroPowersTabButton.deselect += Hide;
    }

    protected override void OnDestroy()
    {
        HeroPowerInfoHud.onSelectHeroPower -= onSelected;
        if (heroPowersTabButton is null) return;
        heroPowersTabButton.select -= Show;
        heroPowersTabButton.deselect -= Hide;
    }

    /// <summary>
    /// Takes -1 for no further awakening, which also hides the tab button, 0 for one in progress,
    /// and any other number as the value shown in the label. NextAwakening changes only in the last
    /// case: 3 followed by 0 leaves it at 3.
    /// </summary>
    public void SetNextHeroAwakening(int n)
    {
        // All three texts go off first, so at most one is visible whichever branch follows.
        nextAwakeningText?.SetActive(false);
        awakeningInProgressText?.SetActive(false);
        noAwakeningText?.SetActive(false);
        if (n == -1)
        {
            noAwakeningText?.SetActive(true);
            heroPowersTabButton?.SceneObject.SetActive(false);
            return;
        }
        heroPowersTabButton?.SceneObject.SetActive(true);
        if (n == 0)
        {
            awakeningInProgressText?.SetActive(true);
            return;
        }
        NextAwakening = n;
        nextAwakeningStringEvent.Arguments = [n];
        if (nextAwakeningLabel is not null) nextAwakeningLabel.Value = nextAwakeningStringEvent.GetLocalizedString();
        nextAwakeningText?.SetActive(true);
    }

    public void SetPickers(List<HeroPower> heroPowers, int heroPowerTier)
    {
        // Checked before anything changes, so a hero with too many powers leaves the slots as they
        // were. Too few is fine: two powers in three slots hide the third.
        if (heroPowers.Count > heroPowerPickers.Count)
            throw new InvalidOperationException($"The hero has {heroPowers.Count} powers but the tab has {heroPowerPickers.Count} slots.");
        IsHeroPowerSelected = false;
        HeroPowerTier = heroPowerTier;
        for (int i = 0; i < heroPowerPickers.Count; i++)
        {
            var slot = heroPowerPickers[i];
            if (i >= heroPowers.Count)
            {
                slot.HideHeroPower();
                continue;
            }
            slot.ShowHeroPower();
            slot.SetHeroPower(heroPowers[i]);
            slot.SetAsPicked(false);
            // A power above the hero's tier is still shown, but cannot be picked: with
            // heroPowerTier 2, tiers 1 and 2 are open and tier 3 is not.
            slot.CanPick = heroPowers[i].tier <= heroPowerTier;
            slot.Faction = Factions.Ally;
        }
    }

    public void OnAwakenStart()
    {
        foreach (var slot in heroPowerPickers)
        {
            // Set on locked slots too, so their detail view also describes the next pick; only the
            // visual call to pick depends on CanPick.
            slot.ShowNextDescription = true;
            if (slot.CanPick) slot.pickerAnims?.ShowCanPickVisuals();
        }
    }

    public void OnAwakenEnd()
    {
        foreach (var slot in heroPowerPickers)
        {
            slot.ShowNextDescription = false;
            // Done without checking CanPick, because DisablePickers may have cleared it since the
            // visuals were turned on.
            slot.pickerAnims?.HideCanPickVisuals();
        }
    }

    public void DisablePickers()
    {
        foreach (var slot in heroPowerPickers) slot.CanPick = false;
    }

    public void Show()
    {
        foreach (var slot in heroPowerPickers) slot.pickerAnims?.Show();
    }

    public void Hide()
    {
        // The detail view closes along with the tab, which also unfocuses the slot it was showing.
        MatchServices.Of(this).Locator.FindInUi<HeroPowerInfoHud>()?.Hide();
        foreach (var slot in heroPowerPickers) slot.pickerAnims?.Hide();
    }

    public void OnHeroPowerSelected(string heroPowerId)
    {
        IsHeroPowerSelected = true;
        // The awakening is done: nothing else may be picked in it, and its call to pick goes.
        DisablePickers();
        awakeningInProgressText?.SetActive(false);
        // Matched by id, and only ever switched on here; markers are cleared by the next
        // SetPickers.
        foreach (var slot in heroPowerPickers)
            if (slot.heroPower?.id == heroPowerId) slot.SetAsPicked(true);
    }
}
