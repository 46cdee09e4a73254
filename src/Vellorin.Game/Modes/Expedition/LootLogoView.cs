/*
 * Turns an emblem name from the reward data into a badge colour and a sign, with a grey "?" for a
 * name that matches no LootLogos constant.
 */
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Modes.Expedition;

/// <summary>Draws a reward's emblem: a coloured badge with its sign.</summary>
public sealed class LootLogoView : Component
{
    public Image? badge;
    public Text? sign;

    protected override bool WantsUpdate => false;

    public void Set(string logo)
    {
        (ColorRgba color, string glyph) = logo switch
        {
            LootLogos.Shield => (new ColorRgba(70, 110, 190), "+"),
            LootLogos.Banner => (new ColorRgba(60, 150, 90), "»"),
            LootLogos.Swords => (new ColorRgba(190, 80, 60), "⚔"),
            LootLogos.Bread => (new ColorRgba(200, 150, 70), "•"),
            LootLogos.Amulet => (new ColorRgba(220, 180, 50), "★"),
            LootLogos.Heart => (new ColorRgba(200, 60, 90), "♥"),
            _ => (new ColorRgba(120, 120, 130), "?"),
        };
        // Badge and sign are set independently, so a view holding just one still shows its half:
        // "Bread" gives (200, 150, 70) and "•".
        if (badge is not null) badge.Color = color;
        if (sign is not null) sign.Value = glyph;
    }
}
