using System.Globalization;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Presentation.Visuals;

/// <summary>
/// The numbers over a figure: attack on a square badge at the left, health on a round badge at the right,
/// the level as pips below. The badges differ in shape as well as colour.
/// </summary>
public sealed class UnitStatsHud : Component
{
    public Text? attackText;
    public Text? healthText;
    public GrowShrinkAnimation? attackGrowShrink;
    public GrowShrinkAnimation? healthGrowShrink;
    public readonly List<SceneObject> levelImages = [];

    protected override bool WantsUpdate => false;

    public void SetAttack(int attack, ColorRgba color)
    {
        if (attackText is null) return;
        attackText.Value = attack.ToString(CultureInfo.InvariantCulture);
        attackText.Color = color;
    }

    public void SetHealth(int health, ColorRgba color)
    {
        if (healthText is null) return;
        healthText.Value = health.ToString(CultureInfo.InvariantCulture);
        healthText.Color = color;
    }

    public void SetLevel(int level)
    {
        for (int i = 0; i < levelImages.Count; i++) levelImages[i].SetActive(i == level - 1);
    }
}
