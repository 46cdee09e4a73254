using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

/// <summary>Sets the unit's level (at most 4); base health and attack reset to that level.</summary>
public sealed class SetUnitLevelAction : Action
{
    public string summonId;
    public int level;

    public SetUnitLevelAction(string summonId, int level)
    {
        this.summonId = summonId;
        this.level = Math.Min(UnitData.MaxLevel, level);
    }

    public override void Execute(BoardState boardState) => boardState.GetUnit(summonId).SetLevel(level);
}
