using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Client;

namespace Vellorin.Game.Modes.Expedition;

/// <summary>One offered reward on the reward screen: its name and emblem; pressing it (its button) opens or closes its details.</summary>
public sealed class LootPicker : Component
{
    public Text? lootNameText;
    public LootLogoView? lootLogo;
    public LootInfoHud? lootInfoHud;

    public LootData? LootData { get; private set; }

    public PickerAnims? Anims { get; private set; }

    protected override bool WantsUpdate => false;

    protected override void Awake() => Anims = GetComponent<PickerAnims>();

    public void SetLootData(LootData lootData)
    {
        LootData = lootData;
        if (lootNameText is not null) lootNameText.Value = lootData.GetLocalizedName();
        lootLogo?.Set(lootData.lootLogo);
    }

    public void Press()
    {
        if (lootInfoHud is null || LootData is null) return;
        if (lootInfoHud.LootData == LootData) lootInfoHud.Hide();
        else lootInfoHud.Show(LootData);
    }
}
