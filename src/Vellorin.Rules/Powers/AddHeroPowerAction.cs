using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>Gives the hero of <see cref="faction"/> the power with <see cref="heroPowerId"/> (one pick).</summary>
public class AddHeroPowerAction : Actions.Action
{
    public Factions faction;
    public string heroPowerId;

    public AddHeroPowerAction(Factions faction, string heroPowerId)
    {
        this.faction = faction;
        this.heroPowerId = heroPowerId;
    }

    public override void Execute(BoardState boardState)
    {
        HeroPower power = HeroPowers.GetById(heroPowerId);
        boardState.GetHero(faction).AddHeroPower(power);
    }
}
