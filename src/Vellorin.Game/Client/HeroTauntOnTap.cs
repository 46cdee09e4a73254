using Vellorin.Engine.Input;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Client;

/// <summary>The hit box of a hero figure: a tap on it taunts (the player's own hero only).</summary>
public sealed class HeroTauntOnTap : Component, IPointerClickHandler
{
    protected override bool WantsUpdate => false;

    public void OnPointerClick(PointerEventData e)
    {
        if (GetComponent<HeroVisuals>() is { } hero) HeroTaunt.Tapped(hero);
    }
}
