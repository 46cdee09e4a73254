using Vellorin.Rules.Actions;
using Action = Vellorin.Rules.Actions.Action;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Battle;

/// <summary>
/// For each enemy in range, strikes every other enemy of the same kind elsewhere on the board for the
/// caster's full attack. A unit is struck once per enemy of its kind in range; the enemies in range
/// themselves are spared by their own entry.
/// </summary>
public sealed class DevorameSpell : Ability
{
    public override bool Trigger(string summonId, ActionStack actionStack)
    {
        BoardState board = actionStack.BoardState;
        if (!board.unitsBySummonId.TryGetValue(summonId, out UnitLogic? caster)) return false;
        List<UnitLogic> enemies = AbilityRange.GetEnemiesInRange(caster, GetRange(summonId, board), board);
        List<UnitLogic> others = board.GetUnits(FactionHelper.GetOpposingFaction(caster.Faction));
        var targets = new List<BoardPosition>();
        var victims = new List<UnitLogic>();
        foreach (UnitLogic enemy in enemies)
        {
            foreach (UnitLogic other in others)
            {
                if (other.UnitId == enemy.UnitId && other.SummonId != enemy.SummonId)
                {
                    targets.Add(other.Position);
                    victims.Add(other);
                }
            }
        }
        int attack = caster.FullAttack;
        actionStack.Append(new DevorameSpellAction(attack, caster.Position, targets));
        var hits = new Action[victims.Count];
        for (int i = 0; i < victims.Count; i++) hits[i] = new DamageUnitAction(victims[i].Faction, victims[i].SummonId, attack);
        actionStack.Append(hits);
        return true;
    }
}
