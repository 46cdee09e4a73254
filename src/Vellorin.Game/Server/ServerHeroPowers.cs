using Vellorin.Engine.Logging;
using Vellorin.Game.Network;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;

namespace Vellorin.Game.Server;

/// <summary>
/// Hero power picks: one per side per awakening; the host adds the power. A pick must be one the power
/// screens offer (a power of the side's own hero, of the awakening's tier or below, under its pick limit):
/// the screens alone would leave a modified client free to take any power.
/// </summary>
public sealed class ServerHeroPowers : ServerComponent
{
    public bool canAllySelectHeroPower;
    public bool canEnemySelectHeroPower;

    /// <summary>The tier of the current awakening (0 when the heroes do not awaken this turn).</summary>
    public int awakeningTier;

    /// <summary>Every device keeps the flags; the host builds and sends the pick.</summary>
    public void OnSelectedHeroPower(Factions faction, string heroPowerId)
    {
        if (faction == Factions.Ally)
        {
            if (!canAllySelectHeroPower || !IsOffered(faction, heroPowerId)) return;
            canAllySelectHeroPower = false;
        }
        else if (faction == Factions.Enemy)
        {
            if (!canEnemySelectHeroPower || !IsOffered(faction, heroPowerId)) return;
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
    public void OnRecruitmentStart(bool heroesAwaken, int tier)
    {
        canAllySelectHeroPower = heroesAwaken;
        canEnemySelectHeroPower = heroesAwaken;
        awakeningTier = heroesAwaken ? tier : 0;
    }

    /// <summary>
    /// Checked on every device against its authoritative board, so all keep the same flags; a refused
    /// pick leaves the side free to pick properly.
    /// </summary>
    private bool IsOffered(Factions faction, string heroPowerId)
    {
        HeroLogic hero = Sibling<ServerBoard>().Logic.BoardState.GetHero(faction);
        HeroPower? power = HeroesData.GetByHeroId(hero.HeroId).heroPowers.Find(p => p.id == heroPowerId);
        string? reason = power is null ? "its hero has no such power"
            : !HeroPowerPicking.CanBePicked(power, awakeningTier, pickedInThisAwakening: false) ? "its tier " + power.tier + " is above the awakening's tier " + awakeningTier
            : !HeroPowerPicking.CanSelect(power, hero, pickerCanBePicked: true) ? "it was already picked " + hero.GetHeroPowerPicks(heroPowerId) + " times"
            : null;
        if (reason is null) return true;
        Log.Warning("Ignored the pick of hero power " + heroPowerId + " by " + StaticData.GetPlayerId(faction) + ": " + reason + ".");
        return false;
    }
}
