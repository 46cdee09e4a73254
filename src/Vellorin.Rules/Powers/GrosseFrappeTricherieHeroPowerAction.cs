namespace Vellorin.Rules.Powers;

/// <summary>Announces the cheating; the moves follow it.</summary>
public class GrosseFrappeTricherieHeroPowerAction : HeroPowerAction
{
    public GrosseFrappeTricherieHeroPowerAction(string casterId, string heroPowerId)
        : base(casterId, heroPowerId)
    {
    }
}
