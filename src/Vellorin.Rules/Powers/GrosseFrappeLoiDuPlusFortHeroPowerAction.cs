namespace Vellorin.Rules.Powers;

/// <summary>Announces the law of the strongest; the neighbours' buffs follow it.</summary>
public class GrosseFrappeLoiDuPlusFortHeroPowerAction : HeroPowerAction
{
    public GrosseFrappeLoiDuPlusFortHeroPowerAction(string casterId, string heroPowerId)
        : base(casterId, heroPowerId)
    {
    }
}
