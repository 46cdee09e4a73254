using Vellorin.Engine.Backends;

namespace Vellorin.Game.Client;

/// <summary>A stable colour per kind of unit, standing in for its picture where no portrait is rendered.</summary>
public static class UnitPortraitColors
{
    private static readonly ColorRgba[] Palette =
    [
        new(96, 140, 200), new(200, 120, 80), new(120, 180, 110), new(190, 170, 90),
        new(160, 110, 190), new(90, 170, 170), new(200, 100, 130), new(140, 140, 150),
    ];

    public static ColorRgba For(string unitId) => Palette[Hash(unitId) % (uint)Palette.Length];

    /// <summary>A stable hash of an id (FNV-1a), the same on every run.</summary>
    public static uint Hash(string id)
    {
        uint h = 2166136261;
        foreach (char c in id) h = (h ^ c) * 16777619;
        return h;
    }
}
