using Vellorin.Game.Network;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;

namespace Vellorin.Game.Server;

/// <summary>Hero power picks: one per side per awakening; the host adds the power.</summary>
public sealed class ServerHeroPowers : ServerComponent
{
    public bool canAllySelectHeroPower;
    public bool canEnemySelectHeroPower;

    /// <summary>Every device keeps the flags; the host builds and sends the pick.</summary>
    public void OnSelectedHeroPower(Factions faction, string heroPowerId)
    {
        if (faction == Factions.Ally)
        {
            if (!canAllySelectHeroPower) return;
            canAllySelectHeroPower = false;
        }
        else if (faction == Factions.Enemy)
        {
            if (!canEnemySelectHeroPower) return;
            canEnemySelectHeroPower = false;
        }
        else
        {
            return;
        }
        if (!IsHost()) return;

        ServerBoard board = Sibling<ServerBoard>();
        ActionStack stack = board.Logic.NewActionStack();
        stack.Append(new AddHeroPowerAction(faction, heroPowerId));
        HeroLogic hero = stack.BoardState.GetHero(faction);
        HeroPower power = hero.HeroPowers.FindLast(p => p.id == heroPowerId)!;
        power.OnReceivePower(stack, hero);
        Match.GameRecord.AddPickedHeroPowerData(hero, power, Sibling<ServerTurnStart>().TurnId, faction);
        SendToAll(GameEventCodes.ServerAddHeroPowers, stack, StaticData.GetPlayerId(faction));
    }

    /// <summary>
    /// Each recruitment start: an awakening opens one pick for each side; a turn without one closes a pick
    /// left unused, so that no side picks outside an awakening.
    /// </summary>
    public void OnRecruitmentStart(bool heroesAwaken)
    {
        canAllySelectHeroPower = heroesAwaken;
        canEnemySelectHeroPower = heroesAwaken;
    }
}
