using Vellorin.Engine.Backends;

namespace Vellorin.Engine.Runtime;

/// <summary>
/// One stage of drawing a frame. The host runs its passes by ascending <see cref="Order"/>: the 3D passes
/// (cameras, below <see cref="RenderOrder.Canvas"/>), then the interface canvas.
/// </summary>
public interface IRenderPass
{
    int Order { get; }
    void Render(IRenderer renderer);
}

public static class RenderOrder
{
    public const int World = 0;
    public const int Canvas = 1000;
    public const int Overlay = 2000;
}
