using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

/// <summary>A flame attack on several tiles. Display only: changes nothing on the board.</summary>
public sealed class CroiseFlammesSkillAction : Action
{
    public BoardPosition casterPosition;
    public int casterLevel;
    public Factions casterFaction;
    public List<BoardPosition> targetPositions;

    public CroiseFlammesSkillAction(BoardPosition casterPosition, int casterLevel, Factions casterFaction, List<BoardPosition> targetPositions)
    {
        this.casterPosition = casterPosition;
        this.casterLevel = casterLevel;
        this.casterFaction = casterFaction;
        this.targetPositions = targetPositions;
    }
}
