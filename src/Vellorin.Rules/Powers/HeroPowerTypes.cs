/*
 * Pairs hero power classes with their own class names and hands the pairs to the HeroPower.Types
 * registry, which is how a "type" text in a data file can lead to a class. All holds the pairs and
 * Register walks them, so a new power class needs a line in All to be registered from here. Since
 * nameof and typeof on a line name the same class, renaming a class also changes the name that
 * data files must write. Register has to run before data that uses these names is loaded.
 */
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>Registers the hero power classes under the "type" names that data files write.</summary>
public static class HeroPowerTypes
{
    /// <summary>Every hero power class, by data-file name (the class name).</summary>
    public static IReadOnlyList<(string Name, Type Type)> All { get; } =
    [
        (nameof(HeroPower_GrantSpellsToUnits), typeof(HeroPower_GrantSpellsToUnits)),
        (nameof(HeroPower_ModifyUnitStats), typeof(HeroPower_ModifyUnitStats)),
        (nameof(BrasseurElixirDeVieHeroPower), typeof(BrasseurElixirDeVieHeroPower)),
        (nameof(BrasseurOpenBarHeroPower), typeof(BrasseurOpenBarHeroPower)),
        (nameof(BrasseurPotionMagiqueHeroPower), typeof(BrasseurPotionMagiqueHeroPower)),
        (nameof(BrasseurRemontantHeroPower), typeof(BrasseurRemontantHeroPower)),
        (nameof(CorypheeChoraleHeroPower), typeof(CorypheeChoraleHeroPower)),
        (nameof(CorypheeEchoesHeroPower), typeof(CorypheeEchoesHeroPower)),
        (nameof(CorypheeEncouragementsHeroPower), typeof(CorypheeEncouragementsHeroPower)),
        (nameof(CorypheeTranspositionHeroPower), typeof(CorypheeTranspositionHeroPower)),
        (nameof(CroiseFlammesAppelDAirHeroPower), typeof(CroiseFlammesAppelDAirHeroPower)),
        (nameof(CroiseFlammesKamikazeHeroPower), typeof(CroiseFlammesKamikazeHeroPower)),
        (nameof(CroiseFlammesMurDeFlammesHeroPower), typeof(CroiseFlammesMurDeFlammesHeroPower)),
        (nameof(CroiseFlammesRotissageHeroPower), typeof(CroiseFlammesRotissageHeroPower)),
        (nameof(GolemPacifisteColereHeroPower), typeof(GolemPacifisteColereHeroPower)),
        (nameof(GolemPacifisteDeracinementHeroPower), typeof(GolemPacifisteDeracinementHeroPower)),
        (nameof(GolemPacifisteEncasHeroPower), typeof(GolemPacifisteEncasHeroPower)),
        (nameof(GolemPacifisteMeditationHeroPower), typeof(GolemPacifisteMeditationHeroPower)),
        (nameof(GrosseFrappeHeroPower2), typeof(GrosseFrappeHeroPower2)),
        (nameof(GrosseFrappeMentalDAcierHeroPower), typeof(GrosseFrappeMentalDAcierHeroPower)),
        (nameof(GrosseFrappeMentalDeFerHeroPower), typeof(GrosseFrappeMentalDeFerHeroPower)),
        (nameof(GrosseFrappeTricherieHeroPower), typeof(GrosseFrappeTricherieHeroPower)),
    ];

    /// <summary>Registers them all, before data is loaded; calling it again is harmless.</summary>
    public static void Register()
    {
        // The key is the bare class name without its namespace, for example
        // "BrasseurOpenBarHeroPower". All is built once by its initializer, so repeated calls pass
        // the same pairs in the same order.
        foreach ((string name, Type type) in All) HeroPower.Types.Register(name, type);
    }
}
