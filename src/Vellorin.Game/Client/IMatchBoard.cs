using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Client;

/// <summary>
/// The match screen's board as board input reads it: the board logic (read only here, input never applies
/// anything), the tiles and unit figures, the summon range marker and the pool of fusion arrows. It is a
/// component of the scene object tagged "Board".
/// </summary>
public interface IMatchBoard
{
    BoardLogic Logic { get; }
    BoardState ActiveState => Logic.BoardState;
    IBoardTile? GetTile(BoardPosition position);
    IReadOnlyList<IBoardTile> GetTiles();
    IBoardUnit? GetUnit(BoardPosition position);
    IBoardUnit? GetUnit(string summonId);
    IReadOnlyList<IBoardUnit> GetUnits();
    void ShowSummonRange();
    void HideSummonRange();
    FusionHintVisual TakeFusionArrow();
    void ReturnFusionArrow(FusionHintVisual arrow);
}
