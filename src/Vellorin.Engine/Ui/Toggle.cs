using Vellorin.Engine.Input;

namespace Vellorin.Engine.Ui;

/// <summary>An on/off switch; <see cref="Checkmark"/> is shown while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool _isOn;

    public Graphic? Checkmark { get; set; }
    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Asked before a press switches the toggle, with the value it would take; false keeps the value (the owner may ask the player first).</summary>
    public Func<bool, bool>? AllowPress { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            UpdateCheckmark();
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the value without notifying listeners (when loading a setting).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        UpdateCheckmark();
    }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateCheckmark();
    }

    private void UpdateCheckmark()
    {
        if (Checkmark is not null) Checkmark.Enabled = _isOn;
    }

    public void OnPointerClick(PointerEventData e) => Flip();
    public void OnSubmit() => Flip();

    private void Flip()
    {
        if (!IsInteractable) return;
        Button.ClickSound?.Invoke();
        if (AllowPress is { } allow && !allow(!IsOn)) return;
        IsOn = !IsOn;
    }
}
