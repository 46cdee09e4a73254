namespace Vellorin.Rules.Powers;

/// <summary>Announces the anger on the units about to be replaced; the replacements follow it.</summary>
public class GolemPacifisteColereHeroPowerAction : HeroPowerAction
{
    public List<string> unitsIds;

    public GolemPacifisteColereHeroPowerAction(string casterId, string heroPowerId, List<string> unitsIds)
        : base(casterId, heroPowerId)
    {
        this.unitsIds = unitsIds;
    }
}
