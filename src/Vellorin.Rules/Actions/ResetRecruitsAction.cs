/*
 * Refills the remaining recruits of one side's hero through HeroLogic.ResetRecruits.
 */
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

/// <summary>The hero's remaining recruits become its recruits per turn.</summary>
public sealed class ResetRecruitsAction : Action
{
    public Factions faction;

    public ResetRecruitsAction(Factions faction) => this.faction = faction;

    public int RemainingRecruits { get; set; }

    public override void Execute(BoardState boardState)
    {
        HeroLogic hero = boardState.GetHero(faction);
        hero.ResetRecruits();
        // Read after the reset, so it shows the refilled count, not what was left over.
        RemainingRecruits = hero.RemainingRecruitsThisTurn;
    }
}
