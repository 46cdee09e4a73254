using Vellorin.Game.Profile;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Frontend;

/// <summary>Which heroes the player may take online: the ones unlocked in the shop, in the registry's order.</summary>
public static class HeroUnlocks
{
    /// <summary>The heroes of the registry whose id the profile marks unlocked (none on a fresh profile).</summary>
    public static List<HeroData> PlayableHeroes()
    {
        if (!HeroesData.HasInstance || PlayerDataManager.Instance is null) return [];
        HeroesPlayerData heroes = PlayerDataManager.Heroes;
        return HeroesData.Instance.allHeroData.Where(h => heroes.IsHeroUnlocked(h.heroId)).ToList();
    }

    public static bool IsUnlocked(HeroData hero) =>
        PlayerDataManager.Instance is not null && PlayerDataManager.Heroes.IsHeroUnlocked(hero.heroId);

    /// <summary>Marks the hero unlocked and saves the profile at once, so the unlock survives a killed process.</summary>
    public static void Unlock(HeroData hero)
    {
        PlayerDataManager.Heroes.MarkHeroAsUnlocked(hero.heroId);
        PlayerDataManager.Save();
    }
}
