using Vellorin.Engine.Backends;

namespace Vellorin.Game.Client;

/// <summary>
/// A stable colour per kind of unit (its sash and headgear, its card before the portrait is drawn), and per
/// hero or power. The shipped units each get their own colour, in data order; other ids fall back on a hash.
/// </summary>
public static class UnitPortraitColors
{
    // Sixteen hues set apart, so no two of the shipped units share one.
    private static readonly ColorRgba[] Palette =
    [
        new(96, 140, 210), new(214, 112, 70), new(110, 180, 100), new(220, 196, 80),
        new(160, 100, 200), new(70, 176, 176), new(210, 90, 130), new(150, 150, 160),
        new(140, 90, 60), new(60, 100, 170), new(170, 210, 90), new(240, 150, 180),
        new(90, 70, 140), new(40, 130, 90), new(250, 230, 170), new(180, 40, 40),
    ];

    public static ColorRgba For(string unitId)
    {
        if (Rules.Model.UnitsData.HasInstance)
        {
            var units = Rules.Model.UnitsData.Instance.allUnitData;
            for (int i = 0; i < units.Count && i < Palette.Length; i++)
                if (units[i].unitId == unitId) return Palette[i];
        }
        return Palette[Hash(unitId) % (uint)Palette.Length];
    }

    /// <summary>A stable hash of an id (FNV-1a), the same on every run.</summary>
    public static uint Hash(string id)
    {
        uint h = 2166136261;
        foreach (char c in id) h = (h ^ c) * 16777619;
        return h;
    }
}
