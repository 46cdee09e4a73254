namespace Vellorin.Game.Client;

/// <summary>Finds the board and the interface pieces of the running match screen.</summary>
public interface IMatchBoardLocator
{
    IMatchBoard? FindBoard();

    /// <summary>A component of the match screen's interface, or null.</summary>
    T? FindInUi<T>() where T : class;

    IMatchBoard RequireBoard() =>
        FindBoard() ?? throw new InvalidOperationException("The match screen has no board (an object tagged \"Board\" with a board component).");
}
