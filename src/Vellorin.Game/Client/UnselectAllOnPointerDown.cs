/*
 * Clears the board selection on a press, then hides the details panel itself, since it may be
 * showing a hand card while no unit is selected.
 */
using Vellorin.Engine.Input;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Client;

/// <summary>A background that clears every selection when pressed.</summary>
public sealed class UnselectAllOnPointerDown : Component, IPointerDownHandler
{
    protected override bool WantsUpdate => false;

    public void OnPointerDown(PointerEventData e)
    {
        UnitVisualSelection.UnselectAll();
        MatchServices.Of(this).Locator.FindInUi<UnitInfoHud>()?.Hide();
    }
}
