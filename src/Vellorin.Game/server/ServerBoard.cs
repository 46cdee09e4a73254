using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Server;

/// <summary>
/// The authoritative board of this device. After the match start it changes only through the board
/// updates every device receives, so all devices hold the same board.
/// </summary>
public sealed class ServerBoard : ServerComponent
{
    /// <summary>x = columns, y = rows.</summary>
    public BoardPosition boardSize = new(5, 6);

    public BoardLogic Logic { get; private set; } = null!;

    /// <summary>The board before the last battle; set on the host when it runs a battle, none before.</summary>
    public BoardState? SavedBoardState { get; set; }

    public OrderedSlotMap<string, UnitLogic> Graveyard => Logic.BoardState.graveyard;

    protected override void Awake() => Logic = new BoardLogic(boardSize.x, boardSize.y);

    /// <summary>Applies one board update; a list that fails leaves the board as it was.</summary>
    public void ApplyBoardUpdate(List<GameAction> actions) => Logic.Apply(actions);
}
