using Vellorin.Engine.Backends;
using Vellorin.Engine.Rendering;
using Vellorin.Game.Settings;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Presentation.Visuals;

/// <summary>The colours and shared materials of the match scenes.</summary>
public static class PresentationLook
{
    // Blue against orange-red: the pair stays apart for the common colour-blind vision types, and every
    // faction mark also differs by shape (round bases and banners for allies, square ones for enemies).
    // The values come from the colour table in use, so the colour-blind palette reaches every figure built after it is chosen.
    public static ColorRgba AllyColor => GameColorManager.GetColor(GameColor.Blue);
    public static ColorRgba EnemyColor => GameColorManager.GetColor(GameColor.FireRed);
    public static ColorRgba AllyTile => GameColorManager.GetColor(GameColor.Navy);
    public static ColorRgba EnemyTile => GameColorManager.GetColor(GameColor.Brown);
    public static ColorRgba Gold => GameColorManager.GetColor(GameColor.Yellow);

    public static ColorRgba FactionColor(Factions faction) => faction == Factions.Enemy ? EnemyColor : AllyColor;

    public static Material SelectedOverlay()
    {
        var m = new Material(new ColorRgba(255, 240, 150, 90), "Selected overlay");
        m.SetFloat(Material.Emission, 1f);
        m.SetFloat(Material.PulseIntensity, 0.6f);
        m.SetFloat(Material.PulseFrequency, 1.5f);
        return m;
    }

    public static Material Glow(ColorRgba color, float emission = 1f, float pulse = 0f, float frequency = 1f, string name = "Glow")
    {
        var m = new Material(color, name);
        m.SetFloat(Material.Emission, emission);
        if (pulse > 0f)
        {
            m.SetFloat(Material.PulseIntensity, pulse);
            m.SetFloat(Material.PulseFrequency, frequency);
        }
        return m;
    }

    public static ColorRgba Shade(ColorRgba c, float f) =>
        new((byte)Math.Clamp(c.R * f, 0, 255), (byte)Math.Clamp(c.G * f, 0, 255), (byte)Math.Clamp(c.B * f, 0, 255), c.A);

    public static ColorRgba Mix(ColorRgba a, ColorRgba b, float t) =>
        new((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
}
