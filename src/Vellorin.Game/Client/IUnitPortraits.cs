using Vellorin.Engine.Backends;

namespace Vellorin.Game.Client;

/// <summary>Where cards and panels get the picture of a unit or a hero.</summary>
public interface IUnitPortraits
{
    /// <summary>Asks for the portrait of a kind of unit at a level; the answer may come on a later frame, or never (no pictures: the card keeps its swatch).</summary>
    void Request(string unitId, int level, Action<TextureHandle> onReady);

    /// <summary>Asks for the drawn icon of a hero power; like a portrait, it may come later or never.</summary>
    void RequestIcon(string powerId, Action<TextureHandle> onReady) { }
}
