using Vellorin.Engine.Runtime;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Client;

/// <summary>
/// What board input needs of a tile of the visual board: its position, its looks and its hints. The tile's
/// scene object carries a collider, so the pointer ray finds it.
/// </summary>
public interface IBoardTile
{
    SceneObject SceneObject { get; }
    BoardPosition Position { get; }
    System.Numerics.Vector3 WorldPosition { get; }
    void SetDefaultLook();
    void SetLook(Factions unitFaction, Factions attackingFaction);
    void SetCanSummonHereLook();
    void SetCannotSummonHereLook();
    void ShowDuelHint();
    void ShowSpellHint();
    void ShowDuelAndSpellHint();
    /// <summary>Removes the range hints and the drop looks; the selected hint is separate.</summary>
    void HideAllHints();
    void ShowSelectedHint();
    void HideSelectedHint();
}
