using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>
/// Steel mind: every unit on the caster's middle line, of either side, gains attack and health. The numbers
/// do not grow with picks, and only gains are applied.
/// </summary>
public class GrosseFrappeMentalDAcierHeroPower : HeroPower
{
    public int attackModifier;
    public int healthModifier;

    public override void Trigger(ActionStack actionStack, HeroLogic caster, object[] optionalArgs)
    {
        BoardState board = actionStack.BoardState;
        int row = HeroPowerTargets.GetMiddleLine(board, caster.faction);
        var targets = new List<string>();
        for (int x = 0; x < board.numberOfColumns; x++)
        {
            if (board.IsUnit(x, row))
            {
                targets.Add(board.GetUnit(x, row).SummonId);
            }
        }
        actionStack.Append(new GrosseFrappeMentalDAcierHeroPowerAction(caster.SummonId, id, targets));
        if (targets.Count == 0)
        {
            return;
        }
        if (attackModifier > 0)
        {
            actionStack.Append(new ModifyAttackAction(caster.SummonId, targets, attackModifier));
        }
        if (healthModifier > 0)
        {
            actionStack.Append(new ModifyHealthAction(caster.SummonId, targets, healthModifier));
        }
    }
}
