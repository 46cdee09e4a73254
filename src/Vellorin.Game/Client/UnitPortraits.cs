using Vellorin.Engine.Backends;

namespace Vellorin.Game.Client;

/// <summary>
/// Where cards and panels get the picture of a unit. A screen that can render figures sets a provider; without
/// one the pictures stay plain colour swatches.
/// </summary>
public static class UnitPortraits
{
    /// <summary>Asks for the portrait of a kind of unit at a level; the answer may come on a later frame.</summary>
    public static Action<string, int, Action<TextureHandle>>? provider;

    public static void Request(string unitId, int level, Action<TextureHandle> onReady) => provider?.Invoke(unitId, level, onReady);
}
