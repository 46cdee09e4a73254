using System.Globalization;
using System.Numerics;
using System.Text;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Frontend;

/// <summary>The panel showing one hero: name, description, health and recruits, its battalion's units and its powers by tier.</summary>
public sealed class HeroDetails : Component
{
    public SceneObject? heroSelectionPanel;
    public Button? playButton;
    public Text? heroName;
    public Text? flavorText;
    public Text? heroStats;
    public Text? unitsText;
    public Text? powersText;

    public HeroData? HeroData { get; private set; }

    protected override bool WantsUpdate => false;

    public void Show(HeroData heroData, bool isButtonInteractable)
    {
        HeroData = heroData;
        if (heroName is not null) heroName.Value = Named(heroData.GetLocalizedName(), heroData.name);
        if (flavorText is not null) flavorText.Value = heroData.GetLocalizedFlavorText();
        if (heroStats is not null) heroStats.Value = FrontendUi.Text("Solo", "HeroStats", heroData.defaultHealth, heroData.defaultRecruitsPerTurn, heroData.defaultSummonRange);
        if (unitsText is not null)
        {
            var names = heroData.battalion.units.Select(u => Named(u.unitData.GetLocalizedName(), u.unitData.name));
            unitsText.Value = FrontendUi.Text("Solo", "Battalion") + "  " + string.Join(", ", names);
        }
        if (powersText is not null)
        {
            var text = new StringBuilder(FrontendUi.Text("Solo", "Powers"));
            foreach (HeroPower power in heroData.heroPowers.OrderBy(p => p.tier))
            {
                text.Append('\n').Append(FrontendUi.Text("Solo", "Tier", power.tier.ToString(CultureInfo.InvariantCulture))).Append("  ").Append(Named(power.GetLocalizedName(), power.name));
                // What the power does, as the match's power panel says it for a first pick.
                string description = Client.HeroPowerInfoHud.Description(power, 0, awakeningInProgress: true);
                if (description.Length > 0) text.Append(": ").Append(description);
            }
            powersText.Value = text.ToString();
        }
        if (playButton is not null) playButton.Interactable = isButtonInteractable;
        SceneObject.SetActive(true);
    }

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>The data's own name when a text is missing from the tables (the key comes back).</summary>
    private static string Named(string localized, string fallback) => localized.Length == 0 || localized.Contains(".Name", StringComparison.Ordinal) ? fallback : localized;

    public static HeroDetails Build(Transform parent, Vector2 position)
    {
        SceneObject panel = FrontendUi.Panel(parent, new Vector2(0f, 0f), position, new Vector2(700, 440), "Hero Details");
        var details = panel.AddComponent<HeroDetails>();
        details.heroName = FrontendUi.Label(panel.Transform, "", 36, Vector2.Zero, new Vector2(28, 18), new Vector2(640, 48), FrontendUi.Accent, "Hero Name", TextAlignment.Left);
        details.flavorText = FrontendUi.Label(panel.Transform, "", 22, Vector2.Zero, new Vector2(28, 68), new Vector2(640, 32), FrontendUi.Muted, "Flavor", TextAlignment.Left);
        details.heroStats = FrontendUi.Label(panel.Transform, "", 22, Vector2.Zero, new Vector2(28, 106), new Vector2(640, 32), null, "Hero Stats", TextAlignment.Left);
        details.unitsText = FrontendUi.Label(panel.Transform, "", 20, Vector2.Zero, new Vector2(28, 146), new Vector2(640, 84), null, "Units", TextAlignment.TopLeft);
        details.powersText = FrontendUi.Label(panel.Transform, "", 15, Vector2.Zero, new Vector2(28, 228), new Vector2(644, 206), null, "Powers", TextAlignment.TopLeft);
        return details;
    }
}
