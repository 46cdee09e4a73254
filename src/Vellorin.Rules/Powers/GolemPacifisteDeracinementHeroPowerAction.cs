/*
 * Sets the move ability of the units named in summonIds to the one abilityId resolves to.
 * GolemPacifisteDeracinementHeroPower appends it with the qualifying units on the board when the
 * power is received, or with a single recruit and playSilently true. Execute looks the ability up
 * once and then walks the ids in order.
 */
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>Gives each listed unit the uprooting power's movement ability.</summary>
public class GolemPacifisteDeracinementHeroPowerAction : HeroPowerAction
{
    public List<string> summonIds;
    public string abilityId;
    /// <summary>Granted on a recruit: the display skips the caster's cast.</summary>
    public bool playSilently;

    public GolemPacifisteDeracinementHeroPowerAction(string casterId, string heroPowerId, List<string> summonIds, string abilityId, bool playSilently)
        : base(casterId, heroPowerId)
    {
        this.summonIds = summonIds;
        this.abilityId = abilityId;
        this.playSilently = playSilently;
    }

    public override void Execute(BoardState boardState)
    {
        Ability ability = AbilitiesData.GetById(abilityId);
        foreach (string summonId in summonIds)
        {
            // A missing id stops the loop midway: units listed before it already have the new
            // ability, later ones do not.
            if (!boardState.IsUnit(summonId))
            {
                throw new InvalidOperationException("Can't grant movement ability " + ability.name + " to unit with id " + summonId + ", as it does not exist on the board.");
            }
            boardState.GetUnit(summonId).SetMoveAbility(ability);
        }
    }
}
