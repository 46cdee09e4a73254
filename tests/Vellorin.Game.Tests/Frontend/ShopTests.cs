/*
 * Drives the hero shop through the front end and checks that an unlock reaches the entries, the
 * playable list, the statistics and the save file. Both tests build a FrontendRig, load the shop
 * scene and act on its ShopManager; the first then builds a second rig over the same folder to
 * stand for a restart. The profile is reached through statics, so the class belongs to the shared
 * test collection, whose tests xunit runs one after another.
 */
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Frontend;
using Vellorin.Game.Profile;
using Vellorin.Game.Tests.Profile;
using Vellorin.Game.Tests.Solo;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Frontend;

[Collection(SoloTestsCollection.Name)]
public sealed class ShopTests
{
    [Fact]
    public void A_hero_unlocked_in_the_shop_stays_unlocked_after_a_restart_and_counts_in_the_playable_list_and_the_statistics()
    {
        using var folder = new TempFolder();
        HeroData chosen;
        using (var rig = new FrontendRig(folder))
        {
            // Nothing is unlocked at the start, so the single hero found by the second rig can
            // only have come from the saved folder.
            Assert.Empty(HeroUnlocks.PlayableHeroes());
            chosen = rig.Hero(2);
            rig.Click(rig.Button("Shop Button"));
            rig.WaitForScene(SceneNames.ShopScreen);
            var shop = rig.Find<ShopManager>();
            var unlock = rig.Button("Unlock Button");
            Assert.False(unlock.Interactable);

            // Entries follow the catalogue order: entry 2 must open the panel on the hero that
            // rig.Hero(2) returned.
            rig.Click(shop.entries[2].GetComponent<Button>()!);
            Assert.Same(chosen, shop.heroDetailsPanel!.HeroData);
            Assert.True(unlock.Interactable);
            rig.Click(unlock);
            Assert.False(shop.heroDetailsPanel.SceneObject.ActiveSelf);
            Assert.True(shop.entries[2].isUnlocked);
            Assert.False(unlock.Interactable);

            // The unlocked hero's entry now opens the panel with the button off.
            rig.Click(shop.entries[2].GetComponent<Button>()!);
            Assert.False(unlock.Interactable);
        }

        using (var rig = new FrontendRig(folder))
        {
            Assert.Equal([chosen], HeroUnlocks.PlayableHeroes());
            rig.Click(rig.Button("Stats Button"));
            rig.WaitForScene(SceneNames.Stats);
            Assert.Equal("1 / " + rig.Solo.Catalog.Heroes.allHeroData.Count, rig.Find<PlayerDataDisplay>().unlockedHeroes!.Value);
        }
    }

    [Fact]
    public void Unlocking_the_last_locked_hero_leaves_every_entry_with_its_button_off()
    {
        using var rig = new FrontendRig();
        var heroes = rig.Solo.Catalog.Heroes.allHeroData;
        // Marks all but the first hero directly on the profile, before the scene loads, so that
        // the entries are built with just index 0 locked.
        foreach (var hero in heroes.Skip(1)) PlayerDataManager.Heroes.MarkHeroAsUnlocked(hero.heroId);
        rig.Click(rig.Button("Shop Button"));
        rig.WaitForScene(SceneNames.ShopScreen);
        var shop = rig.Find<ShopManager>();
        Assert.Equal([false, true, true, true, true], shop.entries.Select(e => e.isUnlocked).Take(5));

        shop.entries[0].Choose();
        shop.Unlock();
        Assert.All(shop.entries, e => Assert.False(e.IsButtonInteractable));
        Assert.Equal(heroes, HeroUnlocks.PlayableHeroes());
        // Saved at once: the file already holds every hero.
        var saved = new SaveFileStore(PlayerDataManager.Instance!.savePath, _ => { }).Load();
        saved.Init();
        Assert.All(heroes, h => Assert.True(saved.heroesPlayerData.IsHeroUnlocked(h.heroId)));
    }
}
