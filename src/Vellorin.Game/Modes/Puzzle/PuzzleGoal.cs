using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Puzzle;

/// <summary>
/// What a puzzle asks of the board after its battle: bounds on both heroes' health, on the attack bonuses of
/// the enemy units still standing and on the enemy units killed. An unset bound is neutral.
/// </summary>
public sealed class PuzzleGoal
{
    public const int MinValue = -9999;
    public const int MaxValue = 9999;

    public int minAllyHeroHealth = MinValue;
    public int maxAllyHeroHealth = MaxValue;
    public int minEnemyHeroHealth = MinValue;
    public int maxEnemyHeroHealth = MaxValue;
    public int minEnemyAttackBuffs = MinValue;
    public int maxEnemyAttackBuffs = MaxValue;
    public int minEnemyUnitsKilled;
    public LocalizedText titleString = LocalizedText.Empty;
    public LocalizedText descriptionString = LocalizedText.Empty;

    public string Title => titleString.Resolve();

    public string Description => descriptionString.Resolve(minAllyHeroHealth, maxAllyHeroHealth, minEnemyHeroHealth, maxEnemyHeroHealth, minEnemyAttackBuffs, maxEnemyAttackBuffs, minEnemyUnitsKilled);

    /// <summary>All seven checks, in order; stops at the first that fails.</summary>
    public bool IsCompleted(BoardState boardState)
    {
        int ally = boardState.GetHero(Factions.Ally).CurrentHp;
        if (ally < minAllyHeroHealth || ally > maxAllyHeroHealth) return false;
        int enemy = boardState.GetHero(Factions.Enemy).CurrentHp;
        if (enemy < minEnemyHeroHealth || enemy > maxEnemyHeroHealth) return false;
        int buffs = 0;
        foreach (UnitLogic unit in boardState.GetUnits())
        {
            if (unit.Faction == Factions.Enemy) buffs += unit.AttackModifier;
        }
        if (buffs < minEnemyAttackBuffs || buffs > maxEnemyAttackBuffs) return false;
        int killed = 0;
        foreach (UnitLogic unit in boardState.graveyard.Values)
        {
            if (unit.Faction == Factions.Enemy) killed++;
        }
        return killed >= minEnemyUnitsKilled;
    }
}
