using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

/// <summary>Ice spikes on several tiles. Display only: changes nothing on the board.</summary>
public sealed class FracagivreSkillAction : Action
{
    public BoardPosition casterPosition;
    public List<BoardPosition> targetPositions;
    public int damage;

    public FracagivreSkillAction(BoardPosition casterPosition, List<BoardPosition> targetPositions, int damage)
    {
        this.casterPosition = casterPosition;
        this.targetPositions = targetPositions;
        this.damage = damage;
    }
}
