/*
 * Merges two units of the board and records the result: Execute looks up both, copies them, fuses
 * them, stores the final numbers and removes the absorbed one. The result properties hold
 * meaningful values only after Execute.
 */
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

/// <summary>The main unit absorbs the other one, which leaves the board for good.</summary>
public sealed class UnitFusionAction : Action
{
    public Factions faction;
    public string mainUnitSummonId;
    public string absorbedUnitSummonId;

    public UnitFusionAction(Factions faction, string mainUnitSummonId, string absorbedUnitSummonId)
    {
        this.faction = faction;
        this.mainUnitSummonId = mainUnitSummonId;
        this.absorbedUnitSummonId = absorbedUnitSummonId;
    }

    /// <summary>Copy of the main unit before the fusion.</summary>
    public UnitLogic? MainUnit { get; set; }

    /// <summary>Copy of the absorbed unit before the fusion.</summary>
    public UnitLogic? AbsorbedUnit { get; set; }

    public int FinalUnitLevel { get; set; }

    public int FinalUnitHealth { get; set; }

    public int FinalUnitHealthModifier { get; set; }

    public int FinalUnitAttack { get; set; }

    public int FinalUnitAttackModifier { get; set; }

    public override void Execute(BoardState boardState)
    {
        UnitLogic main = boardState.GetUnit(mainUnitSummonId);
        // Cloned before MakeFusionWith changes the main unit; a plain reference would show the
        // numbers after the fusion.
        MainUnit = main.Clone();
        UnitLogic absorbed = boardState.GetUnit(absorbedUnitSummonId);
        AbsorbedUnit = absorbed.Clone();
        main.MakeFusionWith(absorbed);
        // Read after the fusion, from the live unit and not from the clone, so these are the
        // merged values.
        FinalUnitLevel = main.Level;
        FinalUnitHealth = main.Health;
        FinalUnitHealthModifier = main.HealthModifier;
        FinalUnitAttack = main.Attack;
        FinalUnitAttackModifier = main.AttackModifier;
        // Comes last because the absorbed unit has to be found on the board and fused first.
        boardState.RemoveUnitPermanently(absorbedUnitSummonId);
    }
}
