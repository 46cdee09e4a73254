using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Ui;

/// <summary>A component that draws in its object's rect and can take the pointer.</summary>
public abstract class Graphic : Component, IUiDrawable
{
    public ColorRgba Color { get; set; } = ColorRgba.White;

    /// <summary>Multiplied with <see cref="Color"/>; widgets set it to show hover, press and disabled looks.</summary>
    public ColorRgba Tint { get; set; } = ColorRgba.White;

    /// <summary>Whether the pointer stops at this graphic (and so does not reach what is behind).</summary>
    public bool RaycastTarget { get; set; } = true;

    protected internal override bool WantsUpdate => false;

    public ColorRgba EffectiveColor(float alpha) => Multiply(Color, Tint).WithAlpha(alpha);

    public static ColorRgba Multiply(ColorRgba a, ColorRgba b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    public abstract void Draw(in UiDrawContext context, in RectF rect);
}
