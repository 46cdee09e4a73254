using System.Numerics;
using Vellorin.Engine.Input;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Client;

/// <summary>
/// Dragging a selected unit of the board towards a neighbour previews and then asks for the fusion of the
/// two. The direction comes from the angle of the drag, so the finger need not land on the neighbour.
/// </summary>
public sealed class FusionInputHandler : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public static Action<BoardPosition, BoardPosition>? requestUnitFusion;

    public bool isPreviewingFusion;
    public BoardPosition lastPreviewPosition = BoardPosition.UndefinedPosition;
    public BoardPosition lastTargetPosition;
    public Vector2 startPosition;

    private IBoardUnit? unit;

    public FusionInputHandler() => Enabled = false;

    private IBoardUnit Unit => unit ??= GetComponent<IBoardUnit>() ?? throw new InvalidOperationException("A fusion input needs a board unit on its object.");

    protected override bool WantsUpdate => false;

    public void OnBeginDrag(PointerEventData e)
    {
        MatchServices.Of(this).Sounds.PlayUnitPickSound();
        startPosition = e.Position;
        lastTargetPosition = new BoardPosition(0, 0);
        isPreviewingFusion = false;
        GetComponent<UnitVisualSelection>()?.Unselect();
    }

    public void OnDrag(PointerEventData e)
    {
        var board = MatchServices.Of(this).Locator.RequireBoard();
        var target = GetTargetPosition(e);
        if (target == lastTargetPosition) return;
        if (board.Logic.IsUnitFusion(Unit.Position, target, Factions.Ally))
        {
            HideHints();
            PreviewFusionResult(target);
            isPreviewingFusion = true;
        }
        else if (isPreviewingFusion)
        {
            HideHints();
            FusionHints.For(board).Show(Unit.SummonId);
            RangeHints.For(board).Show(Unit.SummonId);
            isPreviewingFusion = false;
        }
        lastTargetPosition = target;
    }

    public void PreviewFusionResult(BoardPosition targetPosition)
    {
        var board = MatchServices.Of(this).Locator.RequireBoard();
        var stack = board.Logic.NewActionStack();
        var target = stack.BoardState.GetUnit(targetPosition);
        BoardLogic.MakeUnitFusion(stack, Unit.Position, targetPosition);
        FusionHints.For(board).ShowFusionHintWithUnit(Unit.Position, targetPosition, FusionHints.For(board).previewHintColor);
        var targetVisual = board.GetUnit(targetPosition);
        if (targetVisual is not null) Unit.PlayFusionAnim(targetVisual.WorldPosition);
        RangeHints.For(board).Show(stack.BoardState, target.SummonId);
        targetVisual?.StartGrowShrink();
        lastPreviewPosition = targetPosition;
    }

    public void HideHints()
    {
        var board = MatchServices.Of(this).Locator.FindBoard();
        if (board is null) return;
        FusionHints.For(board).HideHints();
        Unit.StopFusionAnim();
        Unit.StopGrowShrink();
        if (board.GetUnit(lastPreviewPosition) is { } previewed)
        {
            previewed.StopGrowShrink();
            lastPreviewPosition = BoardPosition.UndefinedPosition;
        }
    }

    public void OnEndDrag(PointerEventData e)
    {
        var board = MatchServices.Of(this).Locator.RequireBoard();
        UnitVisualSelection.UnselectAll();
        HideHints();
        var target = GetTargetPosition(e);
        if (!board.Logic.IsUnitFusion(Unit.Position, target, Factions.Ally))
        {
            MatchServices.Of(this).Sounds.PlayWrongUnitPositionSound();
            return;
        }
        // The unit is about to disappear or change: no more selection or drags until it is set up again.
        if (GetComponent<UnitVisualSelection>() is { } selection) selection.Enabled = false;
        Enabled = false;
        requestUnitFusion?.Invoke(Unit.Position, target);
    }

    public BoardPosition GetTargetPosition(PointerEventData e) => GetTargetPosition(GetTileUnderMousePosition(e), e.Position);

    public BoardPosition GetTargetPosition(BoardPosition tileUnderPointer, Vector2 pointer)
    {
        var own = Unit.Position;
        if (tileUnderPointer == own) return own;
        return own + DirectionOf(startPosition, pointer);
    }

    /// <summary>
    /// The neighbour a drag aims at: the signed angle from the screen's right to the drag, counter-clockwise
    /// positive (the canvas's y grows downwards, so up on the screen is a positive angle).
    /// </summary>
    public static BoardPosition DirectionOf(Vector2 from, Vector2 to)
    {
        var d = to - from;
        float angle = MathF.Atan2(-d.Y, d.X) * 180f / MathF.PI;
        if (MathF.Abs(angle) < 45f) return BoardPosition.Right;
        if (MathF.Abs(angle) > 135f) return BoardPosition.Left;
        return angle > 0 ? BoardPosition.Up : BoardPosition.Down;
    }

    public BoardPosition GetTileUnderMousePosition(PointerEventData e) =>
        TileRaycast.GetTileUnderPointer(e.Position)?.Position ?? BoardPosition.UndefinedPosition;
}
