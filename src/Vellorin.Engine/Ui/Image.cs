/*
 * Draws the fill first and the outline over it, testing each separately so that a fully
 * transparent fill can still show an outline.
 */
using Vellorin.Engine.Backends;

namespace Vellorin.Engine.Ui;

/// <summary>A solid or textured rect with optional rounded corners and outline.</summary>
public sealed class Image : Graphic
{
    public TextureHandle Texture { get; set; } = TextureHandle.None;
    public float CornerRadius { get; set; }
    public ColorRgba OutlineColor { get; set; } = ColorRgba.Black;
    public float OutlineThickness { get; set; }

    public override void Draw(in UiDrawContext context, in RectF rect)
    {
        var color = EffectiveColor(context.Alpha);
        if (color.A > 0)
        {
            // The corner radius shapes only the untextured fill and the outline.
            if (Texture.IsNone) context.Renderer.DrawRect(rect, color, CornerRadius);
            else context.Renderer.DrawTexture(Texture, rect, color);
        }
        // Of Tint only the alpha reaches the outline: 51 leaves a fifth of the context's opacity.
        if (OutlineThickness > 0)
            context.Renderer.DrawRectOutline(rect, OutlineColor.WithAlpha(context.Alpha * Tint.A / 255f), OutlineThickness, CornerRadius);
    }
}
