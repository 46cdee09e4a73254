namespace Vellorin.Rules.Powers;

/// <summary>Announces the call of air; the stat changes follow it.</summary>
public class CroiseFlammesAppelDAirHeroPowerAction : HeroPowerAction
{
    public CroiseFlammesAppelDAirHeroPowerAction(string casterId, string heroPowerId)
        : base(casterId, heroPowerId)
    {
    }
}
