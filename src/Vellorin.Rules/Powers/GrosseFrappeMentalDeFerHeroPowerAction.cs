namespace Vellorin.Rules.Powers;

/// <summary>Announces the iron mind on the recruited unit; the health change follows it.</summary>
public class GrosseFrappeMentalDeFerHeroPowerAction : HeroPowerAction
{
    public string targetId;

    public GrosseFrappeMentalDeFerHeroPowerAction(string casterId, string heroPowerId, string targetId)
        : base(casterId, heroPowerId)
    {
        this.targetId = targetId;
    }
}
