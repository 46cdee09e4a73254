/*
 * Fills a fixed set of slots with the enemy hero's powers and locks them against picking. Awake
 * ties Show and Hide to the tab button's select and deselect, and OnDestroy unties them, so the
 * button must be assigned before Awake runs.
 */
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Client;

/// <summary>The enemy hero's powers, read only.</summary>
public sealed class EnemyInfoTab : Component
{
    public readonly List<HeroPowerPicker> enemyHeroPowerPickers = [];
    public TabButton? enemyInfoTabButton;

    public int HeroPowerTier { get; private set; }

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        if (enemyInfoTabButton is null) return;
        enemyInfoTabButton.select += Show;
        enemyInfoTabButton.deselect += Hide;
    }

    protected override void OnDestroy()
    {
        if (enemyInfoTabButton is null) return;
        enemyInfoTabButton.select -= Show;
        enemyInfoTabButton.deselect -= Hide;
    }

    public void SetPickers(List<HeroPower> heroPowers, int heroPowerTier)
    {
        // Checked before anything changes, so a list that is too long leaves the slots and the
        // tier as they were.
        if (heroPowers.Count > enemyHeroPowerPickers.Count)
            throw new InvalidOperationException($"The enemy hero has {heroPowers.Count} powers but the tab has {enemyHeroPowerPickers.Count} slots.");
        HeroPowerTier = heroPowerTier;
        for (int i = 0; i < enemyHeroPowerPickers.Count; i++)
        {
            var slot = enemyHeroPowerPickers[i];
            // Slots beyond the list are hidden: with 3 powers and 4 slots, the slot at index 3
            // goes.
            if (i >= heroPowers.Count)
            {
                slot.HideHeroPower();
                continue;
            }
            slot.ShowHeroPower();
            slot.SetHeroPower(heroPowers[i]);
            slot.SetAsPicked(false);
            slot.CanPick = false;
            slot.Faction = Factions.Enemy;
            slot.ShowNextDescription = false;
        }
    }

    /// <summary>
    /// Only -1 hides the tab button; 0 and other values show it.
    /// </summary>
    public void SetNextHeroAwakening(int n) => enemyInfoTabButton?.SceneObject.SetActive(n != -1);

    public void Show()
    {
        foreach (var slot in enemyHeroPowerPickers) slot.pickerAnims?.Show();
    }

    public void Hide()
    {
        // The info panel may still describe one of these powers, so it closes together with the
        // tab.
        MatchServices.Of(this).Locator.FindInUi<HeroPowerInfoHud>()?.Hide();
        foreach (var slot in enemyHeroPowerPickers) slot.pickerAnims?.Hide();
    }
}
