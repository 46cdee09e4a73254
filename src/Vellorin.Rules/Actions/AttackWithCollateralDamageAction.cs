using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

/// <summary>A strike that also hits neighbours. Display only: changes nothing on the board.</summary>
public sealed class AttackWithCollateralDamageAction : Action
{
    public int attack;
    public BoardPosition attackerPosition;
    public Factions attackerFaction;

    public AttackWithCollateralDamageAction(int attack, BoardPosition attackerPosition, Factions attackerFaction)
    {
        this.attack = attack;
        this.attackerPosition = attackerPosition;
        this.attackerFaction = attackerFaction;
    }
}
