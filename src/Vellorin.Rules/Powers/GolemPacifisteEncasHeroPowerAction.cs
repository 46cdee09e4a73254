namespace Vellorin.Rules.Powers;

/// <summary>Announces the snack on this turn's recruits; the buffs follow it.</summary>
public class GolemPacifisteEncasHeroPowerAction : HeroPowerAction
{
    public List<string> unitSummonIds;

    public GolemPacifisteEncasHeroPowerAction(string casterId, string heroPowerId, List<string> unitSummonIds)
        : base(casterId, heroPowerId)
    {
        this.unitSummonIds = unitSummonIds;
    }
}
