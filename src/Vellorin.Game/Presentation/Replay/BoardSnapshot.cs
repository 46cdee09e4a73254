using Vellorin.Game.Presentation.Visuals;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Presentation.Replay;

/// <summary>
/// Puts the figures of a board state on a fresh visual board at once: heroes on their tiles with their health,
/// every unit on its tile with its numbers. A replay entered in the middle starts from this picture.
/// </summary>
public static class BoardSnapshot
{
    public static void Place(Board board, BoardState state)
    {
        foreach (Factions faction in new[] { Factions.Ally, Factions.Enemy })
        {
            HeroLogic? hero = faction == Factions.Ally ? state.AllyHero : state.EnemyHero;
            if (hero is null || !HeroesData.HasInstance || !HeroesData.Instance.Contains(hero.HeroId)) continue;
            HeroVisuals visual = board.Visuals.PlaceHero(HeroesData.GetByHeroId(hero.HeroId), hero.SummonId, faction, Math.Max(1, hero.CurrentHp));
            visual.Transform.Position = board.Visuals.GetHeroTile(faction).HeroSpot;
            visual.UpdateHealthText(Math.Max(0, hero.CurrentHp));
        }
        // The fallen first, each straight into the graveyard, so the tiles they held are free for the living;
        // their figures are there when the next turn brings them back.
        foreach (UnitLogic unit in state.graveyard.Values) board.Visuals.SendToGraveyard(Place(board, unit));
        foreach (UnitLogic unit in state.GetUnits()) Place(board, unit);
    }

    private static UnitVisual Place(Board board, UnitLogic unit)
    {
        var summon = new SummonUnitAction(unit.UnitData, unit.SummonId, unit.SummonTurnId, unit.Faction, unit.Position,
            unit.CanWithdraw, unit.CanFusion, unit.Level, unit.AttackModifier, unit.HealthModifier, isDuringCombat: false);
        UnitVisual figure = UnitFigures.Place(board, summon);
        UnitFigures.ShowNumbers(figure, unit);
        return figure;
    }
}
