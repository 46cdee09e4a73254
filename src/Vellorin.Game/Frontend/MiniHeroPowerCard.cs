/*
 * Shows one hero power as a small button and reports touches through a static event. Build makes
 * the card on the frame it shares with MiniUnitCard, SetHeroPowerData then fills it, and a click
 * hands the card itself to the subscribers, who can read its HeroPower. A click does not change
 * the selection frame; SetSelected and SetUnselected do.
 */
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Frontend;

/// <summary>A small card of one of a hero's powers; a touch raises the shared <see cref="onClick"/>.</summary>
public sealed class MiniHeroPowerCard : Component
{
    /// <summary>
    /// Being static, the event keeps a reference to each subscriber until it unsubscribes, even
    /// when its screen is gone.
    /// </summary>
    public static event Action<MiniHeroPowerCard>? onClick;

    public Text? heroPowerName;
    public Image? heroPowerIcon;
    public SceneObject? selectedFrame;

    public HeroPower? HeroPower { get; private set; }

    protected override bool WantsUpdate => false;

    public void SetHeroPowerData(HeroPower power)
    {
        HeroPower = power;
        if (heroPowerName is not null) MiniUnitCard.FitName(heroPowerName, Names.Of(power));
        if (heroPowerIcon is not null) heroPowerIcon.Color = HeroPowerCard.TierColor(power.tier);
    }

    public void Click() => onClick?.Invoke(this);

    public void SetSelected() => selectedFrame?.SetActive(true);
    public void SetUnselected() => selectedFrame?.SetActive(false);

    public static MiniHeroPowerCard Build(Transform parent, Vector2 position, Vector2 size)
    {
        var obj = MiniUnitCard.MiniCardFrame(parent, position, size, "Mini Power Card", out var frame, out var icon, out var name);
        var card = obj.AddComponent<MiniHeroPowerCard>();
        card.selectedFrame = frame;
        card.heroPowerIcon = icon;
        card.heroPowerName = name;
        obj.GetComponent<Button>()!.OnClick.AddListener(card.Click);
        // The power is read when the tip text is asked for, so Build can run before
        // SetHeroPowerData; until then the text is null.
        FrontendUi.Tip(obj, () => card.HeroPower is { } p ? HeroPowerCard.Description(p) : null);
        return card;
    }
}
