namespace Vellorin.Rules.Powers;

/// <summary>Announces the open bar; the recruit changes follow it.</summary>
public class BrasseurOpenBarHeroPowerAction : HeroPowerAction
{
    public BrasseurOpenBarHeroPowerAction(string casterId, string heroPowerId)
        : base(casterId, heroPowerId)
    {
    }
}
