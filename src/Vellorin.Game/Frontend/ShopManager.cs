/*
 * Runs the hero shop: a list of pickers beside a details panel, with one button that unlocks the
 * hero shown there. Build wires the screen, and Start hides the details and calls Populate to make
 * the list. Choosing an entry goes through Chosen, which updates highlights and the button's
 * label. Unlock changes the profile first and then rebuilds the list, so the entries show the new
 * state.
 */
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Frontend;

/// <summary>The hero shop ("ShopScreen"): every hero, locked or unlocked; the panel's button unlocks the shown hero, for free.</summary>
public sealed class ShopManager : Component
{
    public SceneObject? heroSelectionPanel;
    public HeroDetails? heroDetailsPanel;
    public Transform? heroListParent;
    public Button? unlockButton;
    public Text? unlockLabel;
    public readonly List<HeroPicker> entries = [];

    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        heroDetailsPanel?.Hide();
        Populate();
        if (entries.Count > 0) Host.Ui.SetFocus(entries[0].GetComponent<Button>());
    }

    /// <summary>Builds the list again from the registry and the profile.</summary>
    public void Populate()
    {
        // The old objects are destroyed before the list is emptied, as it holds the references
        // needed to find them. This also happens when the check below returns early, which leaves
        // the shop with an empty list.
        foreach (var old in entries) SceneObject.Destroy(old.SceneObject);
        entries.Clear();
        if (heroListParent is null || !HeroesData.HasInstance) return;
        int i = 0;
        foreach (HeroData hero in HeroesData.Instance.allHeroData)
        {
            // Each entry is 64 high with a step of 76, leaving a gap of 12; the third one starts
            // at 20 + 2 * 76 = 172.
            var picker = HeroPicker.Build(heroListParent, new Vector2(0, 20 + i * 76), new Vector2(400, 64), withStatus: true);
            picker.SceneObject.Name = "Hero " + hero.name;
            picker.onChosen = Chosen;
            picker.Init(hero, heroDetailsPanel, HeroUnlocks.IsUnlocked(hero), inShop: true);
            entries.Add(picker);
            i++;
        }
    }

    private void Chosen(HeroPicker picker)
    {
        // Passes over all entries, so the highlight leaves the previous one as the new one gets
        // it.
        foreach (var e in entries) e.SetHighlighted(ReferenceEquals(e, picker));
        if (unlockLabel is not null) unlockLabel.Value = FrontendUi.Text("Shop", picker.isUnlocked ? "AlreadyUnlocked" : "Unlock");
    }

    /// <summary>The panel's button: the shown hero is unlocked and saved at once.</summary>
    public void Unlock()
    {
        HeroData? hero = heroDetailsPanel?.HeroData;
        // Covers a press with no hero shown and a repeated press, so the sound and the rebuild
        // happen only for a real unlock.
        if (hero is null || HeroUnlocks.IsUnlocked(hero)) return;
        HeroUnlocks.Unlock(hero);
        ButtonWithSound.Play(Host, Engine.Audio.SoundBank.Fanfare, 0.5f);
        // Replaces every picker, so references to the old ones are useless from here on; the entry
        // to focus is looked up again by its hero.
        Populate();
        // The panel can't be null here, because the hero was read from it above.
        heroDetailsPanel!.Hide();
        heroSelectionPanel?.SetActive(true);
        // The details are hidden again, so there is no hero left for the button to act on.
        if (unlockButton is not null) unlockButton.Interactable = false;
        if (unlockLabel is not null) unlockLabel.Value = FrontendUi.Text("Shop", "AlreadyUnlocked");
        // The focus comes back to the entry of the hero just unlocked.
        if (entries.FirstOrDefault(e => ReferenceEquals(e.heroData, hero)) is { } entry)
        {
            entry.SetHighlighted(true);
            Host.Ui.SetFocus(entry.GetComponent<Button>());
        }
    }

    public static void Build(Scene scene)
    {
        FrontendUi.UsePortraits(scene);
        var canvas = FrontendUi.Screen(FrontendUi.Text("Shop", "Title"), FrontendUi.Text("Shop", "Subtitle"));
        var navigation = canvas.AddComponent<SceneNavigation>();
        var shop = canvas.AddComponent<ShopManager>();
        var list = FrontendUi.Panel(canvas.Transform, Vector2.Zero, new Vector2(40, 140), new Vector2(440, 440), "Hero List");
        shop.heroListParent = list.Transform;
        shop.heroDetailsPanel = HeroDetails.Build(canvas.Transform, new Vector2(520, 140));
        var unlock = FrontendUi.Button(canvas.Transform, FrontendUi.Text("Shop", "Unlock"), shop.Unlock, new Vector2(1f, 1f), new Vector2(-40, -24), new Vector2(300, 60), "Unlock Button", 26);
        shop.unlockButton = unlock;
        shop.unlockLabel = unlock.GetComponentInChildren<Text>();
        // The details panel is given the same button as its play button, so both classes hold it;
        // check HeroDetails before changing how it is enabled.
        shop.heroDetailsPanel.playButton = unlock;
        // No hero is chosen when the screen opens, so the button starts disabled.
        unlock.Interactable = false;
        FrontendUi.Tip(unlock.SceneObject, () => FrontendUi.Text("Shop", "UnlockTip"));
        FrontendUi.Button(canvas.Transform, FrontendUi.Text("Home", "Back"), navigation.HomeScreen, new Vector2(0f, 1f), new Vector2(40, -24), new Vector2(200, 60), "Back Button", 24);
        canvas.AddComponent<MenuKeys>().onBack = navigation.HomeScreen;
        FrontendUi.AddTooltipBox(canvas.Transform);
    }
}
