using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Frontend;

/// <summary>
/// A window shown over a screen and closed again (its close button, or Esc through the screen's keys, which
/// close the window opened last first).
/// </summary>
public sealed class UI_ClosableWindow : Component
{
    private static readonly List<UI_ClosableWindow> openWindows = [];

    /// <summary>The widget focused when the window opens (its first button, say).</summary>
    public Selectable? firstFocus;
    public System.Action? onClosed;
    private Selectable? focusBefore;

    public bool IsOpen => SceneObject.ActiveSelf;

    public static UI_ClosableWindow? Top => openWindows.Count > 0 ? openWindows[^1] : null;

    protected override bool WantsUpdate => false;

    public void Open()
    {
        openWindows.Remove(this);
        openWindows.Add(this);
        focusBefore = Host.Ui.Focused;
        SceneObject.SetActive(true);
        ButtonWithSound.Play(Host, Engine.Audio.SoundBank.MenuUnwrap, 0.5f);
        if (firstFocus is not null) Host.Ui.SetFocus(firstFocus);
    }

    public void Close()
    {
        bool wasOpen = openWindows.Remove(this) || IsOpen;
        SceneObject.SetActive(false);
        if (!wasOpen) return;
        ButtonWithSound.Play(Host, Engine.Audio.SoundBank.MenuWrap, 0.5f);
        if (focusBefore is { IsDestroyed: false, IsActiveAndEnabled: true }) Host.Ui.SetFocus(focusBefore);
        focusBefore = null;
        onClosed?.Invoke();
    }

    /// <summary>Closes the window opened last; false when none is open.</summary>
    public static bool CloseTop()
    {
        openWindows.RemoveAll(w => w.IsDestroyed || !w.IsOpen);
        if (Top is not { } top) return false;
        top.Close();
        return true;
    }

    protected override void OnDestroy() => openWindows.Remove(this);
}
