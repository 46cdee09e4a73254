namespace Vellorin.Rules.Powers;

/// <summary>Announces the pick-me-up; the stat changes follow it.</summary>
public class BrasseurRemontantHeroPowerAction : HeroPowerAction
{
    public BrasseurRemontantHeroPowerAction(string casterId, string heroPowerId)
        : base(casterId, heroPowerId)
    {
    }
}
