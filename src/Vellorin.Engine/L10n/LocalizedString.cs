namespace Vellorin.Engine.L10n;

/// <summary>
/// A reference to a text of a table, with its arguments. <see cref="StringChanged"/> tells listeners the new
/// text when the locale or the arguments change; it is raised only while someone listens.
/// </summary>
public sealed class LocalizedString
{
    private Action<string>? _changed;
    private object?[] _arguments;

    public LocalizedString(string table, string key, params object?[] args)
    {
        Table = table;
        Key = key;
        _arguments = args ?? [];
    }

    public string Table { get; }
    public string Key { get; }

    public object?[] Arguments
    {
        get => _arguments;
        set { _arguments = value ?? []; _changed?.Invoke(GetLocalizedString()); }
    }

    public string GetLocalizedString() => Localization.GetString(Table, Key, _arguments);

    public event Action<string>? StringChanged
    {
        add
        {
            if (_changed is null) Localization.SelectedLocaleChanged += OnLocaleChanged;
            _changed += value;
        }
        remove
        {
            _changed -= value;
            if (_changed is null) Localization.SelectedLocaleChanged -= OnLocaleChanged;
        }
    }

    /// <summary>Call after changing an argument object in place.</summary>
    public void RefreshString() => _changed?.Invoke(GetLocalizedString());

    private void OnLocaleChanged(LocaleInfo _) => _changed?.Invoke(GetLocalizedString());

    public override string ToString() => GetLocalizedString();
}
