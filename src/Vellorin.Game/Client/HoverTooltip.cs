using Vellorin.Engine.Input;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Client;

/// <summary>Hovering the mouse over a card, a unit or a power shows its tooltip after a moment.</summary>
public sealed class HoverTooltip : Component, IPointerEnterHandler, IPointerExitHandler
{
    public Func<string?>? text;

    protected override bool WantsUpdate => false;

    public void OnPointerEnter(PointerEventData e)
    {
        var t = text?.Invoke();
        if (!string.IsNullOrEmpty(t) && text is { } live) MatchServices.Of(this).Locator.FindInUi<TooltipPanel>()?.Request(this, live);
    }

    public void OnPointerExit(PointerEventData e) => MatchServices.Of(this).Locator.FindInUi<TooltipPanel>()?.Cancel(this);

    protected override void OnDisable() => MatchServices.Of(this).Locator.FindInUi<TooltipPanel>()?.Cancel(this);
}
