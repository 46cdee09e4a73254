/*
 * Keeps a chosen index into a list of strings and builds the option list as a temporary object
 * tree at each opening. Show creates the canvas, the blocker and one button per option; an
 * option's click sets Value and then calls Hide, which destroys the tree. The buttons copy their
 * labels from Options while being built, so later edits appear in the list only at the next
 * opening.
 */
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Input;
using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Ui;

/// <summary>
/// Shows the chosen option; a click opens the list of options on top of everything (a canvas of its own
/// over a full-screen blocker: a click outside the list closes it). Esc closes it too.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    public const int ListSortOrder = 30000;
    private int _value;
    private SceneObject? _popup;

    public List<string> Options { get; } = new();
    public Text? CaptionText { get; set; }
    public float ItemHeight { get; set; } = 40f;
    public float FontSize { get; set; } = 22f;
    public ColorRgba ListColor { get; set; } = new(40, 44, 60);
    public ColorRgba ItemColor { get; set; } = new(60, 66, 90);
    public ColorRgba TextColor { get; set; } = ColorRgba.White;
    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>
    /// Also tests IsDestroyed, because the popup can be destroyed by something other than Hide
    /// while the field still refers to it.
    /// </summary>
    public bool IsOpen => _popup is { IsDestroyed: false };

    /// <summary>The option objects while the list is open (for tests and keyboard use).</summary>
    public IReadOnlyList<Button> Items { get; private set; } = [];

    public int Value
    {
        get => _value;
        set
        {
            // With three options, 7 becomes 2. The empty list needs its own case because
            // Math.Clamp throws when the maximum (-1) is below the minimum.
            int v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
            // The same index raises no event, but the caption is still refreshed since the
            // option's text may have changed.
            if (v == _value) { RefreshShownValue(); return; }
            _value = v;
            RefreshShownValue();
            OnValueChanged.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(int value)
    {
        _value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        // The index can lie past the end after options were removed, or when there are none; the
        // caption is then blank.
        if (CaptionText is not null) CaptionText.Value = _value < Options.Count ? Options[_value] : "";
    }

    protected internal override void Awake()
    {
        base.Awake();
        RefreshShownValue();
    }

    public void OnPointerClick(PointerEventData e) { if (IsOpen) Hide(); else Show(); }
    public void OnSubmit() { if (IsOpen) Hide(); else Show(); }
    public void OnCancel() => Hide();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // The popup is not created under this object, so disabling the dropdown would otherwise
        // leave the list on screen.
        Hide();
    }

    public void Show()
    {
        if (IsOpen || !IsInteractable || Options.Count == 0) return;
        var popup = new SceneObject("Dropdown List", Host);
        popup.AddComponent(new Canvas { SortOrder = ListSortOrder });
        var blocker = UiBuilder.Panel(popup.Transform, ColorRgba.Transparent, "Blocker");
        blocker.GetComponent<RectTransform>()!.Stretch();
        blocker.AddComponent<Button>().OnClick.AddListener(Hide);
        blocker.GetComponent<Button>()!.PlaysClickSound = false;
        var r = ScreenRect;
        var list = UiBuilder.Panel(popup.Transform, ListColor, "List");
        // The pivot defaults to the anchor, so the position is the list's top-left corner, on the
        // dropdown's lower edge: at Y 100 with height 40 it starts at 140, and five items of 40
        // make it 200 tall.
        list.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(r.X, r.Y + r.Height), new Vector2(r.Width, ItemHeight * Options.Count));
        list.AddComponent(new VerticalLayoutGroup { ControlChildWidth = true });
        var items = new List<Button>();
        for (int i = 0; i < Options.Count; i++)
        {
            // The lambda needs a copy per pass; capturing i itself would give each button the
            // loop's final value.
            int index = i;
            var item = UiBuilder.Button(list.Transform, Options[i], () => { Value = index; Hide(); }, FontSize);
            item.GetComponent<RectTransform>()!.SizeDelta = new Vector2(r.Width, ItemHeight);
            item.GetComponent<Image>()!.Color = ItemColor;
            item.GetComponentInChildren<Text>()!.Color = TextColor;
            items.Add(item.GetComponent<Button>()!);
        }
        Items = items;
        _popup = popup;
    }

    public void Hide()
    {
        if (_popup is null) return;
        SceneObject.Destroy(_popup);
        _popup = null;
        Items = [];
    }
}
