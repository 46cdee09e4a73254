/*
 * Fills a new canvas with three areas: a side panel of widgets, a scrolling list and a grid of
 * cards. Layout groups position the children of the side panel, the icon row and the grid, so
 * those children are given sizes but no positions. The callbacks write to one status label, which
 * makes it the visible trace of what the pointer did. Pulse, attached to the Play button, runs its
 * own endless routine and shares no state with the rest.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine.Animation;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
namespace Vellorin.EngineSample;

using Text = Vellorin.Engine.Ui.Text;

/// <summary>
/// An interface panel with one of every widget, laid out by the layout groups: the engine's own check that
/// they draw, lay out and answer the pointer together. The sample scene puts it over the 3D board.
/// </summary>
public static class WidgetSample
{
    public const string SceneName = "EngineSample";

    /// <summary>Builds the widgets on a new canvas and returns the canvas object.</summary>
    public static SceneObject Build(EngineHost host)
    {
        // UiBuilder.Canvas takes no host, so the host has to be made current before the first
        // builder call.
        host.MakeCurrent();
        var canvas = UiBuilder.Canvas("Sample UI", sortOrder: 10);

        var side = UiBuilder.Panel(canvas.Transform, UiBuilder.PanelColor, "Side Panel", 12);
        side.GetComponent<RectTransform>()!.Place(new Vector2(0, 0), new Vector2(20, 20), new Vector2(340, 680));
        side.GetComponent<Image>()!.OutlineThickness = 2;
        side.GetComponent<Image>()!.OutlineColor = new ColorRgba(120, 140, 200);
        side.AddComponent(new VerticalLayoutGroup { Padding = Padding.All(14), Spacing = 10, ControlChildWidth = true });

        var status = UiBuilder.Label(side.Transform, "Widgets", 28, TextAlignment.Left, "Status");
        status.GetComponent<RectTransform>()!.SizeDelta = new Vector2(300, 36);
        // The listeners below capture this label, so it must be fetched before they are created.
        var statusText = status.GetComponent<Text>()!;

        var play = UiBuilder.Button(side.Transform, "Play", () => statusText.Value = "Play clicked");
        play.AddComponent<Pulse>();
        var disabled = UiBuilder.Button(side.Transform, "Disabled");
        disabled.GetComponent<Button>()!.Interactable = false;

        var toggle = UiBuilder.Toggle(side.Transform, "Auto end turn");
        toggle.GetComponent<Toggle>()!.OnValueChanged.AddListener(on => statusText.Value = on ? "Auto on" : "Auto off");

        var slider = UiBuilder.Slider(side.Transform, 0, 100, 60);
        slider.GetComponent<Slider>()!.WholeNumbers = true;
        slider.GetComponent<Slider>()!.OnValueChanged.AddListener(v => statusText.Value = $"Volume {v:0}");

        var dropdown = UiBuilder.Dropdown(side.Transform, ["English", "Français"]);
        dropdown.GetComponent<Dropdown>()!.OnValueChanged.AddListener(i => statusText.Value = $"Language {i}");

        UiBuilder.InputField(side.Transform, "Nickname", InputContentType.Standard, limit: 16);
        UiBuilder.InputField(side.Transform, "Room code (digits)", InputContentType.DigitsOnly, limit: 4);

        var row = UiBuilder.Rect(side.Transform, "Icons");
        row.GetComponent<RectTransform>()!.SizeDelta = new Vector2(300, 44);
        // Five icons of 44 with four gaps of 8 take 252, which fits the row's 300.
        row.AddComponent(new HorizontalLayoutGroup { Spacing = 8, ChildAlignment = TextAlignment.Center });
        ColorRgba[] colours = [new(230, 90, 80), new(240, 190, 70), new(90, 190, 110), new(80, 150, 230), new(170, 110, 220)];
        foreach (var c in colours)
        {
            var icon = UiBuilder.Panel(row.Transform, c, "Icon", 22);
            icon.GetComponent<RectTransform>()!.SizeDelta = new Vector2(44, 44);
        }

        var faded = UiBuilder.Panel(side.Transform, new ColorRgba(60, 60, 80), "Faded Group", 6);
        faded.GetComponent<RectTransform>()!.SizeDelta = new Vector2(300, 50);
        // The group's alpha and interactability apply to the panel and the label inside it
        // together.
        faded.AddComponent(new CanvasGroup { Alpha = 0.45f, Interactable = false });
        UiBuilder.Label(faded.Transform, "Group at 45%, not interactable", 18).GetComponent<RectTransform>()!.Stretch();

        var scroll = UiBuilder.ScrollView(canvas.Transform, new Vector2(300, 300));
        scroll.GetComponent<RectTransform>()!.Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(300, 300));
        var content = scroll.GetComponent<ScrollView>()!.Content!;
        for (int i = 1; i <= 12; i++)
        {
            // A for loop has one variable for all its passes, so a callback capturing i would read
            // its final value and each button would report Unit 13. The copy gives each callback
            // its own number.
            int n = i;
            var item = UiBuilder.Button(content.Transform, $"Unit {i}", () => statusText.Value = $"Unit {n}", 20);
            // Twelve items of height 44 need at least 528, more than the view's 300, so there is
            // something to scroll.
            item.GetComponent<RectTransform>()!.SizeDelta = new Vector2(260, 44);
        }

        var grid = UiBuilder.Panel(canvas.Transform, UiBuilder.PanelColor, "Hand", 10);
        grid.GetComponent<RectTransform>()!.Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(300, 200));
        // Inside the padding 280 of the width is left, exactly four cells of 64 with three gaps of
        // 8. Six cards therefore take two rows, which need 84 × 2 + 8 + 20 = 196 of the height of
        // 200.
        grid.AddComponent(new GridLayoutGroup { CellSize = new Vector2(64, 84), CellSpacing = new Vector2(8, 8), Padding = Padding.All(10) });
        for (int i = 0; i < 6; i++)
        {
            var card = UiBuilder.Panel(grid.Transform, new ColorRgba(210, 200, 170), $"Card {i}", 6);
            card.GetComponent<Image>()!.OutlineThickness = 2;
            UiBuilder.Label(card.Transform, $"{i + 1}", 26).GetComponent<RectTransform>()!.Stretch();
            // Reaches the label just added, so this must follow the call that creates it.
            card.GetComponentInChildren<Text>()!.Color = UiBuilder.DarkText;
        }
        return canvas;
    }

    /// <summary>Grows and shrinks its object forever: a routine yielding tweens.</summary>
    private sealed class Pulse : Component
    {
        protected override void Start() => StartRoutine(Loop());

        /// <summary>
        /// One cycle takes 1.4 seconds: 0.4 growing to 106%, 0.4 shrinking back and a 0.6 pause.
        /// The loop has no exit of its own.
        /// </summary>
        private IEnumerator Loop()
        {
            var pause = Wait.Seconds(0.6f);
            while (true)
            {
                yield return Tween.Scale(Time, Transform, new Vector3(1.06f, 1.06f, 1f), 0.4f, Ease.InOutSine);
                yield return Tween.Scale(Time, Transform, Vector3.One, 0.4f, Ease.InOutSine);
                yield return pause;
            }
        }
    }
}
