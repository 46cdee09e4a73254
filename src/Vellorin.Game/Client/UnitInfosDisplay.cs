/*
 * Fills a panel with one unit's data, writing only to the widgets that are set. Show with data
 * remembers the unit and draws it at CurrentLevelDisplayed; Show without arguments redraws that
 * unit with zero modifiers. UpdateUnitData does the drawing and stores neither the unit nor the
 * level it is given. Portraits are asked for through the match services and may arrive after the
 * panel has moved on, so each answer is checked against the portrait last asked for.
 */
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Client;

/// <summary>A unit's details at a chosen level: name, picture, stars, description, health and attack.</summary>
public sealed class UnitInfosDisplay : Component
{
    public Text? nameText;
    public Image? picture;
    public Text? levelStars;
    public Text? descriptionText;
    public Text? healthText;
    public Text? attackText;
    public Text? healthModifierText;
    public Text? attackModifierText;
    /// <summary>
    /// True folds the modifier into the main number and empties the modifier text; false keeps the
    /// base value and the modifier in separate texts.
    /// </summary>
    public bool CombineValuesAndModifiers;
    public ColorRgba positiveModifierColor = new(110, 220, 110);
    public ColorRgba negativeModifierColor = new(235, 90, 80);
    public ColorRgba valueColor = ColorRgba.White;

    private UnitData? unitData;
    /// <summary>
    /// The portrait last asked for, not the last one received. Level 0 with an empty id is the
    /// state before the first request.
    /// </summary>
    private (string UnitId, int Level) shownPortrait = ("", 0);

    public int CurrentLevelDisplayed { get; set; } = 1;
    public UnitData? UnitData => unitData;

    protected override bool WantsUpdate => false;

    public void Show(UnitData data, int attackModifier, int healthModifier)
    {
        unitData = data;
        UpdateUnitData(data, CurrentLevelDisplayed, attackModifier, healthModifier);
    }

    public void Show()
    {
        if (unitData is not null) UpdateUnitData(unitData, CurrentLevelDisplayed, 0, 0);
    }

    /// <summary>
    /// Stepping only changes the number. The caller must call Show afterwards for the panel to
    /// follow.
    /// </summary>
    public void LevelUp() => CurrentLevelDisplayed = NextLevel(CurrentLevelDisplayed);
    public void LevelDown() => CurrentLevelDisplayed = PreviousLevel(CurrentLevelDisplayed);

    /// <summary>
    /// Levels wrap round: from MaxLevel the next is MinLevel, and PreviousLevel does the reverse.
    /// </summary>
    public static int NextLevel(int level) => level >= UnitData.MaxLevel ? UnitData.MinLevel : level + 1;
    public static int PreviousLevel(int level) => level <= UnitData.MinLevel ? UnitData.MaxLevel : level - 1;

    public void UpdateUnitData(UnitData data, int level, int attackModifier, int healthModifier)
    {
        if (nameText is not null) nameText.Value = data.GetLocalizedName();
        // A redraw of the same unit and level, say with new modifiers, skips this block and so
        // keeps the picture already there.
        if (picture is not null && (shownPortrait.UnitId != data.unitId || shownPortrait.Level != level))
        {
            shownPortrait = (data.unitId, level);
            // The colour swatch is set before the request, so an answer given at once is not
            // overwritten by it.
            picture.Texture = TextureHandle.None;
            picture.Color = UnitPortraitColors.For(data.unitId);
            var asked = shownPortrait;
            MatchServices.Of(this).Portraits.Request(data.unitId, level, texture =>
            {
                // If level 1 is asked for and then level 2, the late answer for level 1 no longer
                // equals shownPortrait and is dropped. An empty texture leaves the swatch.
                if (shownPortrait != asked || texture.IsNone) return;
                picture.Texture = texture;
                picture.Color = ColorRgba.White;
            });
        }
        SetLevelStars(level);
        if (descriptionText is not null) descriptionText.Value = data.GetDescription(level);
        int health = data.GetBaseHealth(level), attack = data.GetBaseAttack(level);
        // With health 5 and modifier -2, the combined form shows 3 in the negative colour; the
        // separate form shows 5 in valueColor and -2 beside it.
        if (CombineValuesAndModifiers)
        {
            SetValue(healthText, health + healthModifier, healthModifier);
            SetValue(attackText, attack + attackModifier, attackModifier);
            SetModifier(healthModifierText, 0);
            SetModifier(attackModifierText, 0);
        }
        else
        {
            SetValue(healthText, health, 0);
            SetValue(attackText, attack, 0);
            SetModifier(healthModifierText, healthModifier);
            SetModifier(attackModifierText, attackModifier);
        }
    }

    public void SetLevelStars(int level)
    {
        if (levelStars is not null) levelStars.Value = LevelStars.Text(level);
    }

    /// <summary>Empty for 0, "+2" for a bonus, "-2" for a malus.</summary>
    public static string ModifierText(int modifier) =>
        modifier == 0 ? "" : modifier > 0 ? "+" + modifier.ToString(System.Globalization.CultureInfo.InvariantCulture) : modifier.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void SetValue(Text? text, int value, int modifier)
    {
        if (text is null) return;
        text.Value = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        text.Color = modifier > 0 ? positiveModifierColor : modifier < 0 ? negativeModifierColor : valueColor;
    }

    private void SetModifier(Text? text, int modifier)
    {
        if (text is null) return;
        text.Value = ModifierText(modifier);
        // Zero takes the positive colour, but its text is empty, so nothing is seen.
        text.Color = modifier >= 0 ? positiveModifierColor : negativeModifierColor;
    }
}
