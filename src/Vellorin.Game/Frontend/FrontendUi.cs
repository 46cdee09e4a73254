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
    /// <remarks>Without <paramref name="backdrop"/> the 3D world shows through (screens that show a figure).</remarks>
    public static SceneObject Screen(string title, string? subtitle = null, bool backdrop = true)
    {
        SceneObject canvas = UiBuilder.Canvas("UI");
        canvas.GetComponent<Canvas>()!.MaxScale = 1f;
        if (backdrop) UiBuilder.Panel(canvas.Transform, Backdrop, "Backdrop").GetComponent<RectTransform>()!.Stretch();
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

    /// <summary>The hover text of a widget whose meaning its face does not say.</summary>
    public static void Tip(SceneObject widget, Func<string?> text)
    {
        if (widget.GetComponent<Selectable>() is not null) widget.AddComponent(new ButtonTooltip { text = text });
        else widget.AddComponent(new Client.HoverTooltip { text = text });
    }

    /// <summary>The screen's one tooltip box; built last so it draws over everything else.</summary>
    public static void AddTooltipBox(Transform canvas)
    {
        var holder = UiBuilder.Rect(canvas, "Tooltip");
        holder.GetComponent<RectTransform>()!.Stretch();
        var content = UiBuilder.Panel(holder.Transform, new ColorRgba(12, 14, 22, 240), "Tooltip Box", 8);
        content.GetComponent<RectTransform>()!.Place(Vector2.Zero, Vector2.Zero, new Vector2(360, 92));
        content.GetComponent<Image>()!.RaycastTarget = false;
        var text = UiBuilder.Label(content.Transform, "", 17, TextAlignment.Left);
        text.GetComponent<RectTransform>()!.Stretch(10, 4, 10, 4);
        holder.AddComponent(new Client.TooltipPanel { content = content, text = text.GetComponent<Text>() });
    }

    /// <summary>
    /// A camera and lights for a screen that shows a figure over the backdrop colour; the figure stands at the
    /// origin and the camera looks at it slightly from above.
    /// </summary>
    public static void FigureStage(EngineHost host, float distance = 3.2f, float height = 1.1f, Vector3? lookAt = null)
    {
        host.ClearColor = Backdrop;
        var camera = new SceneObject("Main Camera", host) { Tag = Engine.Rendering.CameraComponent.MainCameraTag };
        camera.Transform.LocalPosition = new Vector3(0f, height, -distance);
        camera.Transform.LookAt(lookAt ?? new Vector3(0f, 0.45f, 0f));
        camera.AddComponent(new Engine.Rendering.CameraComponent { FieldOfViewDegrees = 34f, Background = Backdrop });
        var sun = new SceneObject("Sun", host) { Tag = "Sun" };
        sun.Transform.LookAt(new Vector3(-0.4f, -1f, 0.6f));
        sun.AddComponent(new Engine.Rendering.Light { Kind = Engine.Rendering.LightKind.Directional, Color = new ColorRgba(255, 240, 220), Intensity = 1.1f });
        new SceneObject("Sky", host).AddComponent(new Engine.Rendering.Light { Kind = Engine.Rendering.LightKind.Ambient, Color = new ColorRgba(130, 150, 200), Intensity = 0.65f });
    }

    /// <summary>
    /// Puts a unit's portrait on a picture once the scene's portrait renderer has it; until then (or on a screen
    /// without portraits) the picture keeps the unit's colour.
    /// </summary>
    public static void ShowPortrait(Component owner, Image picture, string unitId, int level)
    {
        picture.Texture = TextureHandle.None;
        picture.Color = Client.UnitPortraitColors.For(unitId);
        var asked = new PortraitAsk(unitId, level);
        LastAsk.AddOrUpdate(picture, asked);
        Client.MatchServices.Of(owner).Portraits.Request(unitId, level, texture =>
        {
            // A later request for another unit may have been made since.
            if (texture.IsNone || picture.IsDestroyed || !LastAsk.TryGetValue(picture, out var last) || !ReferenceEquals(last, asked)) return;
            picture.Texture = texture;
            picture.Color = ColorRgba.White;
        });
    }

    private sealed record PortraitAsk(string UnitId, int Level);

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Image, PortraitAsk> LastAsk = [];

    /// <summary>Gives a front-end scene the card portraits rendered from the unit figures.</summary>
    public static void UsePortraits(Scene scene)
    {
        var portraits = new SceneObject("Portraits", scene.Host).AddComponent<Client.PortraitRenderer>();
        new Client.MatchServices(new Client.EngineMatchSounds(scene.Host), portraits, Client.MatchBoardLocator.Tagged).HandTo(scene);
    }
}
