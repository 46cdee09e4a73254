namespace Vellorin.Rules.Powers;

/// <summary>Announces the steel mind on the middle line; the buffs follow it.</summary>
public class GrosseFrappeMentalDAcierHeroPowerAction : HeroPowerAction
{
    public List<string> targetSummonIds;

    public GrosseFrappeMentalDAcierHeroPowerAction(string casterId, string heroPowerId, List<string> targetSummonIds)
        : base(casterId, heroPowerId)
    {
        this.targetSummonIds = targetSummonIds;
    }
}
