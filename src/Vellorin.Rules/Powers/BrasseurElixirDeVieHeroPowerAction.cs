namespace Vellorin.Rules.Powers;

/// <summary>Announces the elixir when it is received.</summary>
public class BrasseurElixirDeVieHeroPowerAction : HeroPowerAction
{
    public BrasseurElixirDeVieHeroPowerAction(string casterId, string heroPowerId)
        : base(casterId, heroPowerId)
    {
    }
}
