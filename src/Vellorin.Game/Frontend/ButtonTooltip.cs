using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Client;

namespace Vellorin.Game.Frontend;

/// <summary>
/// The tooltip of a button: the button itself takes the pointer's enter and exit, so this one watches its
/// hover state instead of listening for them.
/// </summary>
public sealed class ButtonTooltip : Component
{
    public Func<string?>? text;
    private Selectable? selectable;
    private bool shown;

    protected override void Awake() => selectable = GetComponent<Selectable>();

    protected override void Update()
    {
        bool hovered = selectable is { IsHovered: true, IsActiveAndEnabled: true };
        if (hovered == shown) return;
        shown = hovered;
        var panel = MatchServices.Of(this).Locator.FindInUi<TooltipPanel>();
        if (!hovered)
        {
            panel?.Cancel(this);
            return;
        }
        string? t = text?.Invoke();
        if (!string.IsNullOrEmpty(t)) panel?.Request(this, t);
    }

    protected override void OnDisable()
    {
        if (shown) MatchServices.Of(this).Locator.FindInUi<TooltipPanel>()?.Cancel(this);
        shown = false;
    }
}
