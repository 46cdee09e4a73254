using Vellorin.Engine.Backends;
using Vellorin.Engine.Input;
using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Ui;

/// <summary>The looks of a widget: tints of its target graphic per state.</summary>
public sealed record SelectableLooks(ColorRgba Normal, ColorRgba Hover, ColorRgba Pressed, ColorRgba Disabled)
{
    public static readonly SelectableLooks Default = new(ColorRgba.White, new(230, 230, 255), new(180, 180, 200), new(128, 128, 128, 160));
}

public enum SelectionState { Normal, Hover, Pressed, Disabled }

/// <summary>
/// Base of the widgets the user acts on. Tracks hover and press, takes the keyboard focus, and tints its
/// <see cref="TargetGraphic"/> (by default the first graphic on its object) to show its state.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IFocusHandler
{
    public bool Interactable { get; set; } = true;
    public Graphic? TargetGraphic { get; set; }
    public SelectableLooks Looks { get; set; } = SelectableLooks.Default;
    /// <summary>Whether Tab stops here.</summary>
    public bool Navigable { get; set; } = true;

    public bool IsHovered { get; private set; }
    public bool IsPressed { get; private set; }
    public bool IsFocused => Host.Ui.Focused == this;

    /// <summary>Interactable here and in every canvas group above.</summary>
    public bool IsInteractable => Interactable && CanvasGroup.AllowsInteraction(SceneObject);

    public RectF ScreenRect => GetComponent<RectTransform>()?.Rect ?? default;

    public SelectionState State =>
        !IsInteractable ? SelectionState.Disabled
        : IsPressed ? SelectionState.Pressed
        : IsHovered || IsFocused ? SelectionState.Hover
        : SelectionState.Normal;

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();
    protected internal override void OnEnable() => Host.Ui.AddSelectable(this);

    protected internal override void OnDisable()
    {
        IsHovered = IsPressed = false;
        Host.Ui.RemoveSelectable(this);
        ApplyLook();
    }

    protected internal override void LateUpdate() => ApplyLook();

    private void ApplyLook()
    {
        if (TargetGraphic is null) return;
        TargetGraphic.Tint = State switch
        {
            SelectionState.Disabled => Looks.Disabled,
            SelectionState.Pressed => Looks.Pressed,
            SelectionState.Hover => Looks.Hover,
            _ => Looks.Normal,
        };
    }

    public virtual void OnPointerEnter(PointerEventData e) => IsHovered = true;
    public virtual void OnPointerExit(PointerEventData e) => IsHovered = false;
    public virtual void OnPointerDown(PointerEventData e) => IsPressed = IsInteractable;
    public virtual void OnPointerUp(PointerEventData e) => IsPressed = false;
    public virtual void OnFocus() { }
    public virtual void OnBlur() { }
}
