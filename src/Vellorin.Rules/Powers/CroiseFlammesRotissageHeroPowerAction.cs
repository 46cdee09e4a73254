namespace Vellorin.Rules.Powers;

/// <summary>Announces the roasting; the damage follows it.</summary>
public class CroiseFlammesRotissageHeroPowerAction : HeroPowerAction
{
    public CroiseFlammesRotissageHeroPowerAction(string casterId, string heroPowerId)
        : base(casterId, heroPowerId)
    {
    }
}
