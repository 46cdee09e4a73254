using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

/// <summary>A bomb thrown at tiles. Display only: changes nothing on the board.</summary>
public sealed class BombThrowAction : Action
{
    public string casterSummonId;
    public Factions faction;
    public List<BoardPosition> targetPositions;
    public int damage;

    public BombThrowAction(string casterSummonId, Factions faction, List<BoardPosition> targetPositions, int damage)
    {
        this.casterSummonId = casterSummonId;
        this.faction = faction;
        this.targetPositions = targetPositions;
        this.damage = damage;
    }
}
