using Vellorin.Engine.L10n;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Client;

/// <summary>A fixed interface text from the localization tables that follows a change of language.</summary>
public sealed class LocalizedLabel : Component
{
    public string table = "";
    public string key = "";

    private Action<LocaleInfo>? onLocaleChanged;

    protected override bool WantsUpdate => false;

    protected override void Awake() => Refresh();

    protected override void OnEnable()
    {
        onLocaleChanged = _ => Refresh();
        Localization.SelectedLocaleChanged += onLocaleChanged;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (onLocaleChanged is not null) Localization.SelectedLocaleChanged -= onLocaleChanged;
    }

    public void Refresh()
    {
        if (GetComponent<Text>() is { } text && key.Length > 0) text.Value = Localization.GetString(table, key);
    }

    /// <summary>Makes the text of a label object follow table/key.</summary>
    public static void Attach(SceneObject label, string table, string key) => label.AddComponent(new LocalizedLabel { table = table, key = key });
}
