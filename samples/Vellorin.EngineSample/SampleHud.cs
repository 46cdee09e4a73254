/*
 * Draws the interface as a render pass that is registered only while the component is enabled.
 * Awake builds one inactive figure per card, and the first Render call turns these into textures,
 * since that step needs a renderer; later frames reuse them until OnDestroy releases them. The
 * cards, the figures and the portraits are matched by index alone, so all three must keep the same
 * order.
 */
using System.Globalization;
using System.Numerics;
using Vellorin.Engine.Audio;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;

namespace Vellorin.EngineSample;

/// <summary>
/// The sample's interface, drawn straight through the renderer: a title, the turn banner, the audio clock,
/// and a hand of cards whose portraits are rendered from the figures into textures once.
/// </summary>
public sealed class SampleHud : Component, IRenderPass
{
    private static readonly ColorRgba Panel = new(14, 18, 30, 214);
    private static readonly ColorRgba Gold = new(232, 190, 96);
    private static readonly ColorRgba Soft = new(206, 212, 228);

    private readonly (FigureKind Kind, string Name, int Level)[] cards =
    [
        (FigureKind.Knight, "Chevalier", 2), (FigureKind.Archer, "Archère", 1), (FigureKind.Mage, "Mage", 1), (FigureKind.Golem, "Golem", 3),
    ];
    private TextureHandle[]? portraits;
    private SceneObject? models;

    public int Order => RenderOrder.Canvas + 10;

    /// <summary>
    /// All the work happens in Render, so there is nothing to do in a per-frame update.
    /// </summary>
    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        // Portrait models stay inactive: the world pass skips them; the portrait pass draws them by hand.
        models = new SceneObject("Portrait Models", Host);
        models.SetActive(false);
        // Built in card order, because RenderPortraits takes child i as the model for card i.
        foreach (var (kind, _, _) in cards) FigureBuilder.Build(Host, kind, FigureBuilder.AllyColor, models.Transform);
    }

    protected override void OnEnable() => Host.AddRenderPass(this);

    protected override void OnDisable() => Host.RemoveRenderPass(this);

    protected override void OnDestroy()
    {
        // Still null if the component is destroyed before its first Render.
        if (portraits == null) return;
        foreach (var p in portraits) Host.Backend.Renderer.ReleaseTexture(p);
    }

    public void Render(IRenderer renderer)
    {
        // Done before BeginCanvas so that the portraits' 3D passes do not run inside the open
        // canvas. Later changes to the models do not reach the textures.
        portraits ??= RenderPortraits(renderer);
        renderer.BeginCanvas(Camera.DefaultLogicalSize);

        // The widget sample holds both sides of the screen; this interface keeps to the middle column.
        var title = new RectF(376, 12, 568, 108);
        renderer.DrawRect(title, Panel, 16);
        renderer.DrawRectOutline(title, Gold, 2, 16);
        renderer.DrawText("Vellorin", new Vector2(396, 16), 44, Gold);
        const string turn = "Tour 1 · Recrutement";
        var turnSize = renderer.MeasureText(turn, 24);
        // Right-aligned by measured width: the text ends at 376 + 568 − 20 = 924 whatever its
        // length.
        renderer.DrawText(turn, new Vector2(title.X + title.Width - 20 - turnSize.X, 30), 24, ColorRgba.White);
        renderer.DrawText("Scène d'essai : lumière, particules, son — survolez une case", new Vector2(398, 68), 17, Soft);
        var audio = AudioSystem.Instance;
        string clock = audio == null ? "—" : audio.Clock.Time.ToString("0.0", CultureInfo.GetCultureInfo("fr-FR")) + " s";
        // The pattern also fails when there is no audio system, so null and inaudible share the
        // muted text.
        string state = audio is { IsAudible: true } ? "« Thème » en boucle" : "son muet (aucun périphérique)";
        renderer.DrawText("Horloge audio " + clock + " · " + state + " · F11 plein écran", new Vector2(398, 92), 14, new ColorRgba(160, 170, 190));

        const float cardW = 118, cardH = 162, gap = 14;
        // Centres the row on x 660, the middle of the title panel (376 + 568 / 2). Four cards take
        // 4 × 118 + 3 × 14 = 514, so the first starts at 403.
        float x0 = 660 - (cards.Length * cardW + (cards.Length - 1) * gap) / 2f;
        for (int i = 0; i < cards.Length; i++)
        {
            var card = new RectF(x0 + i * (cardW + gap), 720 - cardH - 12, cardW, cardH);
            renderer.DrawRect(card, new ColorRgba(24, 34, 60, 232), 12);
            renderer.DrawRect(new RectF(card.X + 8, card.Y + 8, cardW - 16, cardW - 16), new ColorRgba(54, 76, 120), 8);
            renderer.DrawTexture(portraits[i], new RectF(card.X + 8, card.Y + 8, cardW - 16, cardW - 16), ColorRgba.White);
            renderer.DrawRectOutline(card, i == 0 ? Gold : new ColorRgba(90, 130, 200), i == 0 ? 3 : 2, 12);
            var (_, name, level) = cards[i];
            var size = renderer.MeasureText(name, 18);
            renderer.DrawText(name, new Vector2(card.X + (cardW - size.X) / 2, card.Y + cardW - 6), 18, ColorRgba.White);
            // Level must lie between 0 and 3, as a negative repeat count throws; level 2 gives two
            // filled stars and one hollow.
            string stars = new string('★', level) + new string('☆', 3 - level);
            var starSize = renderer.MeasureText(stars, 16);
            renderer.DrawText(stars, new Vector2(card.X + (cardW - starSize.X) / 2, card.Y + cardW + 16), 16, Gold);
        }

        renderer.EndCanvas();
    }

    private TextureHandle[] RenderPortraits(IRenderer renderer)
    {
        var result = new TextureHandle[cards.Length];
        var figures = models!.Transform.Children;
        // The eye is on the −Z side because the figures face −Z.
        var camera = new CameraState(new Vector3(0, 0.62f, -1.25f), new Vector3(0, 0.4f, 0), Vector3.UnitY, 36f, ColorRgba.Transparent);
        var light = new LightingState(Vector3.Normalize(new Vector3(0.4f, -0.7f, 0.6f)), new ColorRgba(255, 240, 220), 1.1f, new ColorRgba(130, 150, 200), 0.6f);
        var renderers = new List<MeshRenderer>();
        for (int i = 0; i < cards.Length; i++)
        {
            var root = figures[i];
            // Multiplying a part's world matrix by this inverse leaves its placement relative to
            // the figure's root, so the portrait does not depend on where the models stand. The
            // pose then turns the figure about its own origin, by roughly 26 degrees.
            Matrix4x4.Invert(root.WorldMatrix, out var toRoot);
            // Turned a little so the silhouette reads.
            var pose = Matrix4x4.CreateRotationY(0.45f);
            renderers.Clear();
            // The models are inactive, so without includeInactive no mesh would be collected and
            // the portraits would be empty.
            root.SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
            // The callback reads the list shared by all the cards, so it has to run before the
            // next iteration clears it.
            result[i] = renderer.RenderToTexture(256, 256, r =>
            {
                // Zero alpha lets the card's blue panel show around the figure.
                r.Clear(new ColorRgba(0, 0, 0, 0));
                r.Begin3D(camera, light);
                foreach (var mr in renderers)
                {
                    if (mr.Mesh == null || mr.Material == null) continue;
                    r.DrawMesh(mr.Mesh, mr.Material.ToState(0), mr.Transform.WorldMatrix * toRoot * pose);
                }
                r.End3D();
            });
        }
        return result;
    }
}
