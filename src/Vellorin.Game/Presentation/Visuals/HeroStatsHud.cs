using System.Globalization;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Presentation.Visuals;

/// <summary>
/// A hero's health display: a large number on a shield badge. Its material's pulse (set by the hero figure
/// when health runs low) makes the badge throb, faster when critical.
/// </summary>
public sealed class HeroStatsHud : Component
{
    public Text? healthText;
    public Image? badge;
    public ColorRgba badgeColor = new(30, 34, 48, 230);
    public ColorRgba pulseColor = new(200, 40, 40, 240);
    public GrowShrinkAnimation? growShrink;
    public readonly Material healthMaterial = new(ColorRgba.White, "Hero health");

    /// <summary>Shows the health; a defeated hero reads 0, not below.</summary>
    public void SetHealth(int health)
    {
        if (healthText is not null) healthText.Value = Math.Max(0, health).ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (badge is null) return;
        float intensity = healthMaterial.GetFloat(Material.PulseIntensity);
        if (intensity <= 0f) { badge.Color = badgeColor; return; }
        float f = healthMaterial.GetFloat(Material.PulseFrequency);
        float wave = 0.5f + 0.5f * MathF.Sin(Time.TimeSinceStart * f * 2f * MathF.PI);
        badge.Color = Lerp(badgeColor, pulseColor, wave * intensity);
    }

    private static ColorRgba Lerp(ColorRgba a, ColorRgba b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
}
