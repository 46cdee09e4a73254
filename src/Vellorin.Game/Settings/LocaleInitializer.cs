using System.Collections;
using Vellorin.Engine.L10n;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Profile;

namespace Vellorin.Game.Settings;

/// <summary>Once the tables are loaded, selects the language the player chose last time, when it is one of ours.</summary>
public sealed class LocaleInitializer : Component
{
    protected override bool WantsUpdate => false;

    protected override void Start() => StartRoutine(SelectWhenReady());

    private static IEnumerator SelectWhenReady()
    {
        yield return Localization.WhenInitialized;
        SelectStoredLocale();
    }

    /// <summary>Nothing stored: the tables' default stays. A code we do not have: nothing changes.</summary>
    public static void SelectStoredLocale()
    {
        string stored = Engine.Settings.PlayerPrefs.GetString(nameof(PlayerPrefKeys.Language));
        if (stored.Length == 0) return;
        if (!Localization.SelectLocale(stored)) Log.Warning("The stored language " + stored + " is not available; keeping " + Localization.SelectedLocale?.Code + ".");
    }
}
