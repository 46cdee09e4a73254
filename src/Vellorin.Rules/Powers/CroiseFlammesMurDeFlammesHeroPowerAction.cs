namespace Vellorin.Rules.Powers;

/// <summary>Announces the wall of flames on the attacker; the damage follows it.</summary>
public class CroiseFlammesMurDeFlammesHeroPowerAction : HeroPowerAction
{
    public string unitSummonId;

    public CroiseFlammesMurDeFlammesHeroPowerAction(string casterId, string heroPowerId, string unitSummonId)
        : base(casterId, heroPowerId)
    {
        this.unitSummonId = unitSummonId;
    }
}
