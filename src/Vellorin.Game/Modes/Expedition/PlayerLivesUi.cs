using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Modes.Expedition;

/// <summary>The player leader's lives as a row of hearts; a lost life leaves its empty heart.</summary>
public sealed class PlayerLivesUi : Component
{
    public List<PlayerLifeHeart> hearts = [];

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        if (hearts.Count < ExpeditionLeaderData.MaxLives)
            throw new InvalidOperationException($"The lives display holds {hearts.Count} hearts; it needs at least {ExpeditionLeaderData.MaxLives}.");
    }

    public void ShowLives(int numberOfLives)
    {
        for (int i = 0; i < hearts.Count; i++)
        {
            bool shown = i < numberOfLives;
            hearts[i].SceneObject.SetActive(shown);
            if (shown) hearts[i].activeHeart?.SetActive(true);
        }
    }

    public void RemoveHeart(int newPlayerLives)
    {
        if (newPlayerLives >= 0 && newPlayerLives < hearts.Count) hearts[newPlayerLives].activeHeart?.SetActive(false);
    }

    /// <summary>Hearts shown full (for tests and the keyboard hint).</summary>
    public int ActiveHearts => hearts.Count(h => h.IsShownActive);
}
