/*
 * Assembles widgets from three building blocks: Rect makes a child object with a RectTransform,
 * and Panel and Label add an image or a text to it. The widget methods nest these, size them and
 * attach the component that gives the behaviour. Toggle, Slider, Dropdown, InputField and
 * ScrollView attach it after the parts it refers to exist. Canvas makes the parentless object that
 * the others can be hung under. Each method returns the outermost object, so callers can move or
 * resize the whole widget.
 */
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Ui;

/// <summary>Builds the usual widgets as small object trees, with sensible looks, for screens made in code.</summary>
public static class UiBuilder
{
    public static readonly ColorRgba PanelColor = new(32, 36, 52, 235);
    public static readonly ColorRgba ButtonColor = new(70, 96, 160);
    public static readonly ColorRgba FieldColor = new(235, 235, 240);
    public static readonly ColorRgba DarkText = new(25, 25, 30);

    public static SceneObject Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var obj = new SceneObject(name) { Tag = "UI" };
        // UiSystem.Layout hands a top canvas the whole area without reading its anchors; the
        // stretch counts once this object sits below another enabled canvas.
        obj.AddComponent(new RectTransform()).Stretch();
        obj.AddComponent(new Canvas { SortOrder = sortOrder });
        return obj;
    }

    public static SceneObject Rect(Transform parent, string name = "Rect")
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>();
        return obj;
    }

    public static SceneObject Panel(Transform parent, ColorRgba color, string name = "Panel", float cornerRadius = 0)
    {
        var obj = Rect(parent, name);
        obj.AddComponent(new Image { Color = color, CornerRadius = cornerRadius });
        return obj;
    }

    public static SceneObject Label(Transform parent, string text, float fontSize = 24, TextAlignment alignment = TextAlignment.Center, string name = "Label")
    {
        var obj = Rect(parent, name);
        // The Text constructor turns RaycastTarget off, so a press on the label falls through to
        // the graphic behind it.
        obj.AddComponent(new Text { Value = text, FontSize = fontSize, Alignment = alignment });
        return obj;
    }

    public static SceneObject Button(Transform parent, string label, Action? onClick = null, float fontSize = 24, string? name = null)
    {
        // Without a name, the label "Play" gives an object called "Button Play".
        var obj = Panel(parent, ButtonColor, name ?? $"Button {label}", 8);
        obj.GetComponent<RectTransform>()!.SizeDelta = new Vector2(220, 56);
        var b = obj.AddComponent<Button>();
        if (onClick is not null) b.OnClick.AddListener(onClick);
        Label(obj.Transform, label, fontSize).GetComponent<RectTransform>()!.Stretch();
        return obj;
    }

    public static SceneObject Toggle(Transform parent, string label, bool isOn = false)
    {
        var obj = Rect(parent, $"Toggle {label}");
        obj.GetComponent<RectTransform>()!.SizeDelta = new Vector2(260, 40);
        var box = Panel(obj.Transform, FieldColor, "Box", 4);
        box.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(32, 32));
        var check = Panel(box.Transform, ButtonColor, "Checkmark", 3);
        // An inset of 6 on each side leaves a 20 by 20 mark in the 32 by 32 box.
        check.GetComponent<RectTransform>()!.Stretch(6, 6, 6, 6);
        // UiSystem.Raycast tries children before their parent, so a mark that took the pointer
        // would be hit in place of what lies behind it.
        check.GetComponent<Image>()!.RaycastTarget = false;
        var text = Label(obj.Transform, label, 22, TextAlignment.Left);
        // The 44 covers the box width of 32 plus a gap of 12.
        text.GetComponent<RectTransform>()!.Stretch(44, 0, 0, 0);
        // The toggle's own graphic is an invisible hit area covering box and label.
        obj.AddComponent(new Image { Color = ColorRgba.Transparent });
        // TargetGraphic is given here because Awake would otherwise take the first graphic on the
        // object, the transparent image, and the state tint would go there instead of to the box.
        var t = obj.AddComponent(new Toggle { Checkmark = check.GetComponent<Image>(), TargetGraphic = box.GetComponent<Image>() });
        // The IsOn setter returns early when the value is unchanged; this call brings the
        // checkmark in line for false as well, and raises no event.
        t.SetIsOnWithoutNotify(isOn);
        return obj;
    }

    public static SceneObject Slider(Transform parent, float min = 0, float max = 1, float value = 0)
    {
        var obj = Panel(parent, new ColorRgba(90, 90, 110), "Slider", 6);
        obj.GetComponent<RectTransform>()!.SizeDelta = new Vector2(300, 20);
        // Siblings are drawn in child order, so the fill comes before the handle to stay beneath
        // it.
        var fill = Panel(obj.Transform, ButtonColor, "Fill", 6);
        fill.GetComponent<Image>()!.RaycastTarget = false;
        var handle = Panel(obj.Transform, ColorRgba.White, "Handle", 10);
        // Being 32 high on a track of 20 and centred on it, the handle stands out by 6 above and
        // below. Slider moves the anchors but leaves this size alone.
        handle.GetComponent<RectTransform>()!.SizeDelta = new Vector2(20, 32);
        handle.GetComponent<Image>()!.RaycastTarget = false;
        // The range goes in with the initialiser because Awake and the call below both clamp
        // against it. No TargetGraphic is set, so Awake picks the track's own image for the state
        // tint.
        var s = obj.AddComponent(new Slider
        {
            MinValue = min,
            MaxValue = max,
            FillRect = fill.GetComponent<RectTransform>(),
            Handle = handle.GetComponent<RectTransform>(),
        });
        // Clamps the starting value and places fill and handle: 4 in a range of 0 to 10 puts them
        // at 0.4.
        s.SetValueWithoutNotify(value);
        return obj;
    }

    public static SceneObject Dropdown(Transform parent, IEnumerable<string> options, int value = 0)
    {
        var obj = Panel(parent, FieldColor, "Dropdown", 6);
        obj.GetComponent<RectTransform>()!.SizeDelta = new Vector2(260, 44);
        var caption = Label(obj.Transform, "", 22, TextAlignment.Left, "Caption");
        caption.GetComponent<RectTransform>()!.Stretch(12, 0, 12, 0);
        caption.GetComponent<Text>()!.Color = DarkText;
        var d = new Dropdown { CaptionText = caption.GetComponent<Text>() };
        // The options are filled in before the component is attached and the value chosen, so both
        // steps find the full list.
        d.Options.AddRange(options);
        obj.AddComponent(d);
        d.SetValueWithoutNotify(value);
        return obj;
    }

    public static SceneObject InputField(Transform parent, string placeholder = "", InputContentType type = InputContentType.Standard, int limit = 0)
    {
        var obj = Panel(parent, FieldColor, "InputField", 6);
        obj.GetComponent<RectTransform>()!.SizeDelta = new Vector2(300, 44);
        var text = Label(obj.Transform, "", 22, TextAlignment.Left, "Text");
        text.GetComponent<RectTransform>()!.Stretch(10, 0, 10, 0);
        text.GetComponent<Text>()!.Color = DarkText;
        // Keeps the text on one line however long it grows; only an explicit newline would still
        // break it.
        text.GetComponent<Text>()!.Wrap = false;
        var ph = Label(obj.Transform, placeholder, 22, TextAlignment.Left, "Placeholder");
        // Uses the same insets, font size and alignment as the text, so the hint appears where
        // typed text will start.
        ph.GetComponent<RectTransform>()!.Stretch(10, 0, 10, 0);
        ph.GetComponent<Text>()!.Color = new ColorRgba(120, 120, 130);
        obj.AddComponent(new InputField
        {
            TextComponent = text.GetComponent<Text>(),
            Placeholder = ph.GetComponent<Text>(),
            ContentType = type,
            CharacterLimit = limit,
        });
        return obj;
    }

    /// <summary>A scroll view whose content stacks its children vertically; add items under <see cref="ScrollView.Content"/>.</summary>
    public static SceneObject ScrollView(Transform parent, Vector2 size, float spacing = 8)
    {
        var obj = Panel(parent, PanelColor, "ScrollView", 8);
        obj.GetComponent<RectTransform>()!.SizeDelta = size;
        var viewport = Rect(obj.Transform, "Viewport");
        viewport.GetComponent<RectTransform>()!.Stretch(8, 8, 8, 8);
        // The mask sits on the viewport, not the outer panel, so items are clipped inside the
        // 8-unit border and cannot be hit by the pointer outside it.
        viewport.AddComponent<RectMask>();
        var content = Rect(viewport.Transform, "Content");
        var crt = content.GetComponent<RectTransform>()!;
        // The width is the outer width less the two insets of 8, so 400 gives 384. The height can
        // start at 0 because FitContent makes each layout pass replace this size with the group's
        // FitSize result.
        crt.SizeDelta = new Vector2(size.X - 16, 0);
        content.AddComponent(new VerticalLayoutGroup { Spacing = spacing, ControlChildWidth = true, FitContent = true });
        obj.AddComponent(new ScrollView { Viewport = viewport.GetComponent<RectTransform>(), Content = crt });
        return obj;
    }
}
