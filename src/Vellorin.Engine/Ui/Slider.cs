/*
 * Holds a number inside a range and mirrors it into the anchors of the fill and handle rects.
 * Presses and drags pass through SetFromPointer to NormalizedValue, and keys go to Value. Both end
 * in the Value setter, which clamps, moves the visuals and notifies. Awake and
 * SetValueWithoutNotify clamp and redraw but raise no event. The range must be set before the
 * value, since clamping uses the range of that moment.
 */
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Input;

namespace Vellorin.Engine.Ui;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging along the
/// slider's rect, or with Left/Right while focused. <see cref="FillRect"/> and <see cref="Handle"/> follow it.
/// </summary>
public sealed class Slider : Selectable, IBeginDragHandler, IDragHandler, ITextInputHandler
{
    private float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    /// <summary>Share of the range one arrow key moves.</summary>
    public float KeyStep { get; set; } = 0.1f;
    public RectTransform? FillRect { get; set; }
    public RectTransform? Handle { get; set; }
    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set
        {
            var v = Clamp(value);
            // Compared after clamping, so dragging on past an end raises no further events.
            if (v == _value) return;
            _value = v;
            // The value and visuals are updated before the event, so listeners that read the
            // slider see the new state.
            UpdateVisuals();
            OnValueChanged.Invoke(v);
        }
    }

    public float NormalizedValue
    {
        // An empty range yields 0 instead of a division by zero.
        get => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;
        // With a range of 0 to 10, 0.25 gives 2.5, which WholeNumbers turns into 2 because
        // MathF.Round takes halves to the even number.
        set => Value = MinValue + Math.Clamp(value, 0f, 1f) * (MaxValue - MinValue);
    }

    public void SetValueWithoutNotify(float value)
    {
        _value = Clamp(value);
        UpdateVisuals();
    }

    private float Clamp(float v)
    {
        // Math.Clamp throws when MinValue is greater than MaxValue.
        v = Math.Clamp(v, MinValue, MaxValue);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    protected internal override void Awake()
    {
        base.Awake();
        _value = Clamp(_value);
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (FillRect is not null)
        {
            FillRect.AnchorMin = Vector2.Zero;
            FillRect.AnchorMax = new Vector2(n, 1f);
            FillRect.SizeDelta = Vector2.Zero;
            FillRect.AnchoredPosition = Vector2.Zero;
        }
        if (Handle is not null)
        {
            // Both anchors share one point, so the handle keeps the size its owner gave it.
            Handle.AnchorMin = new Vector2(n, 0.5f);
            Handle.AnchorMax = new Vector2(n, 0.5f);
            Handle.Pivot = new Vector2(0.5f, 0.5f);
            Handle.AnchoredPosition = Vector2.Zero;
        }
    }

    private void SetFromPointer(PointerEventData e)
    {
        if (!IsInteractable) return;
        var r = ScreenRect;
        // Guards the division below while the rect has no width, as when no RectTransform is
        // present.
        if (r.Width <= 0) return;
        NormalizedValue = (e.Position.X - r.X) / r.Width;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        SetFromPointer(e);
    }

    public void OnBeginDrag(PointerEventData e) => SetFromPointer(e);
    public void OnDrag(PointerEventData e) => SetFromPointer(e);
    public void OnTextInput(char c) { }

    public void OnEditKey(Key key)
    {
        if (!IsInteractable) return;
        // Whole-number steps are at least 1: a range of 0 to 3 gives 0.3, which rounds to 0 and
        // would leave the arrow keys dead.
        float step = WholeNumbers ? Math.Max(1f, MathF.Round(KeyStep * (MaxValue - MinValue))) : KeyStep * (MaxValue - MinValue);
        if (key == Key.Left) Value -= step;
        else if (key == Key.Right) Value += step;
        else if (key == Key.Home) Value = MinValue;
        else if (key == Key.End) Value = MaxValue;
    }
}
