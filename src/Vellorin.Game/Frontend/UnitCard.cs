/*
 * Shows a unit's portrait, name, description, attack and health at one level, on a card that is
 * itself a button. Build creates the widgets and ties the click to ShowNextLevel, which calls Show
 * again with the same unit and the following level. The card remembers the unit and level last
 * shown, and that is all a click needs to go on.
 */
using System.Globalization;
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Client;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Frontend;

/// <summary>The big card of one unit at one level; a touch (or Enter) shows the next level, 1 to 4 and round again.</summary>
public sealed class UnitCard : Component
{
    public Image? unitAvatar;
    public Text? unitName;
    public Text? unitDescription;
    public Text? unitAttack;
    public Text? unitHealth;
    public LevelDisplay? unitLevelDisplay;
    /// <summary>
    /// The level as it was passed to Show, not clamped; ShowNextLevel counts on from it.
    /// </summary>
    public int level;
    public UnitData? unitData;

    protected override bool WantsUpdate => false;

    /// <summary>
    /// Each widget is optional and skipped when missing. The object is activated at the end, so
    /// this also brings back a card that Hide put away.
    /// </summary>
    public void Show(UnitData data, int newLevel)
    {
        unitData = data;
        level = newLevel;
        if (unitAvatar is not null) FrontendUi.ShowPortrait(this, unitAvatar, data.unitId, newLevel);
        if (unitName is not null) unitName.Value = Names.Of(data);
        if (unitDescription is not null) unitDescription.Value = data.GetDescription(newLevel);
        if (unitAttack is not null) unitAttack.Value = FrontendUi.Text("Cards", "Attack", data.GetBaseAttack(newLevel).ToString(CultureInfo.InvariantCulture));
        if (unitHealth is not null) unitHealth.Value = FrontendUi.Text("Cards", "Health", data.GetBaseHealth(newLevel).ToString(CultureInfo.InvariantCulture));
        // Only the level display gets the clamped value; portrait, description and numbers use the
        // level as given.
        unitLevelDisplay?.SetLevel(Math.Clamp(newLevel, UnitData.MinLevel, UnitData.MaxLevel));
        SceneObject.SetActive(true);
    }

    /// <summary>
    /// Does nothing until Show has set a unit.
    /// </summary>
    public void ShowNextLevel()
    {
        if (unitData is not null) Show(unitData, UnitInfosDisplay.NextLevel(level));
    }

    public void Hide() => SceneObject.SetActive(false);

    public static UnitCard Build(Transform parent, Vector2 position, Vector2 size)
    {
        var obj = UiBuilder.Button(parent, "", null, 20, "Unit Card");
        obj.GetComponent<RectTransform>()!.Place(Vector2.Zero, position, size);
        obj.GetComponent<Image>()!.Color = new Engine.Backends.ColorRgba(48, 56, 84);
        var card = obj.AddComponent<UnitCard>();
        obj.GetComponent<Button>()!.OnClick.AddListener(card.ShowNextLevel);
        FrontendUi.Tip(obj, () => FrontendUi.Text("Cards", "NextLevelTip"));
        var avatar = UiBuilder.Panel(obj.Transform, Engine.Backends.ColorRgba.White, "Avatar", 8);
        avatar.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(10, 8), new Vector2(70, 60));
        // The portrait lets the pointer through, so a press on it still reaches the card's button.
        avatar.GetComponent<Image>()!.RaycastTarget = false;
        card.unitAvatar = avatar.GetComponent<Image>();
        float w = size.X;
        // The name ends at 84 + w - 300 = w - 216, which keeps the right-hand 216 free for attack
        // and health.
        card.unitName = FrontendUi.Label(obj.Transform, "", 26, Vector2.Zero, new Vector2(84, 10), new Vector2(w - 300, 34), FrontendUi.Accent, "Unit Name", TextAlignment.Left);
        card.unitLevelDisplay = LevelDisplay.Build(obj.Transform, Vector2.Zero, new Vector2(84, 44), new Vector2(120, 26), 22);
        card.unitAttack = FrontendUi.Label(obj.Transform, "", 20, new Vector2(1f, 0f), new Vector2(-64, 12), new Vector2(150, 28), null, "Attack", TextAlignment.Right);
        card.unitHealth = FrontendUi.Label(obj.Transform, "", 20, new Vector2(1f, 0f), new Vector2(-64, 42), new Vector2(150, 28), null, "Health", TextAlignment.Right);
        // Takes the height left below the header: it starts at 80 and ends 10 above the card's
        // lower edge.
        card.unitDescription = FrontendUi.Label(obj.Transform, "", 18, Vector2.Zero, new Vector2(14, 80), new Vector2(w - 28, size.Y - 90), FrontendUi.Muted, "Description", TextAlignment.TopLeft);
        return card;
    }
}
