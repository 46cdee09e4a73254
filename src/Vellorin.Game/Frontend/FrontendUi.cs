using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.L10n;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Frontend;

/// <summary>The shared look of the front-end screens: backdrop, title, framed panels and button columns.</summary>
public static class FrontendUi
{
    public static readonly ColorRgba Backdrop = new(22, 26, 40);
    public static readonly ColorRgba Band = new(34, 40, 62);
    public static readonly ColorRgba Accent = new(230, 170, 60);
    public static readonly ColorRgba PanelColor = new(36, 42, 64, 240);
    public static readonly ColorRgba Selected = new(200, 140, 50);
    public static readonly ColorRgba Muted = new(170, 176, 196);

    public static string Text(string table, string key, params object?[] args) => Localization.GetString(table, key, args);

    /// <summary>
    /// A canvas with the backdrop and a title band; returns the canvas. Screens are laid out for the full
    /// 1280×720 canvas, so they keep that size at larger interface sizes; a screen whose layout still fits
    /// the smaller canvas lifts <see cref="Canvas.MaxScale"/> (<see cref="FollowInterfaceScale"/>).
    /// </summary>
    public static SceneObject Screen(string title, string? subtitle = null)
    {
        SceneObject canvas = UiBuilder.Canvas("UI");
        canvas.GetComponent<Canvas>()!.MaxScale = 1f;
        UiBuilder.Panel(canvas.Transform, Backdrop, "Backdrop").GetComponent<RectTransform>()!.Stretch();
        var band = UiBuilder.Panel(canvas.Transform, Band, "Title Band");
        band.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(1280, 110));
        var stripe = UiBuilder.Panel(canvas.Transform, Accent, "Title Stripe");
        stripe.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(1280, 4));
        Label(canvas.Transform, title, 46, new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(1200, 60), name: "Title");
        if (subtitle is not null) Label(canvas.Transform, subtitle, 20, new Vector2(0.5f, 0f), new Vector2(0, 74), new Vector2(1200, 30), Muted, "Subtitle");
        return canvas;
    }

    /// <summary>Lets a screen that fits the smaller canvas grow with the interface size.</summary>
    public static void FollowInterfaceScale(SceneObject canvas) => canvas.GetComponent<Canvas>()!.MaxScale = float.MaxValue;

    public static Text Label(Transform parent, string text, float size, Vector2 anchor, Vector2 position, Vector2 box, ColorRgba? color = null, string name = "Label", TextAlignment alignment = TextAlignment.Center)
    {
        SceneObject obj = UiBuilder.Label(parent, text, size, alignment, name);
        obj.GetComponent<RectTransform>()!.Place(anchor, position, box);
        var label = obj.GetComponent<Text>()!;
        if (color is { } c) label.Color = c;
        return label;
    }

    public static Button Button(Transform parent, string text, System.Action onClick, Vector2 anchor, Vector2 position, Vector2? size = null, string? name = null, float fontSize = 26)
    {
        SceneObject obj = UiBuilder.Button(parent, text, onClick, fontSize, name);
        obj.GetComponent<RectTransform>()!.Place(anchor, position, size ?? new Vector2(320, 60));
        return obj.GetComponent<Button>()!;
    }

    public static SceneObject Panel(Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string name, ColorRgba? color = null)
    {
        SceneObject panel = UiBuilder.Panel(parent, color ?? PanelColor, name, 10);
        panel.GetComponent<RectTransform>()!.Place(anchor, position, size);
        return panel;
    }
}
