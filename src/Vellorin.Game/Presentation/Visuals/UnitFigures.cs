using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Presentation.Visuals;

/// <summary>Takes figures from the pool and puts them in the shape of a unit.</summary>
public static class UnitFigures
{
    public static UnitVisual Take(UnitData data)
    {
        var obj = ObjectPooler.GetOrCreatePooledObject(FigureTemplates.ForUnit(data));
        var unit = obj.GetComponent<UnitVisual>() ?? throw new InvalidOperationException("The figure template of " + data.name + " has no UnitVisual.");
        unit.RemoveAllPermanentVisualEffects();
        unit.Anims?.BodyAnimator?.SetBool(AnimatorParams.IsMoving, false);
        // Hidden until its summon or respawn clip scales it in.
        if (unit.Anims?.FigureAnimator is { } figure) figure.Transform.LocalScale = new Vector3(0.001f);
        return unit;
    }

    /// <summary>A figure set up from a summon action and registered on its tile.</summary>
    public static UnitVisual Place(Board board, SummonUnitAction a)
    {
        var unit = Take(a.unitData);
        bool mobile = board.Logic is not null && board.ActiveState.IsUnit(a.summonId)
            ? board.ActiveState.GetUnit(a.summonId).MoveAbility is not null
            : a.unitData.moveAbility is not null;
        unit.Init(a.unitData, a.summonId, a.faction, a.position, a.level, a.attackModifier, a.healthModifier, mobile);
        unit.OwnerCanWithdraw = a.ownerCanWithdraw;
        unit.OwnerCanFusion = a.ownerCanFusion;
        board.Visuals.SetUnit(unit);
        return unit;
    }

    /// <summary>Puts the numbers of a logical unit on its figure.</summary>
    public static void ShowNumbers(UnitVisual unit, UnitLogic logic)
    {
        unit.UpdateUnitLevel(logic.Level);
        unit.UpdateUnitBaseHealth(logic.UnitData.GetBaseHealth(logic.Level));
        unit.UpdateUnitAttack(logic.Attack, logic.AttackModifier);
        unit.UpdateUnitHealth(logic.Health, logic.HealthModifier);
        unit.UpdateUnitMobility(logic.MoveAbility is not null);
    }

    /// <summary>The logical unit of a figure on the displayed board, in play or in the graveyard; null when gone.</summary>
    public static UnitLogic? FindLogic(Board board, string summonId)
    {
        if (board.Logic is null) return null;
        var state = board.ActiveState;
        if (state.IsUnit(summonId)) return state.GetUnit(summonId);
        return state.graveyard.TryGetValue(summonId, out var dead) ? dead : null;
    }
}
