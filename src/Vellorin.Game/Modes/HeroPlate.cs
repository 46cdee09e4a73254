using System.Globalization;
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Client;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes;

/// <summary>
/// One hero in a corner of the match screen: portrait, hero name, player name and health. It sits in the
/// interface, not over the figure, so it stays whole at every window size, camera angle and phase.
/// </summary>
public sealed class HeroPlate : Component
{
    public static readonly Vector2 Size = new(290, 66);

    public Factions faction;
    public Image? portrait;
    public Text? heroName;
    public Text? playerName;
    public Text? health;
    /// <summary>The player's name for the plate (the screen learns it with the heroes' announcement).</summary>
    public Func<string>? playerSource;

    private string portraitFor = "";

    /// <summary>The health a plate shows: never below 0 (a defeated hero reads 0).</summary>
    public static string HealthText(int hp) => Math.Max(0, hp).ToString(CultureInfo.InvariantCulture);

    protected override void Update()
    {
        var board = MatchServices.Of(this).Locator.FindBoard();
        var state = board?.ActiveState;
        HeroLogic? hero = state is null ? null : faction == Factions.Ally ? state.AllyHero : state.EnemyHero;
        // Nothing to show before the hero stands on the field (the versus banner introduces it).
        SetShown(hero is not null);
        if (hero is null) return;
        bool known = HeroesData.HasInstance && HeroesData.Instance.Contains(hero.HeroId);
        if (heroName is not null) SetFitted(heroName, known ? HeroesData.GetByHeroId(hero.HeroId).GetLocalizedName() : hero.HeroId, HeroNameSize);
        if (playerName is not null) SetFitted(playerName, playerSource?.Invoke() ?? "", PlayerNameSize);
        // The figure's count, so the plate never tells the battle's outcome before the battle has shown it.
        if (health is not null) health.Value = HealthText(ShownHealth(board) ?? hero.CurrentHp);
        if (portrait is not null && portraitFor != hero.HeroId)
        {
            portraitFor = hero.HeroId;
            portrait.Color = UnitPortraitColors.For(hero.HeroId);
            string id = hero.HeroId;
            MatchServices.Of(this).Portraits.Request(id, 1, texture =>
            {
                if (portraitFor != id || texture.IsNone || portrait is null) return;
                portrait.Texture = texture;
                portrait.Color = new ColorRgba(255, 255, 255);
            });
        }
    }

    private const float HeroNameSize = 20, PlayerNameSize = 16, NameWidth = 150, SmallestSize = 12;

    /// <summary>
    /// Long names ("The Peaceful Golem", French names, long nicknames) shrink to their box instead of running
    /// over the health beside them; measured only when the text changes.
    /// </summary>
    private void SetFitted(Text text, string value, float size)
    {
        if (text.Value == value) return;
        text.Value = value;
        text.FontSize = FittedSize(value, size, NameWidth, Host.Backend.Renderer.MeasureText);
    }

    /// <summary>The largest size up to <paramref name="size"/> at which <paramref name="value"/> fits <paramref name="width"/>.</summary>
    public static float FittedSize(string value, float size, float width, Func<string, float, Vector2> measure)
    {
        float w = measure(value, size).X;
        if (w <= width) return size;
        float fitted = MathF.Floor(size * width / w);
        while (fitted > SmallestSize && measure(value, fitted).X > width) fitted--;
        return Math.Max(SmallestSize, fitted);
    }

    private int? ShownHealth(IMatchBoard? board)
    {
        var visuals = (board as Component)?.GetComponent<Presentation.Visuals.BoardVisuals>();
        if (visuals is null) return null;
        try { return visuals.GetHeroTile(faction).Hero?.ShownHealth; }
        catch (InvalidOperationException) { return null; }
    }

    private bool? shown;

    private void SetShown(bool on)
    {
        if (shown == on) return;
        shown = on;
        if (GetComponent<Image>() is { } frame) frame.Enabled = on;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.SetActive(on);
    }

    /// <summary>A plate in the top corner of its side: the ally's at the left, the enemy's at the right.</summary>
    public static HeroPlate Build(Transform parent, Factions faction, ColorRgba factionColor, Vector2 position, Func<string>? playerSource)
    {
        bool left = faction == Factions.Ally;
        var anchor = new Vector2(left ? 0f : 1f, 0f);
        var panel = UiBuilder.Panel(parent, new ColorRgba(24, 28, 42, 225), left ? "Ally Hero Plate" : "Enemy Hero Plate", 10);
        panel.GetComponent<RectTransform>()!.Place(anchor, position, Size, anchor);
        var frame = panel.GetComponent<Image>()!;
        frame.OutlineColor = factionColor;
        frame.OutlineThickness = 3;
        frame.RaycastTarget = false;
        var plate = panel.AddComponent(new HeroPlate { faction = faction, playerSource = playerSource });
        var pic = UiBuilder.Panel(panel.Transform, UnitPortraitColors.For(""), "Portrait", 6);
        pic.GetComponent<RectTransform>()!.Place(new Vector2(left ? 0f : 1f, 0.5f), new Vector2(left ? 6 : -6, 0), new Vector2(64, 56), new Vector2(left ? 0f : 1f, 0.5f));
        plate.portrait = pic.GetComponent<Image>();
        plate.portrait!.RaycastTarget = false;
        var align = left ? TextAlignment.Left : TextAlignment.Right;
        float textX = left ? 78 : -78;
        plate.heroName = Label(panel.Transform, 20, align, "Hero Name", new Vector2(left ? 0f : 1f, 0f), new Vector2(textX, 6), new Vector2(150, 28));
        plate.heroName.Wrap = false;
        plate.playerName = Label(panel.Transform, 16, align, "Player Name", new Vector2(left ? 0f : 1f, 0f), new Vector2(textX, 36), new Vector2(150, 22));
        plate.playerName.Wrap = false;
        plate.playerName.Color = new ColorRgba(180, 186, 200);
        plate.health = Label(panel.Transform, 34, TextAlignment.Center, "Health", new Vector2(left ? 1f : 0f, 0.5f), new Vector2(left ? -8 : 8, 0), new Vector2(54, 50));
        return plate;
    }

    private static Text Label(Transform parent, float size, TextAlignment align, string name, Vector2 anchor, Vector2 position, Vector2 box)
    {
        var obj = UiBuilder.Label(parent, "", size, align, name);
        obj.GetComponent<RectTransform>()!.Place(anchor, position, box, anchor);
        return obj.GetComponent<Text>()!;
    }
}
