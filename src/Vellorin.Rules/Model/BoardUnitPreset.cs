using Vellorin.Rules.Actions;

namespace Vellorin.Rules.Model;

/// <summary>A unit placed on a scripted board (puzzles, tutorial).</summary>
public sealed class BoardUnitPreset
{
    public UnitData unitData = new();
    public Factions faction;
    public BoardPosition position;
    public int level = 1;
    public int attackModifier;
    public int healthModifier;
    public bool ownerCanWithdraw;
    public bool ownerCanFusion;

    /// <summary>One summon action per preset, in order, each with a new summon id; returned, not appended.</summary>
    public static List<SummonUnitAction> ToSummonActions(List<BoardUnitPreset> unitPresets, int turnId)
    {
        var actions = new List<SummonUnitAction>(unitPresets.Count);
        foreach (BoardUnitPreset preset in unitPresets)
        {
            actions.Add(new SummonUnitAction(
                preset.unitData,
                IdSource.NewId(),
                turnId,
                preset.faction,
                preset.position,
                preset.ownerCanWithdraw,
                preset.ownerCanFusion,
                Math.Clamp(preset.level, UnitData.MinLevel, UnitData.MaxLevel),
                preset.attackModifier,
                preset.healthModifier,
                isDuringCombat: false));
        }
        return actions;
    }
}
