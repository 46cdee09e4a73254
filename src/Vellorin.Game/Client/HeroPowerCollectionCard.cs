/*
 * Presents one hero power as a compact card. Build creates the panel with its labels and icon,
 * wires them to a new component and leaves the texts empty; Show then fills them from a power and
 * can be called again to reuse the card. The texts come from MatchTexts and HeroPowerPicking, the
 * icon is only a colour derived from the power's id, and the tier goes through a
 * HeroPowerTierDisplay that Build gives a single star.
 */
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;

namespace Vellorin.Game.Client;

/// <summary>
/// A hero power as the hero panel lists it: name, tier, the description of a first pick and how often it can
/// be picked ("∞" without a limit).
/// </summary>
public sealed class HeroPowerCollectionCard : Component
{
    public Text? nameText;
    public Image? icon;
    public HeroPowerTierDisplay? tierDisplay;
    public Text? descriptionText;
    public Text? maxPicksText;

    public HeroPower? HeroPower { get; private set; }

    protected override bool WantsUpdate => false;

    public void Show(HeroPower power)
    {
        HeroPower = power;
        if (nameText is not null) nameText.Value = MatchTexts.PowerName(power);
        if (icon is not null) icon.Color = UnitPortraitColors.For(power.id);
        tierDisplay?.SetTier(power.tier);
        // SetTier activates only the star at index tier - 1, so with one star a tier 2 power would
        // leave it hidden. That star is therefore switched back on and shows the tier through its
        // text.
        if (tierDisplay?.stars.Count == 1 && tierDisplay.stars[0].GetComponent<Text>() is { } stars)
        {
            // A single star line stands for every tier here.
            stars.SceneObject.SetActive(true);
            // Tier 2 gives "★★". The clamp keeps at least one star for a tier of 0 and also keeps
            // a negative count from making the string constructor throw.
            stars.Value = new string('★', Math.Clamp(power.tier, 1, HeroData.MaxHeroPowerTier));
        }
        int index = HeroPowerPicking.GetCollectionDescriptionIndex(power);
        // A power without a descString uses its own localized text for the index. Otherwise the
        // argument at that index is put into descString, or "" when there are no arguments, since
        // indexing the empty list would throw.
        if (descriptionText is not null)
            descriptionText.Value = power.descString.IsEmpty
                ? power.GetLocalizedDescText(index)
                : MatchTexts.Resolve(power.descString, power.descriptionArguments.Count == 0 ? "" : power.descriptionArguments[index]);
        if (maxPicksText is not null) maxPicksText.Value = MatchTexts.Get("HeroPowerPanel", "MaxPicks", HeroPowerPicking.GetMaxPicksText(power));
    }

    /// <summary>A card of 300 × 130 canvas units under the parent.</summary>
    public static HeroPowerCollectionCard Build(Transform parent, Vector2 topLeft)
    {
        var card = UiBuilder.Panel(parent, new ColorRgba(40, 46, 66, 245), "Hero Power Card", 10);
        card.GetComponent<RectTransform>()!.Place(Vector2.Zero, topLeft, new Vector2(300, 130));
        var icon = UiBuilder.Panel(card.Transform, new ColorRgba(90, 90, 110), "Icon", 28);
        icon.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(10, 10), new Vector2(56, 56));
        var name = UiBuilder.Label(card.Transform, "", 20, TextAlignment.TopLeft, "Name");
        name.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(76, 10), new Vector2(150, 28));
        var picks = UiBuilder.Label(card.Transform, "", 16, TextAlignment.Right, "Max Picks");
        picks.GetComponent<RectTransform>()!.Place(new Vector2(1, 0), new Vector2(-10, 12), new Vector2(70, 24));
        var tier = UiBuilder.Label(card.Transform, "", 18, TextAlignment.TopLeft, "Tier");
        tier.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(76, 38), new Vector2(100, 24));
        tier.GetComponent<Text>()!.Color = new ColorRgba(250, 210, 90);
        var display = tier.AddComponent<HeroPowerTierDisplay>();
        // The tier label is the display's only star, which is what sends Show down its single-star
        // branch.
        display.stars.Add(tier);
        var desc = UiBuilder.Label(card.Transform, "", 15, TextAlignment.TopLeft, "Description");
        desc.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(10, 72), new Vector2(280, 54));
        var result = card.AddComponent(new HeroPowerCollectionCard
        {
            nameText = name.GetComponent<Text>(),
            icon = icon.GetComponent<Image>(),
            descriptionText = desc.GetComponent<Text>(),
            maxPicksText = picks.GetComponent<Text>(),
        });
        // Set before the card is returned, so the first Show already finds the tier display.
        result.tierDisplay = display;
        return result;
    }
}
