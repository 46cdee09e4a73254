/*
 * Lays the offered rewards over a fixed list of slots, matched by index. Start hides the screen
 * and hands the pickers their shared details panel, Show fills the slots, and Hide closes them
 * together with the details.
 */
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Modes.Expedition;

/// <summary>The reward screen: a title, a fixed row of reward slots and the details panel.</summary>
public sealed class LootUi : Component
{
    public LootInfoHud? lootInfoHud;
    public List<LootPicker> lootPickers = [];
    public SceneObject? lootBanner;

    protected override bool WantsUpdate => false;

    public bool IsShown => lootBanner is { ActiveSelf: true };

    protected override void Start() => HideWithoutAnims();

    public void HideWithoutAnims()
    {
        foreach (LootPicker picker in lootPickers)
        {
            // LootPicker.Press does nothing without this panel, so this must run before a slot can
            // be used.
            picker.lootInfoHud = lootInfoHud;
            picker.SceneObject.SetActive(false);
        }
        lootInfoHud?.Hide();
        lootBanner?.SetActive(false);
    }

    public void Show(IReadOnlyList<LootData> lootsData)
    {
        lootBanner?.SetActive(true);
        // Offer and slots may differ in number: 2 rewards on 3 slots switch the third off, while a
        // fourth reward on 3 slots is not shown.
        for (int i = 0; i < lootPickers.Count; i++)
        {
            LootPicker picker = lootPickers[i];
            if (i < lootsData.Count)
            {
                picker.SetLootData(lootsData[i]);
                picker.SceneObject.SetActive(true);
                picker.Anims?.Show();
            }
            else
            {
                picker.SceneObject.SetActive(false);
            }
        }
    }

    public void Hide()
    {
        foreach (LootPicker picker in lootPickers)
        {
            // Slots that Show left empty are inactive and get no hide animation.
            if (picker.SceneObject.ActiveSelf) picker.Anims?.Hide();
            picker.SceneObject.SetActive(false);
        }
        lootInfoHud?.Hide();
        lootBanner?.SetActive(false);
    }

    /// <summary>The slots showing a reward now.</summary>
    public IEnumerable<LootPicker> ShownPickers => lootPickers.Where(p => p.SceneObject.ActiveSelf);
}
