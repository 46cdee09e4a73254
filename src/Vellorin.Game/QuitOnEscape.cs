using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game;

/// <summary>Ends the run when Esc is pressed (the window's close button ends it too).</summary>
internal sealed class QuitOnEscape : Singleton<QuitOnEscape>
{
    protected override void Update()
    {
        if (Host.Backend.Input.WasKeyPressed(Key.Escape)) Host.Quit();
    }
}
