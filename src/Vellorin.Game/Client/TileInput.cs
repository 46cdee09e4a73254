/*
 * Adapts a tile's TileVisuals to the IBoardTile interface, so that board input can work with it
 * without knowing the visuals. Nearly all calls are passed straight on; only the summon looks and
 * the hiding of range hints combine several calls.
 */
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Presentation;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Client;

/// <summary>What board input sees of a tile of the match presentation's board.</summary>
public sealed class TileInput : Component, IBoardTile
{
    private TileVisuals? tile;

    protected override bool WantsUpdate => false;

    /// <summary>
    /// Looked up on first use and then kept; without visuals on the same object, the first access
    /// throws.
    /// </summary>
    public TileVisuals Tile => tile ??= GetComponent<TileVisuals>() ?? throw new InvalidOperationException("A tile input needs the tile's visuals on its object.");

    public BoardPosition Position => Tile.position;
    public Vector3 WorldPosition => Transform.Position;

    public void SetDefaultLook() => Tile.SetDefaultLook();
    public void SetLook(Factions unitFaction, Factions attackingFaction) => Tile.SetLook(unitFaction, attackingFaction);

    public void SetCanSummonHereLook()
    {
        // Goes through the default look first, so the summon look is applied from the same
        // starting point whatever the tile showed before.
        Tile.SetDefaultLook();
        Tile.SetCanSummonHereLook();
    }

    public void SetCannotSummonHereLook()
    {
        Tile.SetDefaultLook();
        Tile.SetCannotSummonHereLook();
    }

    public void ShowDuelHint() => Tile.ShowDuelHint();
    public void ShowSpellHint() => Tile.ShowSpellHint();
    public void ShowDuelAndSpellHint() => Tile.ShowDuelAndSpellHint();

    /// <summary>The range hints only: the selected hint has its own show and hide.</summary>
    public void HideAllHints()
    {
        // Hides all three kinds, so a caller need not know which one was shown.
        Tile.HideDuelHint();
        Tile.HideSpellHint();
        Tile.HideDuelAndSpellHint();
    }

    public void ShowSelectedHint() => Tile.ShowSelectedHint();
    public void HideSelectedHint() => Tile.HideSelectedHint();
}
