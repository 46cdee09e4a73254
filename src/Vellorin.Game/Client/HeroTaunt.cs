using Vellorin.Game.Presentation.Visuals;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Client;

/// <summary>
/// The taunt of a hero figure. Tapping your own hero taunts; an online match also calls <see cref="Play"/>
/// when the other player's taunt arrives, and listens to <see cref="AllyTaunted"/> to send yours.
/// </summary>
public static class HeroTaunt
{
    /// <summary>Seconds before the same hero can taunt again, so a tapping finger does not spam the opponent.</summary>
    public const float Cooldown = 2f;

    /// <summary>Raised after the player's own hero taunted from a tap.</summary>
    public static event Action? AllyTaunted;

    /// <summary>Plays the taunt of the hero figure unless it taunted less than <see cref="Cooldown"/> seconds ago; true when it played.</summary>
    public static bool Play(HeroVisuals hero)
    {
        ArgumentNullException.ThrowIfNull(hero);
        double now = hero.Time.TimeSinceStartAsDouble;
        if (hero.LastTauntTime is double last && now - last < Cooldown) return false;
        hero.LastTauntTime = now;
        hero.TriggerTauntAnimation();
        return true;
    }

    /// <summary>A tap on a hero figure: only the player's own hero taunts.</summary>
    public static void Tapped(HeroVisuals hero)
    {
        if (!hero.TauntOnTap || hero.Faction != Factions.Ally) return;
        if (Play(hero)) AllyTaunted?.Invoke();
    }
}
