using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Settings;

/// <summary>The settings shown as a window (over a match); opening focuses its first row.</summary>
public sealed class SettingsWindow : Component
{
    public SettingsPanel? panel;

    /// <summary>Raised when the window closes, so the menu under it can take the focus back.</summary>
    public System.Action? closed;

    public bool IsOpen => SceneObject.ActiveSelf;

    protected override bool WantsUpdate => false;

    public void Open()
    {
        SceneObject.SetActive(true);
        SceneObject.Transform.SetAsLastSibling();
        panel?.RefreshAll();
        if (panel is { Rows.Count: > 0 } && panel.Rows[0].valueButton is { } first) Host.Ui.SetFocus(first);
    }

    public void Close()
    {
        if (!IsOpen) return;
        SceneObject.SetActive(false);
        closed?.Invoke();
    }
}
