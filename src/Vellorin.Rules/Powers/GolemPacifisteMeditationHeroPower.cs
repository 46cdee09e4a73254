/*
 * Turns the caster's unspent recruits into better recruit level chances. Trigger picks a boost
 * list by the number of picks and appends a GolemPacifisteMeditationHeroPowerAction carrying
 * finished totals, which that action's Execute writes over the hero's chances.
 */
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>Meditation: each recruit left unspent raises the chances of higher-level recruits.</summary>
public class GolemPacifisteMeditationHeroPower : HeroPower
{
    public const string BoostsError = "You must provide three values for chances boost. (for levels 2, 3 and 4).";

    /// <summary>Boosts for levels 2, 3 and 4 per recruit left, after one pick.</summary>
    public List<float> chancesBoostOnFirstPick = [];
    public List<float> chancesBoostOnSecondPick = [];
    /// <summary>Used from the third pick on.</summary>
    public List<float> chancesBoostOnThirdPick = [];

    public override void Trigger(ActionStack actionStack, HeroLogic caster, object[] optionalArgs)
    {
        // All three lists are checked, not just the one in use, so incomplete data fails on the
        // first trigger and not at a later pick.
        if (chancesBoostOnFirstPick.Count != 3 || chancesBoostOnSecondPick.Count != 3 || chancesBoostOnThirdPick.Count != 3)
        {
            throw new InvalidOperationException(BoostsError);
        }
        int unspent = caster.RemainingRecruitsThisTurn;
        List<float> boosts = caster.GetHeroPowerPicks(id) switch
        {
            1 => chancesBoostOnFirstPick,
            2 => chancesBoostOnSecondPick,
            _ => chancesBoostOnThirdPick,
        };
        RecruitsLevelChances chances = caster.RecruitsLevelChances;
        // Each total starts from the current chance, so gains add up over triggers: 10 with a
        // boost of 2.5 and 3 unspent recruits gives 17.5. With none unspent the same values are
        // written back.
        actionStack.Append(new GolemPacifisteMeditationHeroPowerAction(caster.SummonId, id,
            chances.chancesToGetLevel2 + boosts[0] * unspent,
            chances.chancesToGetLevel3 + boosts[1] * unspent,
            chances.chancesToGetLevel4 + boosts[2] * unspent,
            unspent > 0));
    }
}
