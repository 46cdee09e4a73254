/*
 * Tests the four neighbours of a unit and lays a borrowed arrow towards each one that matches it.
 * The Show overloads reduce a summon id or a unit to plain values and end in one method, which
 * clears the old arrows first. The hints list holds the arrows taken from the board until
 * HideHints returns them.
 */
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Client;

/// <summary>Arrows from a unit to each neighbour it can fuse with.</summary>
public sealed class FusionHints : Component
{
    public static readonly BoardPosition[] FusionTargetPositions = [BoardPosition.Left, BoardPosition.Up, BoardPosition.Right, BoardPosition.Down];

    // Kept for the layout of the component; the arrows take their look from their template.
    public ColorRgba fusionHintColor = new(255, 220, 90);
    public ColorRgba previewHintColor = new(255, 255, 255);

    public readonly List<FusionHintVisual> hints = [];

    private IMatchBoard? board;

    private IMatchBoard Board => board ??= GetComponent<IMatchBoard>() ?? MatchServices.Of(this).Locator.RequireBoard();

    public static FusionHints For(IMatchBoard board)
    {
        // The board must also be a Component, or this cast throws. Keeping one FusionHints on its
        // object lets all callers clear the same arrows.
        var obj = ((Component)board).SceneObject;
        return obj.GetComponent<FusionHints>() ?? obj.AddComponent<FusionHints>();
    }

    public void Show(string summonId)
    {
        var unit = Board.GetUnit(summonId);
        if (unit?.UnitData is null) return;
        Show(unit.UnitData.unitId, unit.Faction, unit.Level, unit.Position);
    }

    public void Show(UnitLogic unit) => Show(unit.UnitId, unit.Faction, unit.Level, unit.Position);

    public void Show(string unitId, Factions faction, int level, BoardPosition position)
    {
        HideHints();
        foreach (var offset in FusionTargetPositions)
        {
            var target = position + offset;
            var other = Board.GetUnit(target);
            if (other is not null && CanMakeFusion(unitId, faction, level, other))
                ShowFusionHintWithUnit(position, target, fusionHintColor);
        }
    }

    /// <summary>
    /// Both units need the same id, side and level, and level 3 is the last that fuses: 3 with 3
    /// passes, 4 with 4 does not.
    /// </summary>
    public static bool CanMakeFusion(string unitId, Factions faction, int level, IBoardUnit targetUnit) =>
        level <= 3 && faction == targetUnit.Faction && targetUnit.UnitData is not null
        && unitId == targetUnit.UnitData.unitId && level == targetUnit.Level;

    /// <summary>
    /// Adds to the arrows already shown; a caller that wants just this one calls HideHints first,
    /// as the drag preview does.
    /// </summary>
    public void ShowFusionHintWithUnit(BoardPosition fromPosition, BoardPosition toPosition, ColorRgba hintColor)
    {
        var from = Board.GetTile(fromPosition);
        var to = Board.GetTile(toPosition);
        // Leaving before an arrow is taken means there is none to give back.
        if (from is null || to is null) return;
        var arrow = Board.TakeFusionArrow();
        arrow.PointAt(from.WorldPosition, to.WorldPosition);
        hints.Add(arrow);
    }

    public void HideHints()
    {
        foreach (var arrow in hints) Board.ReturnFusionArrow(arrow);
        hints.Clear();
    }
}
