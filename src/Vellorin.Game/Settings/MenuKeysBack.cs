using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Settings;

/// <summary>Esc runs the screen's back action (the settings rows keep the arrow keys for themselves).</summary>
public sealed class MenuKeysBack : Component
{
    public System.Action? onBack;
    private System.Action? cancel;

    protected override bool WantsUpdate => false;

    protected override void OnEnable()
    {
        cancel = () => onBack?.Invoke();
        Host.Input.CancelPressed += cancel;
    }

    protected override void OnDisable()
    {
        if (cancel is not null) Host.Input.CancelPressed -= cancel;
    }
}
