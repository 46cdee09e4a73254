using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Ui;

public sealed class UiSystem : IRenderPass
{
    private readonly EngineHost _host;
    internal UiSystem(EngineHost host) => _host = host;
    public int Order => RenderOrder.Canvas;
    public void Render(IRenderer renderer) { _ = _host; }
}
