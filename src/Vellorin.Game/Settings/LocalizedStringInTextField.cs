/*
 * Shows a LocalizedString in a Text by handling its StringChanged event, which OnEnable subscribes
 * to and OnDisable leaves. Subscribing is followed by a direct write, so the field does not wait
 * for the next change. A non-null listener marks an active subscription and keeps Listen from
 * adding a second one. Without a string or a text field, the writes do nothing.
 */
using Vellorin.Engine.L10n;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Settings;

/// <summary>Writes a localized string into a text field and keeps it up to date while enabled (language or arguments changing).</summary>
public sealed class LocalizedStringInTextField : Component
{
    public LocalizedString? localizedString;
    public Text? text;

    private Action<string>? listener;

    protected override bool WantsUpdate => false;

    protected override void Awake() => text ??= GetComponent<Text>();

    protected override void OnEnable()
    {
        Listen();
        UpdateString();
    }

    protected override void OnDisable() => StopListening();

    public void SetLocalizedString(LocalizedString str)
    {
        // Has to come before the assignment, because StopListening unsubscribes from whatever
        // localizedString holds at that moment.
        StopListening();
        localizedString = str;
        Listen();
        UpdateString();
    }

    public void UpdateString()
    {
        if (localizedString is not null) UpdateString(localizedString.GetLocalizedString());
    }

    public void UpdateString(string s)
    {
        if (text is not null) text.Value = s;
    }

    public void ResetString()
    {
        if (text is not null) text.Value = "";
    }

    private void Listen()
    {
        if (localizedString is null || listener is not null) return;
        listener = UpdateString;
        localizedString.StringChanged += listener;
    }

    private void StopListening()
    {
        if (localizedString is not null && listener is not null) localizedString.StringChanged -= listener;
        listener = null;
    }
}
