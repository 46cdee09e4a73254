/*
 * Marks the tiles a unit can reach, with one of three hints for duel, spell or both. Show gathers
 * both ranges as position sets, walks their union and records each marked tile in rangeTiles,
 * which Hide uses to clear them again. Only one unit's hints are up at a time, since Show hides
 * the earlier ones first.
 */
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Client;

/// <summary>Shows on the tiles which ones a unit reaches with its duel and with its spells.</summary>
public sealed class RangeHints : Component
{
    public readonly HashSet<IBoardTile> rangeTiles = new(ReferenceEqualityComparer.Instance);

    private IMatchBoard? board;

    private IMatchBoard Board => board ??= GetComponent<IMatchBoard>() ?? MatchServices.Of(this).Locator.RequireBoard();

    /// <summary>The board's range hints, added to the board object on first use.</summary>
    public static RangeHints For(IMatchBoard board)
    {
        // The cast means that a board passed here must itself be a component.
        var obj = ((Component)board).SceneObject;
        return obj.GetComponent<RangeHints>() ?? obj.AddComponent<RangeHints>();
    }

    public void Show(string summonId) => Show(Board.ActiveState, summonId);

    public void Show(BoardState boardState, string summonId)
    {
        // This check precedes Hide, so an unknown id leaves the present hints standing.
        if (!boardState.IsUnit(summonId)) return;
        Hide();
        var unit = boardState.GetUnit(summonId);
        var spellRange = new HashSet<BoardPosition>();
        // Only spells listed for the unit's current level count; a level without an entry adds no
        // positions.
        if (unit.SpellsByLevel.TryGetValue(unit.Level, out var spells))
            foreach (var spell in spells) spellRange.UnionWith(spell.GetRange(summonId, boardState));
        var duelRange = unit.DuelAbility is null ? [] : new HashSet<BoardPosition>(unit.DuelAbility.GetRange(summonId, boardState));
        foreach (var position in spellRange.Union(duelRange))
        {
            var tile = Board.GetTile(position);
            // Ranges may name positions for which the board has no tile; these are skipped.
            if (tile is null) continue;
            bool duel = duelRange.Contains(position), spell = spellRange.Contains(position);
            if (duel && spell) tile.ShowDuelAndSpellHint();
            else if (duel) tile.ShowDuelHint();
            else tile.ShowSpellHint();
            rangeTiles.Add(tile);
        }
    }

    public void Hide()
    {
        foreach (var tile in rangeTiles) tile.HideAllHints();
        rangeTiles.Clear();
    }
}
