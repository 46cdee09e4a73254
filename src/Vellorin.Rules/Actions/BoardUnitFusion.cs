using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

/// <summary>A planned fusion (computer opponents, scripted turns): the unit at the absorbed tile joins the main one.</summary>
public sealed class BoardUnitFusion
{
    public BoardPosition mainUnitPosition;
    public BoardPosition absorbedUnitPosition;

    public BoardUnitFusion() { }

    public BoardUnitFusion(BoardPosition mainUnitPosition, BoardPosition absorbedUnitPosition)
    {
        this.mainUnitPosition = mainUnitPosition;
        this.absorbedUnitPosition = absorbedUnitPosition;
    }

    /// <summary>A fusion action for the units on the two tiles, not appended.</summary>
    public static UnitFusionAction ToFusionAction(BoardUnitFusion unitFusion, BoardState boardState)
    {
        UnitLogic main = boardState.GetUnit(unitFusion.mainUnitPosition);
        UnitLogic absorbed = boardState.GetUnit(unitFusion.absorbedUnitPosition);
        return new UnitFusionAction(main.Faction, main.SummonId, absorbed.SummonId);
    }

    public static List<UnitFusionAction> ToFusionActions(List<BoardUnitFusion> unitFusions, BoardState boardState) =>
        unitFusions.ConvertAll(f => ToFusionAction(f, boardState));
}
