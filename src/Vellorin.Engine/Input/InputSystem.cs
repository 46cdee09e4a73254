using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Input;

public sealed class InputSystem
{
    private readonly EngineHost _host;
    internal InputSystem(EngineHost host) => _host = host;
    internal void Update() { _ = _host; }
}
