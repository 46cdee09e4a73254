using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>
/// The player-facing texts of a power. A power whose localized text is not set still shows its plain
/// fallback text, and the missing localization is logged so that it gets fixed in the data.
/// </summary>
public static class HeroPowerTexts
{
    extension(HeroPower power)
    {
        public string Name => power.GetLocalizedName();

        public string FlavorrText => power.GetLocalizedFlavorText();

        public string GetLocalizedName()
        {
            if (power.nameString.IsEmpty)
            {
                RulesLog.Warning("In object " + power.name + ", localization is not set for Name (using fallback string).");
                return power.name_fr;
            }
            return power.nameString.Resolve();
        }

        public string GetLocalizedFlavorText()
        {
            if (power.flavorString.IsEmpty)
            {
                RulesLog.Warning("In object " + power.name + ", localization is not set for Flavor text (using fallback string).");
                return power.flavor_text_fr;
            }
            return power.flavorString.Resolve();
        }

        /// <summary>
        /// The description after a number of picks (index 0 = first pick). Callers clamp the index
        /// (<see cref="HeroPowerPicking"/>); an index beyond a non-empty list is their error.
        /// </summary>
        public string GetLocalizedDescText(int descriptionIndex)
        {
            if (power.descString.IsEmpty)
            {
                RulesLog.Warning("In object " + power.name + ", localization is not set for Description (using fallback string).");
                return power.descriptions.Count == 0 ? string.Empty : power.descriptions[descriptionIndex];
            }
            string argument = power.descriptionArguments.Count == 0 ? string.Empty : power.descriptionArguments[descriptionIndex];
            return power.descString.Resolve(argument);
        }
    }
}
