/*
 * Looks up display strings through Localization, with a guard for empty references: Resolve gives
 * an empty string for them.
 */
using Vellorin.Engine.L10n;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Client;

/// <summary>Texts of game data in the selected language, read through the localization tables.</summary>
public static class MatchTexts
{
    public static string Resolve(LocalizedText text, params object?[] args) =>
        text.IsEmpty ? "" : Localization.GetString(text.Table, text.Key, args);

    /// <summary>
    /// The emptiness test comes first because Resolve would return an empty string and leave the
    /// power without a name.
    /// </summary>
    public static string PowerName(HeroPower power) => power.nameString.IsEmpty ? power.GetLocalizedName() : Resolve(power.nameString);

    public static string UnitName(UnitData data) => data.unitNameString.IsEmpty ? data.name : Resolve(data.unitNameString);

    public static string Get(string table, string key, params object?[] args) => Localization.GetString(table, key, args);
}
