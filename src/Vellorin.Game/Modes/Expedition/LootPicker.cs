using Vellorin.Engine.Runtime;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Ui;
using Vellorin.Game.Client;

namespace Vellorin.Game.Modes.Expedition;

/// <summary>One offered reward on the reward screen: its name and emblem; pressing it (its button) opens or closes its details.</summary>
public sealed class LootPicker : Component
{
    public Text? lootNameText;
    public LootLogoView? lootLogo;
    public LootInfoHud? lootInfoHud;
    /// <summary>Outlined while its reward is the one in the details panel.</summary>
    public Image? frame;

    private static readonly ColorRgba Highlight = new(240, 200, 80);

    public LootData? LootData { get; private set; }

    public PickerAnims? Anims { get; private set; }

    protected override void Update()
    {
        if (frame is null) return;
        bool shown = LootData is not null && lootInfoHud?.LootData == LootData;
        frame.OutlineThickness = shown ? 4 : 0;
        frame.OutlineColor = Highlight;
    }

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
