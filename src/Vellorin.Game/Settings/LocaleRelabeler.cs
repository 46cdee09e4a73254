using Vellorin.Engine.L10n;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Settings;

/// <summary>
/// Makes the whole interface follow a change of language at once. Screens write a table's text into their
/// labels when they are built; on a change every label still showing a text of the previous language gets
/// the same entry's text in the new one. Texts made with arguments (counts, names) are refreshed by their
/// screens and left alone here.
/// </summary>
public sealed class LocaleRelabeler : Singleton<LocaleRelabeler>
{
    private string? previousCode;
    private Action<LocaleInfo>? onChanged;

    /// <summary>Labels changed by the last language change.</summary>
    public int LastRelabelled { get; private set; }

    protected override bool WantsUpdate => false;

    protected override void OnAwake()
    {
        previousCode = Localization.SelectedLocale?.Code;
        onChanged = locale => { Relabel(previousCode, locale.Code); previousCode = locale.Code; };
        Localization.SelectedLocaleChanged += onChanged;
    }

    protected override void OnDestroy()
    {
        if (onChanged is not null) Localization.SelectedLocaleChanged -= onChanged;
    }

    public static LocaleRelabeler Get(EngineHost host)
    {
        host.MakeCurrent();
        return Instance ?? new SceneObject("Locale Relabeler", host).AddComponent<LocaleRelabeler>();
    }

    private void Relabel(string? fromCode, string toCode)
    {
        LastRelabelled = 0;
        if (fromCode is null || fromCode == toCode) return;
        var byText = new Dictionary<string, (string Table, string Key)>(StringComparer.Ordinal);
        foreach (var (table, key, text) in Localization.EntriesOf(fromCode))
            if (!text.Contains('{') && text.Length > 0) byText.TryAdd(text, (table, key));
        Host.MakeCurrent();
        foreach (var label in Host.FindAllComponents<Text>())
        {
            if (label.IsDestroyed || !byText.TryGetValue(label.Value, out var entry)) continue;
            if (Localization.TextIn(toCode, entry.Table, entry.Key) is not { } translated) continue;
            label.Value = translated;
            LastRelabelled++;
        }
        foreach (var dropdown in Host.FindAllComponents<Dropdown>())
        {
            for (int i = 0; i < dropdown.Options.Count; i++)
                if (byText.TryGetValue(dropdown.Options[i], out var entry) && Localization.TextIn(toCode, entry.Table, entry.Key) is { } t) dropdown.Options[i] = t;
            dropdown.RefreshShownValue();
        }
    }
}
