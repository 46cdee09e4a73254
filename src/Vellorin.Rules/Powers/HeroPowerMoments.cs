using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>
/// The moments at which powers are consulted, as the conditions <c>Battler.TriggerHeroPowers</c> takes, each
/// with the one argument its powers receive. A power that reads an argument must carry the matching flag.
/// </summary>
public static class HeroPowerMoments
{
    /// <summary>First step of a battle. Argument: the turn id (a boxed int).</summary>
    public static readonly Func<HeroPower, bool> BeforeBattleStart = static p => p.triggerBeforeBattleStart;

    /// <summary>After the battle's set-up. No argument.</summary>
    public static readonly Func<HeroPower, bool> OnBattleStart = static p => p.triggerOnBattleStart;

    /// <summary>As each column starts. Argument: the column's <c>StartBattleInColumnAction</c>.</summary>
    public static readonly Func<HeroPower, bool> OnBattleStartInColumn = static p => p.triggerOnBattleStartInColumn;

    /// <summary>A unit is about to strike the defending hero. Argument: the pending <c>UnitAttacksHeroAction</c>.</summary>
    public static readonly Func<HeroPower, bool> BeforeGettingHit = static p => p.triggerBeforeGettingHit;

    /// <summary>After a withdrawal. Argument: the executed <c>WithdrawUnitAction</c>.</summary>
    public static readonly Func<HeroPower, bool> OnWithdrawUnit = static p => p.triggerOnWithdrawUnit;

    /// <summary>
    /// After a recruit was summoned, before the recruit is spent; every recruitment path of every mode calls it.
    /// Argument: the <c>SummonUnitAction</c>.
    /// </summary>
    public static readonly Func<HeroPower, bool> OnRecruitUnit = static p => p.triggerOnRecruitUnit;
}
