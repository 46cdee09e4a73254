using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Input;
using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Ui;

/// <summary>
/// The interface pass of a host: lays out every canvas, draws them in sort order, finds the topmost widget
/// under the pointer and keeps the keyboard focus.
/// </summary>
public sealed class UiSystem : IRenderPass
{
    private readonly EngineHost _host;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Selectable> _selectables = new();
    private readonly Comparison<Canvas> _bySortOrder;
    private readonly Dictionary<Canvas, int> _enableOrder = new();
    private int _enableCounter;

    internal UiSystem(EngineHost host)
    {
        _host = host;
        _bySortOrder = (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : _enableOrder[a].CompareTo(_enableOrder[b]);
    }

    /// <summary>The interface is laid out in this many units whatever the window size.</summary>
    public static readonly Vector2 DefaultLogicalSize = new(LogicalWidth, LogicalHeight);
    public const float LogicalWidth = 1280f;
    public const float LogicalHeight = 720f;

    public int Order => RenderOrder.Canvas;
    /// <summary>
    /// How much larger the interface is drawn (1 to 2): the canvas gets fewer logical units across the same
    /// window, so every widget grows while the 3D view stays as it is.
    /// </summary>
    public float Scale
    {
        get => _scale;
        set => _scale = float.IsFinite(value) ? Math.Clamp(value, 1f, 2f) : 1f;
    }

    private float _scale = 1f;

    public Vector2 LogicalSize => DefaultLogicalSize / _scale;

    /// <summary>The scale a canvas is drawn at: the interface scale, capped by the canvas.</summary>
    public static float ScaleOf(Canvas canvas, float interfaceScale) => MathF.Max(1f, MathF.Min(interfaceScale, canvas.MaxScale));

    /// <summary>The root canvas an object is drawn on, or null.</summary>
    public static Canvas? RootCanvasOf(SceneObject obj)
    {
        Canvas? found = null;
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true } c) found = c;
        return found;
    }

    /// <summary>
    /// A point of the interface canvas (pointer positions, <see cref="LogicalSize"/> units) in the units of the
    /// canvas the object is on; they differ only on a canvas that caps its scale.
    /// </summary>
    public Vector2 ToCanvasUnits(SceneObject obj, Vector2 point)
    {
        var canvas = RootCanvasOf(obj);
        return canvas is null ? point : point * (_scale / ScaleOf(canvas, _scale));
    }

    private RectF RectOf(Canvas c)
    {
        var size = DefaultLogicalSize / ScaleOf(c, _scale);
        return new RectF(0, 0, size.X, size.Y);
    }
    public RectF CanvasRect => new(0, 0, LogicalSize.X, LogicalSize.Y);
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The widget with the keyboard focus, or null.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>Every live widget that can take the focus (for screens that move the focus by direction).</summary>
    public IReadOnlyList<Selectable> Selectables => _selectables;

    /// <summary>
    /// An open modal window: Tab cycles only its widgets, and Esc and Enter go to it before anything else
    /// (the pointer is kept off the rest by the modal's own backdrop). Null when none is open.
    /// </summary>
    public SceneObject? ModalScope { get; set; }

    /// <summary>True while a modal window is open: screen shortcuts read from the keyboard wait.</summary>
    public bool IsModalOpen => ModalScope is { IsDestroyed: false, ActiveInHierarchy: true };

    /// <summary>True when the object is the open modal window or inside it.</summary>
    public bool IsInModalScope(SceneObject? obj)
    {
        if (ModalScope is not { } scope) return false;
        for (var t = obj?.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == scope) return true;
        return false;
    }

    internal void AddCanvas(Canvas c)
    {
        _enableOrder[c] = _enableCounter++;
        _canvases.Add(c);
        SortCanvases();
    }

    internal void RemoveCanvas(Canvas c)
    {
        _canvases.Remove(c);
        _enableOrder.Remove(c);
    }

    internal void SortCanvases() => _canvases.Sort(_bySortOrder);

    internal void AddSelectable(Selectable s) => _selectables.Add(s);

    internal void RemoveSelectable(Selectable s)
    {
        _selectables.Remove(s);
        if (Focused == s) SetFocus(null);
    }

    // ---- Layout ----

    /// <summary>Computes every rect. Runs before input routing and before drawing.</summary>
    public void Layout()
    {
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (IsNested(c)) continue;
            LayoutNode(c.SceneObject, RectOf(c), isRoot: true);
        }
    }

    private static bool IsNested(Canvas c)
    {
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true }) return true;
        return false;
    }

    private static void LayoutNode(SceneObject obj, RectF parentRect, bool isRoot)
    {
        if (!obj.ActiveInHierarchy) return;
        var rt = obj.GetComponent<RectTransform>();
        var group = obj.GetComponent<LayoutGroup>();
        RectF rect = parentRect;
        if (rt is not null)
        {
            if (group is { Enabled: true, FitContent: true }) rt.SizeDelta = group.FitSize(rt.SizeDelta);
            rect = isRoot ? parentRect : rt.ComputeRect(parentRect);
            rt.Rect = rect;
        }
        if (group is { Enabled: true }) group.Arrange(rect);
        var scroll = obj.GetComponent<ScrollView>();
        scroll?.ClampBeforeLayout();
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) LayoutNode(t.GetChild(i).SceneObject, rect, isRoot: false);
    }

    // ---- Drawing ----

    public void Render(IRenderer renderer)
    {
        if (_canvases.Count == 0) return;
        Layout();
        // Canvases at the same scale share one canvas pass; a capped canvas gets its own.
        float current = -1f;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            float alpha = AncestorAlpha(c.SceneObject);
            if (alpha <= 0f) continue;
            float scale = IsNested(c) && RootCanvasOf(c.SceneObject) is { } root ? ScaleOf(root, _scale) : ScaleOf(c, _scale);
            if (scale != current)
            {
                if (current > 0f) renderer.EndCanvas();
                renderer.BeginCanvas(DefaultLogicalSize / scale);
                current = scale;
            }
            DrawNode(renderer, c.SceneObject, alpha, isCanvasRoot: true);
        }
        if (current > 0f) renderer.EndCanvas();
    }

    private static float AncestorAlpha(SceneObject obj)
    {
        float a = 1f;
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<CanvasGroup>() is { Enabled: true } g) a *= g.Alpha;
        return a;
    }

    private static void DrawNode(IRenderer renderer, SceneObject obj, float alpha, bool isCanvasRoot)
    {
        if (!obj.ActiveInHierarchy) return;
        if (!isCanvasRoot && obj.GetComponent<Canvas>() is { Enabled: true }) return; // drawn in its own order
        if (obj.GetComponent<CanvasGroup>() is { Enabled: true } g) alpha *= g.Alpha;
        if (alpha <= 0f) return;
        var rt = obj.GetComponent<RectTransform>();
        var rect = rt?.Rect ?? new RectF(0, 0, LogicalWidth, LogicalHeight);
        var ctx = new UiDrawContext(renderer, alpha);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IUiDrawable d && comps[i].IsActiveAndEnabled) d.Draw(ctx, rect);
        bool mask = obj.GetComponent<RectMask>() is { Enabled: true };
        if (mask) renderer.PushClip(rect);
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) DrawNode(renderer, t.GetChild(i).SceneObject, alpha, isCanvasRoot: false);
        if (mask) renderer.PopClip();
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IUiDrawable d && comps[i].IsActiveAndEnabled) d.DrawOverChildren(ctx, rect);
    }

    // ---- Pointer ----

    /// <summary>The topmost object under the canvas point whose graphic takes the pointer, or null.</summary>
    public SceneObject? Raycast(Vector2 point)
    {
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (!BlocksFromAncestors(c.SceneObject)) continue;
            var root = IsNested(c) ? RootCanvasOf(c.SceneObject) ?? c : c;
            var hit = RaycastNode(c.SceneObject, point * (_scale / ScaleOf(root, _scale)), isCanvasRoot: true);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static bool BlocksFromAncestors(SceneObject obj)
    {
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.GetComponent<CanvasGroup>() is { Enabled: true, BlocksRaycasts: false }) return false;
        }
        return true;
    }

    private static SceneObject? RaycastNode(SceneObject obj, Vector2 point, bool isCanvasRoot)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (!isCanvasRoot && obj.GetComponent<Canvas>() is { Enabled: true }) return null;
        if (obj.GetComponent<CanvasGroup>() is { Enabled: true, BlocksRaycasts: false }) return null;
        var rt = obj.GetComponent<RectTransform>();
        bool inside = rt is null ? point.X >= 0 && point.Y >= 0 && point.X < LogicalWidth && point.Y < LogicalHeight : rt.Rect.Contains(point);
        if (!inside && obj.GetComponent<RectMask>() is { Enabled: true }) return null;
        var t = obj.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = RaycastNode(t.GetChild(i).SceneObject, point, isCanvasRoot: false);
            if (hit is not null) return hit;
        }
        if (!inside) return null;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled) return obj;
        return null;
    }

    // ---- Keyboard focus ----

    public void SetFocus(Selectable? s)
    {
        if (Focused == s) return;
        var old = Focused;
        Focused = s;
        if (old is IFocusHandler oh && !old.IsDestroyed) oh.OnBlur();
        if (s is IFocusHandler nh) nh.OnFocus();
    }

    internal void FocusFromPress(SceneObject? pressed)
    {
        var s = InputSystem.FindHandler<Selectable>(pressed);
        SetFocus(s is not null && s.IsInteractable ? s : null);
    }

    /// <summary>Moves the focus to the next (or previous) interactable widget in reading order, wrapping around.</summary>
    public void FocusNext(bool backwards = false)
    {
        bool modal = IsModalOpen;
        var order = _selectables.Where(s => s.IsActiveAndEnabled && s.IsInteractable && s.Navigable && (!modal || IsInModalScope(s.SceneObject)))
            .OrderBy(s => s.ScreenRect.Y).ThenBy(s => s.ScreenRect.X).ToList();
        if (order.Count == 0) return;
        int i = Focused is null ? -1 : order.IndexOf(Focused);
        int next = i < 0 ? (backwards ? order.Count - 1 : 0) : (i + (backwards ? order.Count - 1 : 1)) % order.Count;
        SetFocus(order[next]);
    }
}
