namespace Vellorin.Rules.Model;

/// <summary>Everything the data files hold for the rules: the four registries, battalions, match settings, locales.</summary>
public sealed class GameCatalog
{
    public GameCatalog(UnitsData units, HeroesData heroes, AbilitiesData abilities, HeroPowers heroPowers, List<BattalionData> battalions, BoardSettings board, List<LocaleTable> locales)
    {
        Units = units;
        Heroes = heroes;
        Abilities = abilities;
        HeroPowers = heroPowers;
        Battalions = battalions;
        Board = board;
        Locales = locales;
    }

    public UnitsData Units { get; }

    public HeroesData Heroes { get; }

    public AbilitiesData Abilities { get; }

    public HeroPowers HeroPowers { get; }

    public List<BattalionData> Battalions { get; }

    public BoardSettings Board { get; }

    public List<LocaleTable> Locales { get; }

    /// <summary>Makes the registries the process-wide ones.</summary>
    public void Install()
    {
        UnitsData.SetInstance(Units);
        HeroesData.SetInstance(Heroes);
        AbilitiesData.SetInstance(Abilities);
        HeroPowers.SetInstance(HeroPowers);
    }

    /// <summary>Uses the registries for the current flow only (tests), until the scope is disposed.</summary>
    public SeamScope Use()
    {
        SeamScope[] scopes = [UnitsData.Use(Units), HeroesData.Use(Heroes), AbilitiesData.Use(Abilities), Model.HeroPowers.Use(HeroPowers)];
        return new SeamScope(() =>
        {
            for (int i = scopes.Length - 1; i >= 0; i--) scopes[i].Dispose();
        });
    }
}
