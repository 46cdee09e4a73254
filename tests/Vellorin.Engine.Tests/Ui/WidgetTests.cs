/*
 * Checks layout, pointer and keyboard behaviour of the widgets by scripting input on a headless
 * host. Each test builds a canvas with UiBuilder, places widgets in canvas units, and steps a
 * frame so that rectangles are computed before they are read or clicked. Pointer positions pass
 * through the letterbox from canvas to screen units, so the same numbers work at any window size.
 * Input takes effect only when a frame runs, hence a Step after each press, move or release whose
 * result matters.
 */
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Input;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Engine.Tests.Ui;

using Text = Vellorin.Engine.Ui.Text;

public class WidgetTests
{
    /// <summary>
    /// Takes a point in canvas units and spends two frames, one with the pointer down and one with
    /// it up. A press and release within one frame would not give the widgets a separate held state
    /// to react to.
    /// </summary>
    private static void Click(TestHost t, Vector2 canvasPoint)
    {
        var screen = t.Host.Input.Letterbox.LogicalToScreen(canvasPoint);
        t.Input.MovePointer(screen);
        t.Input.PointerDown();
        t.Step();
        t.Input.PointerUp();
        t.Step();
    }

    /// <summary>
    /// The result is in canvas units, ready for Click. It reads the computed rectangle, so callers
    /// run a frame after placing the object.
    /// </summary>
    private static Vector2 Center(SceneObject o)
    {
        var r = o.GetComponent<RectTransform>()!.Rect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 1000)] // letterboxed: bars above and below
    public void Layout_is_the_same_in_canvas_units_at_any_window_size_and_clicks_land(int width, int height)
    {
        using var t = new TestHost(width, height);
        var canvas = UiBuilder.Canvas();
        int clicks = 0;
        var corner = UiBuilder.Button(canvas.Transform, "End turn", () => clicks++);
        // Anchored to the lower right corner, with y growing downwards: x = 1280 - 20 - 200 = 1060
        // and y = 720 - 20 - 60 = 640.
        corner.GetComponent<RectTransform>()!.Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 60));
        var column = UiBuilder.Rect(canvas.Transform, "Column");
        column.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(40, 40), new Vector2(300, 400));
        column.AddComponent(new VerticalLayoutGroup { Spacing = 10, Padding = Padding.All(5), ControlChildWidth = true });
        var items = Enumerable.Range(0, 3).Select(i => UiBuilder.Button(column.Transform, $"Item {i}")).ToArray();
        t.Step();

        Assert.Equal(new RectF(1060, 640, 200, 60), corner.GetComponent<RectTransform>()!.Rect);
        // The column starts at 40 and the padding adds 5; the width is 300 - 2 × 5 = 290. Each
        // button keeps its own height of 56, so item 2 starts at 45 + 2 × (56 + 10) = 177.
        Assert.Equal(new RectF(45, 45, 290, 56), items[0].GetComponent<RectTransform>()!.Rect);
        Assert.Equal(new RectF(45, 177, 290, 56), items[2].GetComponent<RectTransform>()!.Rect);

        var box = t.Host.Input.Letterbox;
        var screenRect = box.LogicalToScreen(corner.GetComponent<RectTransform>()!.Rect);
        // The smaller ratio sets the scale, so that the whole canvas fits. At 1000×1000 that is
        // 1000 / 1280 = 0.78125, and the 200 units become 156.25 pixels.
        Assert.Equal(Math.Min(width / 1280f, height / 720f) * 200, screenRect.Width, 3);
        Click(t, Center(corner));
        Assert.Equal(1, clicks);
        // Only the 1000×1000 case gets here. The canvas is then 562.5 pixels high with bars of
        // 218.75 above and below, so a point at y = 998 lies in the lower bar.
        if (box.Offset.Y > 1)
        {
            // A press on the bar under the canvas reaches nothing.
            t.Input.MovePointer(new Vector2(width - 5, height - 2));
            t.Step();
            Assert.Null(t.Host.Input.Hovered);
        }
    }

    [Fact]
    public void Grid_wraps_by_width_and_text_wraps_by_words()
    {
        using var t = new TestHost();
        var canvas = UiBuilder.Canvas();
        var grid = UiBuilder.Rect(canvas.Transform, "Grid");
        grid.GetComponent<RectTransform>()!.Place(Vector2.Zero, Vector2.Zero, new Vector2(340, 10));
        grid.AddComponent(new GridLayoutGroup { CellSize = new(100, 50), CellSpacing = new(10, 10), FitContent = true });
        var cells = Enumerable.Range(0, 7).Select(i => UiBuilder.Panel(grid.Transform, ColorRgba.White, $"Cell {i}")).ToArray();
        var label = UiBuilder.Label(canvas.Transform, "one two three four five", 20, TextAlignment.TopLeft);
        label.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(0, 400), new Vector2(120, 100));
        t.Step();
        t.Step();
        // Three cells need 3 × 100 + 2 × 10 = 320 of the 340 units, and a fourth would need 430.
        // Cell 4 is therefore in the second row and second column, at 110 and 60. Seven cells make
        // three rows: 3 × 50 + 2 × 10 = 170, which replaces the placed height of 10.
        Assert.Equal(new RectF(110, 60, 100, 50), cells[4].GetComponent<RectTransform>()!.Rect);
        Assert.Equal(170, grid.GetComponent<RectTransform>()!.Rect.Height); // 3 rows fitted
        // The 120 units hold 12 characters. "one two three" needs 13 and "three four five" needs
        // 15, so each breaks before its last word.
        Assert.Equal(["one two", "three four", "five"], label.GetComponent<Text>()!.Lines); // 10 units per character
    }

    [Fact]
    public void Toggle_slider_and_dropdown_change_their_values_by_pointer()
    {
        using var t = new TestHost();
        var canvas = UiBuilder.Canvas();
        var toggleObj = UiBuilder.Toggle(canvas.Transform, "Auto end turn");
        toggleObj.GetComponent<RectTransform>()!.Place(Vector2.Zero, new(50, 50), new(260, 40));
        var sliderObj = UiBuilder.Slider(canvas.Transform, 0, 10);
        sliderObj.GetComponent<RectTransform>()!.Place(Vector2.Zero, new(50, 150), new(300, 20));
        sliderObj.GetComponent<Slider>()!.WholeNumbers = true;
        var ddObj = UiBuilder.Dropdown(canvas.Transform, ["English", "Français"]);
        ddObj.GetComponent<RectTransform>()!.Place(Vector2.Zero, new(50, 250), new(260, 44));
        t.Step();

        var toggle = toggleObj.GetComponent<Toggle>()!;
        var changes = new List<bool>();
        toggle.OnValueChanged.AddListener(changes.Add);
        Click(t, new(60, 70));
        Assert.True(toggle.IsOn);
        // The checkmark follows the value: it is shown while the toggle is on.
        Assert.True(toggle.Checkmark!.Enabled);
        Click(t, new(200, 70)); // the label is part of the toggle
        Assert.Equal([true, false], changes);

        var slider = sliderObj.GetComponent<Slider>()!;
        // A press on the track jumps to that place: 0.72 of the range 0 to 10 is 7.2, which
        // WholeNumbers rounds to 7.
        Click(t, new(50 + 300 * 0.72f, 160));
        Assert.Equal(7, slider.Value);
        // A drag needs a frame between press and release, so Click cannot be used. The pointer
        // ends at 400, past the slider's right end at 350, and the value stops at the maximum of
        // 10.
        t.Input.MovePointer(t.Host.Input.Letterbox.LogicalToScreen(new(60, 160)));
        t.Input.PointerDown();
        t.Step();
        t.Input.MovePointer(t.Host.Input.Letterbox.LogicalToScreen(new(400, 160)));
        t.Step();
        t.Input.PointerUp();
        t.Step();
        Assert.Equal(10, slider.Value);

        var dd = ddObj.GetComponent<Dropdown>()!;
        Click(t, Center(ddObj));
        Assert.True(dd.IsOpen);
        // The entries are looked up after the list has opened, and choosing one sets the value,
        // updates the caption and closes the list.
        Click(t, Center(dd.Items[1].SceneObject));
        Assert.Equal((1, false), (dd.Value, dd.IsOpen));
        Assert.Equal("Français", dd.CaptionText!.Value);
        Click(t, Center(ddObj));
        Click(t, new(1200, 700)); // outside the list closes it, unchanged
        Assert.Equal((1, false), (dd.Value, dd.IsOpen));
    }

    [Fact]
    public void A_group_that_is_not_interactable_or_a_disabled_button_ignores_clicks_and_looks_disabled()
    {
        using var t = new TestHost();
        var canvas = UiBuilder.Canvas();
        var group = UiBuilder.Rect(canvas.Transform, "Group");
        group.GetComponent<RectTransform>()!.Stretch();
        // The group alone blocks the button, whose own Interactable is still true. The button
        // reports the Disabled state and takes its tint, though nothing was set on it directly.
        var cg = group.AddComponent(new CanvasGroup { Interactable = false, Alpha = 0.5f });
        int clicks = 0;
        var b = UiBuilder.Button(group.Transform, "Play", () => clicks++);
        t.Step();
        Click(t, Center(b));
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, b.GetComponent<Button>()!.State);
        Assert.Equal(SelectableLooks.Default.Disabled, b.GetComponent<Image>()!.Tint);
        // Both flags must be true for a click to count. Switching the group back on is enough
        // here, until the button's own flag is cleared below.
        cg.Interactable = true;
        Click(t, Center(b));
        Assert.Equal(1, clicks);
        b.GetComponent<Button>()!.Interactable = false;
        Click(t, Center(b));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Scroll_view_scrolls_by_wheel_and_drag_within_its_content()
    {
        using var t = new TestHost();
        var canvas = UiBuilder.Canvas();
        var sv = UiBuilder.ScrollView(canvas.Transform, new Vector2(300, 216));
        var view = sv.GetComponent<ScrollView>()!;
        var items = Enumerable.Range(0, 10).Select(i => UiBuilder.Button(view.Content!.Transform, $"Row {i}")).ToArray();
        t.Steps(2);
        // 10 rows of 56 with 8 between = 632; viewport 200 high: overflow 432.
        Assert.Equal(432, view.Overflow.Y);

        t.Input.MovePointer(t.Host.Input.Letterbox.LogicalToScreen(Center(sv)));
        t.Input.Wheel(-3);
        t.Step();
        // A negative wheel value scrolls towards the end, 40 units per notch, so 3 notches give
        // 120. The next 100 notches would add 4000 but stop at the overflow of 432, and 2 notches
        // back leave 432 - 80 = 352.
        Assert.Equal(120, view.Offset.Y);
        t.Input.Wheel(-100);
        t.Step();
        Assert.Equal(432, view.Offset.Y);
        t.Input.Wheel(2);
        t.Step();
        Assert.Equal(352, view.Offset.Y);

        // Dragging the content down shows what is above; the press on a row makes no click.
        int clicks = 0;
        items[6].GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        var start = Center(sv);
        t.Input.PointerDown();
        t.Step();
        t.Input.MovePointer(t.Host.Input.Letterbox.LogicalToScreen(start + new Vector2(0, 100)));
        t.Step();
        t.Input.PointerUp();
        t.Step();
        // The content follows the pointer unit for unit: 100 down from 352 leaves 252.
        Assert.Equal(252, view.Offset.Y);
        Assert.Equal(0, clicks);
        t.Step();
        // Drawing the rows needs at least one clip rectangle, the one that cuts them to the
        // viewport.
        Assert.True(t.Backend.CountingRenderer.MaxClipDepth >= 1);
    }

    [Fact]
    public void Keyboard_moves_focus_submits_and_edits_fields()
    {
        using var t = new TestHost();
        var canvas = UiBuilder.Canvas();
        var first = UiBuilder.Button(canvas.Transform, "First");
        first.GetComponent<RectTransform>()!.Place(Vector2.Zero, new(10, 10), new(200, 50));
        var field = UiBuilder.InputField(canvas.Transform, "Room code", InputContentType.DigitsOnly, limit: 4);
        field.GetComponent<RectTransform>()!.Place(Vector2.Zero, new(10, 100), new(300, 44));
        int submitted = 0;
        first.GetComponent<Button>()!.OnClick.AddListener(() => submitted++);
        int cancels = 0;
        t.Host.Input.CancelPressed += () => cancels++;
        t.Step();

        var input = field.GetComponent<InputField>()!;
        // With nothing focused yet, Tab goes to the first button. Enter then triggers OnClick on
        // whatever holds the focus, with no pointer involved.
        t.Input.Tap(Key.Tab);
        t.Step();
        Assert.Same(first.GetComponent<Button>(), t.Host.Ui.Focused);
        t.Input.Tap(Key.Enter);
        t.Step();
        Assert.Equal(1, submitted);
        t.Input.Tap(Key.Tab);
        t.Step();
        Assert.Same(input, t.Host.Ui.Focused);

        // DigitsOnly drops the letter, then the limit of 4 cuts 1234567 to 1234.
        t.Input.Type("12a34567");
        t.Step();
        Assert.Equal("1234", input.Value);
        t.Input.Tap(Key.Backspace);
        t.Input.Tap(Key.Home);
        t.Step();
        Assert.Equal("123", input.Value); // Backspace ran before Home in key order
        // Home moved the caret to the front, so the 9 goes in before the rest. There is room for
        // it because Backspace had left three digits of the allowed four.
        t.Input.Type("9");
        t.Step();
        Assert.Equal("9123", input.Value);
        Assert.False(input.Placeholder!.Enabled);

        // Shift is held with Press and let go only after the frame, because the Tab has to be
        // handled while it is down. Together they move the focus backwards, from the field to the
        // button.
        t.Input.Press(Key.LeftShift);
        t.Input.Tap(Key.Tab);
        t.Step();
        t.Input.Release(Key.LeftShift);
        Assert.Same(first.GetComponent<Button>(), t.Host.Ui.Focused);
        t.Input.Tap(Key.Escape);
        t.Step();
        Assert.Equal(1, cancels);
    }
}
