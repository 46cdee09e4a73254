using Vellorin.Engine.L10n;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Presentation;

/// <summary>Lets the data's texts (unit, hero and power names) come from the localization tables in the match scenes.</summary>
public static class PresentationTexts
{
    public static void Connect()
    {
        if (!Localization.IsInitialized) return;
        LocalizedText.SetResolver((table, key, args) => Localization.GetString(table, key, args));
        if (Localization.SelectedLocale is null) Localization.SelectLocale("en");
    }
}
