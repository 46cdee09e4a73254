using Vellorin.Engine.Backends;
using Vellorin.Engine.Input;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Client;

/// <summary>
/// A press anywhere off the interface closes the details panels: the ground, a tile or the sky. A press on a
/// figure leaves the unit panel to the figure (it shows that unit's details).
/// </summary>
public sealed class DetailsPanelCloser : Component
{
    protected override void Update()
    {
        var input = Host.Input;
        if (!input.GetPointerDown(PointerButton.Left) || input.IsPointerOverInterface || Host.Ui.IsModalOpen) return;
        var locator = MatchServices.Of(this).Locator;
        locator.FindInUi<HeroPowerInfoHud>()?.Hide();
        if (InputSystem.FindHandler<IBoardUnit>(input.Hovered) is not null) return;
        UnitVisualSelection.UnselectAll();
        locator.FindInUi<UnitInfoHud>()?.Hide();
    }
}
