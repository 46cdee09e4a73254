/*
 * Answers questions about sides by comparing Factions values alone, with no state.
 */
namespace Vellorin.Rules.Model;

public static class FactionHelper
{
    /// <summary>
    /// None also gives Ally, since only Ally maps to Enemy.
    /// </summary>
    public static Factions GetOpposingFaction(Factions faction) => faction == Factions.Ally ? Factions.Enemy : Factions.Ally;

    /// <summary>Forward for the side: up for Ally, down for every other value.</summary>
    public static BoardPosition GetAssaultDirection(Factions faction) => faction == Factions.Ally ? BoardPosition.Up : BoardPosition.Down;

    /// <summary>
    /// A null unit is neither enemy nor ally; Ally against None counts as enemies.
    /// </summary>
    public static bool AreEnemies(UnitLogic? unit, UnitLogic? otherUnit) => unit is not null && otherUnit is not null && unit.Faction != otherUnit.Faction;

    public static bool AreAllies(UnitLogic? unit, UnitLogic? otherUnit) => unit is not null && otherUnit is not null && unit.Faction == otherUnit.Faction;
}
