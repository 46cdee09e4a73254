using Vellorin.Engine.Backends;

namespace Vellorin.Engine.Ui;

/// <summary>What a widget draws with: the renderer in canvas units and the opacity of its groups.</summary>
public readonly record struct UiDrawContext(IRenderer Renderer, float Alpha);

/// <summary>Components that draw on the canvas. <see cref="DrawOverChildren"/> runs after the object's children.</summary>
public interface IUiDrawable
{
    void Draw(in UiDrawContext context, in RectF rect);
    void DrawOverChildren(in UiDrawContext context, in RectF rect) { }
}
