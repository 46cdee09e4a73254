/*
 * Holds the selected state of one tab and tells others about it through the select and deselect
 * events. A click and a call from code both go through Select, and the tab does not deselect its
 * neighbours itself; a listener has to do that.
 */
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Client;

/// <summary>One tab of the recruitment panel: a press selects it; selecting and deselecting raise events.</summary>
public sealed class TabButton : Component
{
    public Button? button;
    public Image? background;
    public ColorRgba buttonColorWhenSelected = new(96, 130, 200);
    public ColorRgba buttonColorWhenNotSelected = new(48, 56, 80);
    public ColorRgba buttonColorWhenDisabled = new(40, 40, 46);
    public bool isSelected;

    public event Action? select;
    public event Action? deselect;

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        // References already assigned are kept; only missing ones are looked up on this object.
        button ??= GetComponent<Button>();
        background ??= GetComponent<Image>();
        button?.OnClick.AddListener(Select);
        if (background is not null) background.Color = buttonColorWhenNotSelected;
    }

    protected override void OnDestroy() => button?.OnClick.RemoveListener(Select);

    public void Select()
    {
        // A tab that is already selected raises no second event, so listeners run once per change.
        if (isSelected) return;
        if (background is not null) background.Color = buttonColorWhenSelected;
        // Listeners run before the flag changes, so they still read isSelected as false here, and
        // as true during deselect.
        select?.Invoke();
        isSelected = true;
    }

    public void Deselect()
    {
        if (!isSelected) return;
        if (background is not null) background.Color = buttonColorWhenNotSelected;
        deselect?.Invoke();
        isSelected = false;
    }

    /// <summary>
    /// Stops presses and greys the tab but keeps isSelected, from which Enable later picks the
    /// colour.
    /// </summary>
    public void Disable()
    {
        if (background is not null) background.Color = buttonColorWhenDisabled;
        if (button is not null) button.Interactable = false;
    }

    /// <summary>Interactable again, in the colour of its state.</summary>
    public void Enable()
    {
        if (button is not null) button.Interactable = true;
        if (background is not null) background.Color = isSelected ? buttonColorWhenSelected : buttonColorWhenNotSelected;
    }

    public bool IsShown => SceneObject.ActiveSelf;
}
