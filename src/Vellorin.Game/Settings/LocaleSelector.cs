using Vellorin.Engine.L10n;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Settings;
using Vellorin.Game.Profile;

namespace Vellorin.Game.Settings;

/// <summary>
/// The language choice: one option per available locale, in the tables' order, named in its own language.
/// Choosing one selects it at once (every screen follows) and stores its code under "Language".
/// </summary>
public sealed class LocaleSelector : Component
{
    public LocaleFlags localeFlags = new();

    /// <summary>Raised after the options were filled or the selection changed, for the widget that shows it.</summary>
    public event Action? Changed;

    public IReadOnlyList<LocaleInfo> Options { get; private set; } = [];
    public int SelectedIndex { get; private set; }

    protected override bool WantsUpdate => false;

    protected override void Awake() => Fill();

    /// <summary>Reads the available locales and picks the option of the current one (the last match, 0 when none).</summary>
    public void Fill()
    {
        Options = Localization.AvailableLocales;
        SelectedIndex = 0;
        var current = Localization.SelectedLocale?.Code;
        for (int i = 0; i < Options.Count; i++)
            if (Options[i].Code == current) SelectedIndex = i;
        Changed?.Invoke();
    }

    public void LocaleSelected(int index)
    {
        if (index < 0 || index >= Options.Count) throw new ArgumentOutOfRangeException(nameof(index), index, "No language at this index.");
        var locale = Options[index];
        SelectedIndex = index;
        Localization.SelectLocale(locale.Code);
        PlayerPrefs.SetString(nameof(PlayerPrefKeys.Language), locale.Code);
        PlayerPrefs.Save();
        Changed?.Invoke();
    }

    /// <summary>The next (or previous) language, wrapping around.</summary>
    public void Step(int direction)
    {
        if (Options.Count == 0) return;
        LocaleSelected(((SelectedIndex + direction) % Options.Count + Options.Count) % Options.Count);
    }
}
