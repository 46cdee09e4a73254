/*
 * Runs a timed banner from a single clock, the field shown. Show fills the texts and colours,
 * resets the clock, activates the banner and waits until the pop-in is over. Meanwhile Update
 * advances the clock each frame, slides the banner through Place and switches it off at the end.
 * Build creates the widgets and links them to the component. A second Show during the display
 * restarts the same banner with new contents.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Presentation;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Presentation.Powers;

/// <summary>
/// The banner shown when a hero's power fires: the hero, the power's mark and tier, its name and what it
/// does. It slides in from its side (allies from the left, enemies from the right), stays a moment and leaves
/// by itself; the animation that showed it goes on once it has popped in.
/// </summary>
public sealed class HeroPowerTriggerHud : Component
{
    public float popInAnimDuration = 0.35f;
    /// <summary>
    /// Counted from the start of the display, not from the end of the pop-in: with these values the
    /// banner slides in until 0.35, rests until 2.2 and is gone at 2.5.
    /// </summary>
    public float popOutDelay = 2.2f;
    public float popOutAnimDuration = 0.3f;
    public RectTransform? banner;
    public Image? bannerImage;
    public Image? portrait;
    public Text? portraitLetter;
    public Image? powerIcon;
    public Text? tierText;
    public Text? nameText;
    public Text? heroText;
    public Text? descriptionText;

    /// <summary>
    /// Display time so far in seconds, multiplied by the animation speed.
    /// </summary>
    private float shown;
    private bool fromLeft = true;
    private ActionAnims? anims;

    public bool IsShown => banner is not null && banner.SceneObject.ActiveSelf;
    public string ShownPowerName => nameText?.Value ?? "";

    protected override void Start()
    {
        // Only the banner panel is switched off; in Build the component sits on the root above it,
        // which this leaves active.
        banner?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Turns the number of picks into an index: with three descriptions, 1 pick gives 0 and 5 picks
    /// give 2. Zero picks give 0 as well, and so does a count of 0, where the inner Max keeps the
    /// upper bound from falling below the lower one, which Math.Clamp would reject with an
    /// exception.
    /// </summary>
    public static int DescriptionIndex(int picks, int count) => Math.Clamp(picks - 1, 0, Math.Max(0, count - 1));

    public IEnumerator Show(HeroLogic caster, HeroPower power, ActionAnims anims)
    {
        this.anims = anims;
        fromLeft = caster.faction != Factions.Enemy;
        var color = PresentationLook.FactionColor(caster.faction);
        // The player reads the hero's localized name, never its data id.
        string heroName = HeroesData.HasInstance && HeroesData.Instance.Contains(caster.HeroId) ? HeroesData.GetByHeroId(caster.HeroId).GetLocalizedName() : "";
        if (bannerImage is not null) bannerImage.OutlineColor = color;
        if (portrait is not null) portrait.Color = color;
        // heroName is empty when the hero's data is missing, and slicing it would then throw,
        // hence the question mark.
        if (portraitLetter is not null) portraitLetter.Value = heroName.Length > 0 ? heroName[..1] : "?";
        if (powerIcon is not null) powerIcon.Color = TierColor(power.tier);
        if (tierText is not null) tierText.Value = TierMark(power.tier);
        if (nameText is not null) nameText.Value = Client.MatchTexts.PowerName(power);
        if (heroText is not null) heroText.Value = heroName;
        // The number of steps comes from the description arguments when there are any, and
        // otherwise from the descriptions themselves.
        if (descriptionText is not null)
            descriptionText.Value = power.GetLocalizedDescText(DescriptionIndex(caster.GetHeroPowerPicks(power.id), power.descriptionArguments.Count > 0 ? power.descriptionArguments.Count : power.descriptions.Count));
        shown = 0f;
        banner?.SceneObject.SetActive(true);
        // Sets the off-screen start at once instead of leaving the banner where the last display
        // put it until Update runs.
        Place(1f);
        // Update moves shown forward, and only while the banner is set and active; this wait
        // depends on it.
        yield return Wait.Until(() => shown >= popInAnimDuration);
    }

    protected override void Update()
    {
        if (banner is null || !banner.SceneObject.ActiveSelf) return;
        // The banner keeps time at the animation speed of the moment, which the viewer may change while it is up.
        shown += Time.DeltaTime * (anims?.SpeedFactor ?? 1f);
        float t = shown;
        // Halfway through the pop-in, at 0.175, this gives Place(0.5), which squares it to 0.25
        // and so sits 237.5 units out.
        if (t < popInAnimDuration) Place(1f - t / popInAnimDuration);
        else if (t < popOutDelay) Place(0f);
        else if (t < popOutDelay + popOutAnimDuration) Place((t - popOutDelay) / popOutAnimDuration);
        else banner.SceneObject.SetActive(false);
    }

    /// <summary>0 = in place, 1 = off screen on its side.</summary>
    private void Place(float hidden)
    {
        if (banner is null) return;
        // It comes to rest at the top centre, clear of both heroes' health, sliding in from its side.
        float eased = hidden * hidden;
        float x = fromLeft ? -eased * 950f : eased * 950f;
        banner.AnchorMin = banner.AnchorMax = banner.Pivot = new Vector2(0.5f, 0f);
        banner.AnchoredPosition = new Vector2(x, 78f);
    }

    private static string TierMark(int tier) => new string('I', Math.Clamp(tier, 1, 3));

    private static ColorRgba TierColor(int tier) => tier switch
    {
        <= 1 => new ColorRgba(150, 200, 120),
        2 => new ColorRgba(120, 170, 255),
        _ => new ColorRgba(230, 120, 255),
    };

    /// <summary>Builds the banner under a canvas.</summary>
    public static HeroPowerTriggerHud Build(Transform canvas)
    {
        var root = UiBuilder.Rect(canvas, "Hero power banner");
        root.GetComponent<RectTransform>()!.Stretch();
        var panel = UiBuilder.Panel(root.Transform, new ColorRgba(24, 26, 40, 240), "Banner", 12);
        var rect = panel.GetComponent<RectTransform>()!;
        rect.SizeDelta = new Vector2(540, 128);
        var image = panel.GetComponent<Image>()!;
        image.OutlineThickness = 4;
        var portrait = UiBuilder.Panel(panel.Transform, PresentationLook.AllyColor, "Portrait", 44);
        portrait.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(88, 88), new Vector2(0, 0.5f));
        var letter = UiBuilder.Label(portrait.Transform, "?", 54, TextAlignment.Center, "Letter");
        letter.GetComponent<RectTransform>()!.Stretch();
        var icon = UiBuilder.Panel(panel.Transform, PresentationLook.Gold, "Power icon", 6);
        icon.GetComponent<RectTransform>()!.Place(new Vector2(0, 0), new Vector2(80, 8), new Vector2(36, 36), new Vector2(0, 0));
        icon.GetComponent<Image>()!.OutlineColor = ColorRgba.White;
        icon.GetComponent<Image>()!.OutlineThickness = 2;
        var tier = UiBuilder.Label(icon.Transform, "I", 20, TextAlignment.Center, "Tier");
        tier.GetComponent<RectTransform>()!.Stretch();
        tier.GetComponent<Text>()!.Color = UiBuilder.DarkText;
        var name = UiBuilder.Label(panel.Transform, "", 28, TextAlignment.TopLeft, "Name");
        // The 124 here and on the two labels below keeps the text clear of the portrait, whose
        // right edge is at 16 + 88 = 104.
        name.GetComponent<RectTransform>()!.Stretch(124, 10, 12, 80);
        name.GetComponent<Text>()!.Color = PresentationLook.Gold;
        var hero = UiBuilder.Label(panel.Transform, "", 18, TextAlignment.BottomRight, "Hero");
        hero.GetComponent<RectTransform>()!.Stretch(124, 96, 16, 6);
        hero.GetComponent<Text>()!.Color = new ColorRgba(200, 200, 215);
        var desc = UiBuilder.Label(panel.Transform, "", 19, TextAlignment.TopLeft, "Description");
        desc.GetComponent<RectTransform>()!.Stretch(124, 48, 14, 26);
        return root.AddComponent(new HeroPowerTriggerHud
        {
            banner = rect,
            bannerImage = image,
            portrait = portrait.GetComponent<Image>(),
            portraitLetter = letter.GetComponent<Text>(),
            powerIcon = icon.GetComponent<Image>(),
            tierText = tier.GetComponent<Text>(),
            nameText = name.GetComponent<Text>(),
            heroText = hero.GetComponent<Text>(),
            descriptionText = desc.GetComponent<Text>(),
        });
    }
}
