using Vellorin.Engine.Backends;
using Vellorin.Engine.Input;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Client;

/// <summary>
/// The keyboard of the match screen: Space or Enter ends the turn, Tab cycles the panel's tabs, Esc closes
/// the details panel or, with nothing to close, asks the mode for its in-match menu.
/// </summary>
public sealed class MatchKeyboardShortcuts : Component
{
    /// <summary>Esc with nothing to close: the running mode opens its in-match menu.</summary>
    public static System.Action? requestMatchMenu;

    private System.Action? onCancel;
    private TutorialUi? ui;

    // Kept once found: the shortcuts live on the screen's interface object, next to its container.
    private TutorialUi? Ui => ui is { IsDestroyed: false } ? ui : ui = GetComponent<TutorialUi>() ?? TutorialUi.Find();

    protected override void OnEnable()
    {
        onCancel = OnCancel;
        Host.Input.CancelPressed += onCancel;
    }

    protected override void OnDisable()
    {
        if (onCancel is not null) Host.Input.CancelPressed -= onCancel;
    }

    protected override void Update()
    {
        var input = Host.Input;
        var ui = Ui;
        // A mentor's message that waits for its confirmation takes Space and Enter itself.
        if (ui?.importantMessageBox is { IsWaitingForConfirm: true }) return;
        // An open question takes the keys; the match waits for its answer.
        if (Host.Ui.IsModalOpen) return;
        // Enter on a focused button is that button's; Space and Enter otherwise end the turn. Alt+Enter is the window's (full screen).
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        bool enterForUs = input.GetKeyDown(Key.Enter) && !alt && Host.Ui.Focused is not ISubmitHandler;
        if (input.GetKeyDown(Key.Space) || enterForUs) ui?.endTurnButton?.PressFromKeyboard();
        if (input.GetKeyDown(Key.Tab) && ui?.recruitment is { IsRecruiting: true, tabButtons: { } tabs }) tabs.SelectNext();
    }

    private void OnCancel()
    {
        var ui = Ui;
        if (ui?.unitInfoHud is { IsVisible: true } hud)
        {
            hud.Hide();
            UnitVisualSelection.UnselectAll();
            return;
        }
        if (ui?.heroPowerInfoHud is { IsVisible: true } powerHud)
        {
            powerHud.Hide();
            return;
        }
        requestMatchMenu?.Invoke();
    }
}
