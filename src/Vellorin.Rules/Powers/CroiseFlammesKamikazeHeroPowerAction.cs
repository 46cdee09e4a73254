namespace Vellorin.Rules.Powers;

/// <summary>Announces the kamikaze on the last recruit; its buffs and doom follow it.</summary>
public class CroiseFlammesKamikazeHeroPowerAction : HeroPowerAction
{
    public string unitSummonId;

    public CroiseFlammesKamikazeHeroPowerAction(string casterId, string heroPowerId, string unitSummonId)
        : base(casterId, heroPowerId)
    {
        this.unitSummonId = unitSummonId;
    }
}
