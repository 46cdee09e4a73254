using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Frontend;

/// <summary>Arrow keys move the focus between the buttons of a menu screen (Tab and Enter work everywhere), Esc runs the back action.</summary>
public sealed class MenuKeys : Component
{
    public System.Action? onBack;
    private System.Action? cancel;

    protected override void OnEnable()
    {
        cancel = () => onBack?.Invoke();
        Host.Input.CancelPressed += cancel;
    }

    protected override void OnDisable()
    {
        if (cancel is not null) Host.Input.CancelPressed -= cancel;
    }

    protected override void Update()
    {
        if (Host.Ui.Focused is Engine.Ui.InputField { IsEditing: true }) return;
        if (Host.Input.GetKeyDown(Key.Down) || Host.Input.GetKeyDown(Key.Right)) Host.Ui.FocusNext();
        if (Host.Input.GetKeyDown(Key.Up) || Host.Input.GetKeyDown(Key.Left)) Host.Ui.FocusNext(backwards: true);
    }
}
