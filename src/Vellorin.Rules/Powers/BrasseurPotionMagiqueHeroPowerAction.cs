namespace Vellorin.Rules.Powers;

/// <summary>Announces the magic potion on its target; the grants follow it.</summary>
public class BrasseurPotionMagiqueHeroPowerAction : HeroPowerAction
{
    public string targetSummonId;

    public BrasseurPotionMagiqueHeroPowerAction(string casterId, string heroPowerId, string targetSummonId)
        : base(casterId, heroPowerId)
    {
        this.targetSummonId = targetSummonId;
    }
}
