/*
 * Exchanges two units through a single SwapUnits call, with both target tiles fixed when the
 * action is made; casterId plays no part in Execute. Battler counts this kind as leaving health,
 * spells and presence alone, so Execute must keep to that.
 */
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

/// <summary>The tactician swaps two units.</summary>
public sealed class TacticienSkillAction : Action
{
    public string casterId;
    public string summonId1;
    public BoardPosition targetPosition1;
    public string summonId2;
    public BoardPosition targetPosition2;

    public TacticienSkillAction(string casterId, string summonId1, BoardPosition targetPosition1, string summonId2, BoardPosition targetPosition2)
    {
        this.casterId = casterId;
        this.summonId1 = summonId1;
        this.targetPosition1 = targetPosition1;
        this.summonId2 = summonId2;
        this.targetPosition2 = targetPosition2;
    }

    public override void Execute(BoardState boardState) => boardState.SwapUnits(summonId1, targetPosition1, summonId2, targetPosition2);
}
