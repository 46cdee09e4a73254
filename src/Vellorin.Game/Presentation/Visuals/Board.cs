/*
 * Joins the logical board of a match to its visuals and animation player, which sit as components
 * on the same object. SetUp must run before ActiveState is read; it sizes the visuals first and
 * then creates the logic to the same size. Visuals and Anims are looked up at first use if Awake
 * has not filled them yet.
 */
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Presentation.Visuals;

/// <summary>
/// The board of a match scene (tag "Board"): the logical board the screen shows, its visuals and the players
/// of its animations. It mirrors the logic; it decides nothing.
/// </summary>
public sealed class Board : Component
{
    public const string TagName = "Board";
    public static readonly BoardPosition UndefinedPosition = BoardPosition.UndefinedPosition;

    public (int Columns, int Rows) defaultBoardSize = (5, 6);

    private BoardVisuals? visuals;
    private ActionAnims? anims;

    public BoardVisuals Visuals => visuals ??= GetComponent<BoardVisuals>() ?? throw new InvalidOperationException("The board has no BoardVisuals.");

    public ActionAnims Anims => anims ??= GetComponent<ActionAnims>() ?? throw new InvalidOperationException("The board has no ActionAnims.");

    /// <summary>
    /// Null until SetUp; a further SetUp replaces it with a new board.
    /// </summary>
    public BoardLogic? Logic { get; private set; }

    public BoardState ActiveState => (Logic ?? throw new InvalidOperationException("The board is not set up.")).BoardState;

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        visuals = GetComponent<BoardVisuals>();
        anims = GetComponent<ActionAnims>();
    }

    public void SetUp() => SetUp(defaultBoardSize.Columns, defaultBoardSize.Rows);

    public void SetUp(int numberOfColumns, int numberOfRows)
    {
        // If the visuals throw here, for want of a tile template, Logic keeps its earlier value.
        Visuals.UpdateRowsAndColumns(numberOfColumns, numberOfRows);
        Logic = new BoardLogic(numberOfColumns, numberOfRows);
    }

    /// <summary>
    /// Gives (0, 0) before SetUp instead of throwing.
    /// </summary>
    public (int Columns, int Rows) GetBoardSize() => Logic is null ? (0, 0) : (Logic.numberOfColumns, Logic.numberOfRows);
}
