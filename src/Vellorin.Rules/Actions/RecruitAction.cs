/*
 * Spends one recruit of a side's hero through HeroLogic.RemoveOneRecruit; ResetRecruitsAction
 * refills them.
 */
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

/// <summary>The hero uses one recruit (never below 0).</summary>
public sealed class RecruitAction : Action
{
    public Factions faction;

    public RecruitAction(Factions faction) => this.faction = faction;

    /// <summary>
    /// Count left after the last Execute; 0 before it.
    /// </summary>
    public int RemainingRecruits { get; set; }

    public override void Execute(BoardState boardState)
    {
        HeroLogic hero = boardState.GetHero(faction);
        hero.RemoveOneRecruit();
        RemainingRecruits = hero.RemainingRecruitsThisTurn;
    }
}
