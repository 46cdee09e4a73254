using Vellorin.Engine.Runtime;

namespace Vellorin.Game;

/// <summary>Ends the run when Esc is pressed and no widget took it (the window's close button ends it too).</summary>
internal sealed class QuitOnCancel : Component
{
    private Action? _quit;

    protected override bool WantsUpdate => false;

    protected override void OnEnable()
    {
        _quit = Host.Quit;
        Host.Input.CancelPressed += _quit;
    }

    protected override void OnDisable()
    {
        if (_quit is not null) Host.Input.CancelPressed -= _quit;
    }
}
