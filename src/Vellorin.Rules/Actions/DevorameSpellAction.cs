using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

/// <summary>A devouring strike on several tiles. Display only: changes nothing on the board.</summary>
public sealed class DevorameSpellAction : Action
{
    public int attack;
    public BoardPosition attackerPosition;
    public List<BoardPosition> targetsPositions;

    public DevorameSpellAction(int attack, BoardPosition attackerPosition, List<BoardPosition> targetsPositions)
    {
        this.attack = attack;
        this.attackerPosition = attackerPosition;
        this.targetsPositions = targetsPositions;
    }
}
