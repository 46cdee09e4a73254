using System.Globalization;
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Frontend;

/// <summary>The big card of one hero power: name, picture, description, tier and how many times it can be picked.</summary>
public sealed class HeroPowerCard : Component
{
    public Text? heroPowerName;
    public Image? heroPowerIcon;
    public Text? heroPowerDescription;
    public Text? heroPowerTier;
    public Text? heroPowerUsage;

    protected override bool WantsUpdate => false;

    public void Show(HeroPower power)
    {
        if (heroPowerName is not null) heroPowerName.Value = Names.Of(power);
        if (heroPowerIcon is not null) heroPowerIcon.Color = TierColor(power.tier);
        if (heroPowerDescription is not null) heroPowerDescription.Value = Description(power);
        if (heroPowerTier is not null) heroPowerTier.Value = FrontendUi.Text("Solo", "Tier", power.tier.ToString(CultureInfo.InvariantCulture));
        if (heroPowerUsage is not null) heroPowerUsage.Value = FrontendUi.Text("Cards", "Uses", Usage(power.maxNumberOfPicks));
        SceneObject.SetActive(true);
    }

    /// <summary>What the power does, worded as the match's power panel words it for a first pick.</summary>
    public static string Description(HeroPower power) => Client.HeroPowerInfoHud.Description(power, 0, awakeningInProgress: true);

    /// <summary>How many times a power can be picked; no limit at 0 or below.</summary>
    public static string Usage(int maxNumberOfPicks) => maxNumberOfPicks <= 0 ? "∞" : maxNumberOfPicks.ToString(CultureInfo.InvariantCulture);

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>The powers have no pictures of their own: a colour per tier stands in.</summary>
    public static ColorRgba TierColor(int tier) => tier switch
    {
        1 => new ColorRgba(120, 190, 120),
        2 => new ColorRgba(90, 150, 230),
        3 => new ColorRgba(210, 120, 220),
        _ => new ColorRgba(160, 160, 170),
    };

    public static HeroPowerCard Build(Transform parent, Vector2 position, Vector2 size)
    {
        var obj = UiBuilder.Panel(parent, new ColorRgba(48, 56, 84), "Hero Power Card", 10);
        obj.GetComponent<RectTransform>()!.Place(Vector2.Zero, position, size);
        var card = obj.AddComponent<HeroPowerCard>();
        var icon = UiBuilder.Panel(obj.Transform, ColorRgba.White, "Icon", 28);
        icon.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(14, 14), new Vector2(56, 56));
        card.heroPowerIcon = icon.GetComponent<Image>();
        float w = size.X;
        card.heroPowerName = FrontendUi.Label(obj.Transform, "", 26, Vector2.Zero, new Vector2(84, 10), new Vector2(w - 340, 34), FrontendUi.Accent, "Power Name", TextAlignment.Left);
        card.heroPowerTier = FrontendUi.Label(obj.Transform, "", 20, Vector2.Zero, new Vector2(84, 44), new Vector2(160, 26), null, "Tier", TextAlignment.Left);
        card.heroPowerUsage = FrontendUi.Label(obj.Transform, "", 20, new Vector2(1f, 0f), new Vector2(-64, 12), new Vector2(190, 28), null, "Usage", TextAlignment.Right);
        card.heroPowerDescription = FrontendUi.Label(obj.Transform, "", 18, Vector2.Zero, new Vector2(14, 80), new Vector2(w - 28, size.Y - 90), FrontendUi.Muted, "Description", TextAlignment.TopLeft);
        return card;
    }
}
