using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Engine.Input;

/// <summary>
/// Reads the backend's input once per frame, maps the pointer to the logical canvas and routes pointer
/// events: to the interface first (a widget that takes the pointer hides the world behind it), then to
/// the 3D world through <see cref="WorldRaycaster"/> (by default a ray from the main camera). Also moves the keyboard focus with Tab/Shift+Tab
/// and sends Enter/Esc to the focused widget.
/// </summary>
public sealed class InputSystem
{
    private readonly EngineHost _host;
    private readonly PointerEventData _event = new();
    private readonly bool[] _pointerNow = new bool[3];
    private readonly bool[] _pointerBefore = new bool[3];
    private static readonly Key[] EditKeys = [Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Home, Key.End];

    private SceneObject? _hovered;
    private SceneObject? _pressTarget;
    private Component? _dragHandler;
    private bool _pressing;
    private bool _longPressDone;
    private Vector2 _lastCanvas;

    internal InputSystem(EngineHost host) => _host = host;

    /// <summary>Seconds the pointer must be held for a long press (unscaled time).</summary>
    public float LongPressSeconds { get; set; } = 0.5f;

    /// <summary>Canvas units the pointer must travel from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>Ray cast into the 3D world; set by the rendering layer.</summary>
    public IWorldRaycaster? WorldRaycaster { get; set; } = new MainCameraRaycaster();

    /// <summary>Where the logical canvas sits in the window this frame (the same mapping the renderer draws with).</summary>
    public Letterbox Letterbox { get; private set; } = Letterbox.Compute(UiSystem.DefaultLogicalSize, UiSystem.DefaultLogicalSize);
    public Vector2 PointerPosition => _event.Position;
    public Vector2 PointerScreenPosition => _event.ScreenPosition;
    public SceneObject? Hovered => _hovered;
    public bool IsPointerOverInterface => _event.OverInterface;

    /// <summary>Raised when Esc is pressed and the focused widget (if any) did not take it: menus listen here.</summary>
    public event Action? CancelPressed;

    public bool GetPointer(PointerButton b) => _pointerNow[(int)b];
    public bool GetPointerDown(PointerButton b) => _pointerNow[(int)b] && !_pointerBefore[(int)b];
    public bool GetPointerUp(PointerButton b) => !_pointerNow[(int)b] && _pointerBefore[(int)b];
    public bool GetKey(Key key) => _host.Backend.Input.IsKeyDown(key);
    public bool GetKeyDown(Key key) => _host.Backend.Input.WasKeyPressed(key);
    public bool ShiftHeld => GetKey(Key.LeftShift) || GetKey(Key.RightShift);

    internal void Update()
    {
        var src = _host.Backend.Input;
        Letterbox = Letterbox.Compute(_host.Backend.ScreenSize, _host.Ui.LogicalSize);
        for (int i = 0; i < 3; i++)
        {
            _pointerBefore[i] = _pointerNow[i];
            _pointerNow[i] = src.IsPointerDown((PointerButton)i);
        }
        var screen = src.PointerPosition;
        var canvas = Letterbox.ScreenToLogical(screen);
        _event.ScreenPosition = screen;
        _event.Position = canvas;
        _event.Delta = canvas - _lastCanvas;
        _lastCanvas = canvas;
        _event.Button = PointerButton.Left;
        _event.ScrollDelta = src.WheelDelta;

        _host.Ui.Layout();
        UpdateHover();
        RoutePointer();
        if (_event.ScrollDelta != 0 && _hovered is not null)
            Send<IScrollHandler>(_hovered, static (h, e) => h.OnScroll(e));
        RouteKeyboard(src);
    }

    private void UpdateHover()
    {
        var hit = _host.Ui.Raycast(_event.Position);
        _event.OverInterface = hit is not null;
        _event.WorldHit = null;
        if (hit is null && WorldRaycaster is not null && Letterbox.ScreenRect.Contains(_event.ScreenPosition)
            && WorldRaycaster.Raycast(_event.Position, out var wh) && !wh.SceneObject.IsDestroyed)
        {
            hit = wh.SceneObject;
            _event.WorldHit = wh;
        }
        if (_hovered is not null && _hovered.IsDestroyed) _hovered = null;
        if (hit != _hovered)
        {
            var old = _hovered;
            _hovered = hit;
            _event.Hovered = hit;
            if (old is not null) Send<IPointerExitHandler>(old, static (h, e) => h.OnPointerExit(e));
            if (hit is not null) Send<IPointerEnterHandler>(hit, static (h, e) => h.OnPointerEnter(e));
        }
        _event.Hovered = hit;
    }

    private bool _pressLeftTarget;

    private void RoutePointer()
    {
        const PointerButton left = PointerButton.Left;
        if (_pressTarget is not null && _pressTarget.IsDestroyed) _pressTarget = null;
        if (GetPointerDown(left))
        {
            _pressing = true;
            _longPressDone = false;
            _event.IsDragging = false;
            _dragHandler = null;
            _event.PressPosition = _event.Position;
            _event.PressScreenPosition = _event.ScreenPosition;
            _event.PressTime = _host.Time.RealtimeSinceStartAsDouble;
            _pressTarget = _hovered;
            _pressLeftTarget = false;
            _event.Pressed = _hovered;
            _host.Ui.FocusFromPress(_hovered);
            if (_hovered is not null) Send<IPointerDownHandler>(_hovered, static (h, e) => h.OnPointerDown(e));
            return;
        }
        if (!_pressing) return;

        if (GetPointer(left))
        {
            // A press that wanders off what it pressed is no longer a click there, even if it comes back.
            if (_pressTarget is not null && !_pressLeftTarget && FindHandler<IPointerClickHandler>(_hovered) != FindHandler<IPointerClickHandler>(_pressTarget)) _pressLeftTarget = true;
            if (_event.IsDragging)
            {
                if (_event.Delta != Vector2.Zero && _dragHandler is { IsDestroyed: false } d) ((IDragHandler)d).OnDrag(_event);
                return;
            }
            if (_pressTarget is null) return;
            if (!_longPressDone && Vector2.Distance(_event.Position, _event.PressPosition) >= DragThreshold
                && FindHandler<IDragHandler>(_pressTarget) is Component dh)
            {
                _event.IsDragging = true;
                _dragHandler = dh;
                if (dh is IBeginDragHandler b) b.OnBeginDrag(_event);
                else Send<IBeginDragHandler>(_pressTarget, static (h, e) => h.OnBeginDrag(e));
                if (!dh.IsDestroyed) ((IDragHandler)dh).OnDrag(_event);
                return;
            }
            if (!_longPressDone && _host.Time.RealtimeSinceStartAsDouble - _event.PressTime >= LongPressSeconds
                && FindHandler<ILongPressHandler>(_pressTarget) is ILongPressHandler lp)
            {
                _longPressDone = true;
                lp.OnLongPress(_event);
            }
            return;
        }

        // Released.
        _pressing = false;
        var target = _pressTarget;
        _pressTarget = null;
        if (target is not null) Send<IPointerUpHandler>(target, static (h, e) => h.OnPointerUp(e));
        if (_event.IsDragging)
        {
            _event.IsDragging = false;
            if (_hovered is not null) Send<IDropHandler>(_hovered, static (h, e) => h.OnDrop(e));
            if (_dragHandler is IEndDragHandler end && !_dragHandler.IsDestroyed) end.OnEndDrag(_event);
            else if (target is not null) Send<IEndDragHandler>(target, static (h, e) => h.OnEndDrag(e));
            _dragHandler = null;
        }
        else if (!_longPressDone && !_pressLeftTarget && target is not null && _hovered is not null && !target.IsDestroyed)
        {
            var click = FindHandler<IPointerClickHandler>(target);
            if (click is not null && click == FindHandler<IPointerClickHandler>(_hovered)) click.OnPointerClick(_event);
        }
        _event.Pressed = null;
    }

    private void RouteKeyboard(IInputSource src)
    {
        var ui = _host.Ui;
        var focused = ui.Focused;
        if (focused is ITextInputHandler text && focused.IsActiveAndEnabled)
        {
            var typed = src.TypedCharacters;
            for (int i = 0; i < typed.Count; i++) text.OnTextInput(typed[i]);
            foreach (var k in EditKeys) if (src.WasKeyPressed(k)) text.OnEditKey(k);
        }
        if (src.WasKeyPressed(Key.Tab)) ui.FocusNext(backwards: ShiftHeld);
        if (ui.IsModalOpen)
        {
            // A modal window takes Esc and Enter whatever has the focus: nothing behind it hears them.
            SceneObject scope = ui.ModalScope!;
            if (src.WasKeyPressed(Key.Enter))
            {
                if (ui.Focused is ISubmitHandler inside && ui.Focused.IsActiveAndEnabled && ui.IsInModalScope(ui.Focused.SceneObject)) inside.OnSubmit();
                else FindHandler<ISubmitHandler>(scope)?.OnSubmit();
            }
            else if (src.WasKeyPressed(Key.Escape)) FindHandler<ICancelHandler>(scope)?.OnCancel();
            return;
        }
        if (src.WasKeyPressed(Key.Enter) && ui.Focused is ISubmitHandler submit && ui.Focused.IsActiveAndEnabled) submit.OnSubmit();
        if (src.WasKeyPressed(Key.Escape))
        {
            if (ui.Focused is ICancelHandler cancel && ui.Focused.IsActiveAndEnabled) cancel.OnCancel();
            else CancelPressed?.Invoke();
        }
    }

    /// <summary>The first enabled component implementing T on the object or its parents.</summary>
    public static T? FindHandler<T>(SceneObject? obj) where T : class
    {
        for (var t = obj?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T h && comps[i].IsActiveAndEnabled && !comps[i].IsDestroyed) return h;
        }
        return null;
    }

    private void Send<T>(SceneObject obj, Action<T, PointerEventData> call) where T : class
    {
        var h = FindHandler<T>(obj);
        if (h is not null) call(h, _event);
    }
}
