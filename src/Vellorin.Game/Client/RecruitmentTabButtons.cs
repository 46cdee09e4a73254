/*
 * Makes a set of tabs act as one group by listening to each tab's select event: when one is
 * selected, the handler deselects the one before and remembers the new one. Only buttons in the
 * list when Awake runs take part.
 */
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Client;

/// <summary>Keeps at most one tab of its group selected.</summary>
public sealed class RecruitmentTabButtons : Component
{
    public readonly List<TabButton> buttons = [];
    public TabButton? selectedButton;

    private readonly List<(TabButton Button, Action Handler)> subscriptionsToSelectEvent = [];

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        foreach (var button in buttons)
        {
            var b = button;
            Action handler = () =>
            {
                // The old tab is deselected while selectedButton still names it; selecting the
                // same tab again must not deselect it.
                if (selectedButton is not null && !ReferenceEquals(selectedButton, b)) selectedButton.Deselect();
                selectedButton = b;
            };
            b.select += handler;
            // The delegate is kept because unsubscribing needs the same one that was added.
            subscriptionsToSelectEvent.Add((b, handler));
        }
    }

    protected override void OnDestroy()
    {
        foreach (var (button, handler) in subscriptionsToSelectEvent) button.select -= handler;
        subscriptionsToSelectEvent.Clear();
    }

    /// <summary>The next shown and interactable tab after the selected one (Tab key).</summary>
    public void SelectNext()
    {
        var shown = buttons.Where(b => b.SceneObject.ActiveInHierarchy && (b.button?.Interactable ?? true)).ToList();
        if (shown.Count == 0) return;
        // With three shown tabs, index 2 leads to (2 + 1) % 3 = 0. No selection, or a selected tab
        // that is not shown, gives -1 and so the first tab.
        int i = selectedButton is null ? -1 : shown.IndexOf(selectedButton);
        shown[(i + 1) % shown.Count].Select();
    }
}
