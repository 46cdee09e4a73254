using Vellorin.Engine.Input;

namespace Vellorin.Engine.Ui;

/// <summary>A widget that runs <see cref="OnClick"/> when clicked or when Enter is pressed while it has the focus.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>Played for every button that <see cref="PlaysClickSound"/>; the audio layer sets it.</summary>
    public static Action? ClickSound { get; set; }

    public UiEvent OnClick { get; } = new();
    public bool PlaysClickSound { get; set; } = true;

    public void OnPointerClick(PointerEventData e) => Press();
    public void OnSubmit() => Press();

    /// <summary>Clicks the button from code (does nothing while it is not interactable).</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable) return;
        if (PlaysClickSound) ClickSound?.Invoke();
        OnClick.Invoke();
    }
}
