using Vellorin.Rules.Actions;
using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;

namespace Vellorin.Game.Modes.Solo;

/// <summary>Board changes shared by the solo controller and its opponent.</summary>
public static class SoloActions
{
    /// <summary>The power goes to the side's hero, which receives it at once; returns the applied stack.</summary>
    public static ActionStack SelectHeroPower(BoardLogic board, string heroPowerId, Factions faction)
    {
        ActionStack stack = board.NewActionStack();
        stack.Append(new AddHeroPowerAction(faction, heroPowerId));
        HeroLogic hero = stack.BoardState.GetHero(faction);
        HeroPower? power = hero.HeroPowers.LastOrDefault(p => p.id == heroPowerId);
        power?.OnReceivePower(stack, hero);
        board.Apply(stack);
        return stack;
    }

    /// <summary>Summon actions appended with the recruit-moment powers and a recruit each.</summary>
    public static void AppendRecruits(ActionStack stack, Battler battler, IEnumerable<SummonUnitAction> summons, Factions faction)
    {
        foreach (SummonUnitAction summon in summons)
        {
            stack.Append(summon);
            battler.TriggerHeroPowers(stack, HeroPowerMoments.OnRecruitUnit, [summon]);
            stack.Append(new RecruitAction(faction));
        }
    }
}
