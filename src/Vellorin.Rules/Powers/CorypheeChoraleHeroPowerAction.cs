using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>
/// Carries the chorus's summons as one action, so that they travel and animate as one; executing it
/// executes each stored summon in order.
/// </summary>
public class CorypheeChoraleHeroPowerAction : HeroPowerAction
{
    public List<SummonUnitAction> summonUnitActions;

    public CorypheeChoraleHeroPowerAction(string casterId, string heroPowerId, List<SummonUnitAction> summonUnitActions)
        : base(casterId, heroPowerId)
    {
        this.summonUnitActions = summonUnitActions;
    }

    public override void Execute(BoardState boardState)
    {
        foreach (SummonUnitAction summon in summonUnitActions)
        {
            summon.Execute(boardState);
        }
    }
}
