namespace Vellorin.Rules.Powers;

/// <summary>Announces the encouragements; the attack change follows it.</summary>
public class CorypheeEncouragementsHeroPowerAction : HeroPowerAction
{
    public CorypheeEncouragementsHeroPowerAction(string casterId, string heroPowerId)
        : base(casterId, heroPowerId)
    {
    }
}
