namespace Vellorin.Rules.Actions;

/// <summary>The hero awakens and may pick a power up to this tier. Display only: changes nothing on the board.</summary>
public sealed class AwakenHeroAction : Action
{
    public int maxHeroPowerTier;

    public AwakenHeroAction(int maxHeroPowerTier)
    {
        this.maxHeroPowerTier = maxHeroPowerTier;
    }
}
