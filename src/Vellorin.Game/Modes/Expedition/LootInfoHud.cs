/*
 * Shows one reward's texts and emblem and raises an event when the player takes it. LootData
 * doubles as the open state: Show sets it, Hide clears it, and LootPicker compares it with its own
 * reward to outline its slot and to toggle the panel.
 */
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Modes.Expedition;

/// <summary>The details of one offered reward, with the button that takes it.</summary>
public sealed class LootInfoHud : Component
{
    public SceneObject? mainContainer;
    public Text? lootName;
    public Text? lootDescription;
    public LootLogoView? lootLogo;
    public Button? selectButton;

    public LootData? LootData { get; private set; }

    public event Action<LootData>? onSelectLoot;

    protected override bool WantsUpdate => false;

    public void Show(LootData lootData)
    {
        LootData = lootData;
        if (lootName is not null) lootName.Value = lootData.GetLocalizedName();
        if (lootDescription is not null) lootDescription.Value = lootData.GetLocalizedDescription();
        lootLogo?.Set(lootData.lootLogo);
        mainContainer?.SetActive(true);
        if (selectButton is not null) Host.Ui.SetFocus(selectButton);
    }

    public void Hide()
    {
        LootData = null;
        mainContainer?.SetActive(false);
    }

    public void Select()
    {
        // After Hide there is no reward, so nothing is raised; Select itself leaves the panel
        // open.
        if (LootData is { } loot) onSelectLoot?.Invoke(loot);
    }
}
