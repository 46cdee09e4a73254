/*
 * Shows the details of either a hand card or a board unit, never both: each Show overload clears
 * the other kind's reference. While the panel is visible, Update feeds the current modifiers to
 * the display, so buffs appear without another Show. Lock and unlock change the unit's flag here
 * and then raise a hook, while withdrawing only raises its hook. Hide clears the shown unit, the
 * focused picker and the buttons together.
 */
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Client;

/// <summary>
/// The details panel of a hand card or a board unit, with the withdraw, lock and unlock buttons and the
/// level preview. Its buttons raise the request hooks below; the running mode does the change.
/// </summary>
public sealed class UnitInfoHud : Component
{
    /// <summary>
    /// These hooks are static, so every panel shares them, and they are plain delegates: assigning
    /// one replaces the handler set before. Each carries the unit's summon id.
    /// </summary>
    public static Action<string>? requestWithdrawUnit;
    public static Action<string>? requestLockUnit;
    public static Action<string>? requestUnlockUnit;

    /// <summary>The panel object that is shown and hidden (the component's own object stays up).</summary>
    public SceneObject? content;
    public SceneObject? withdrawButton;
    public SceneObject? lockButton;
    public SceneObject? unlockButton;
    public UnitInfosDisplay? unitInfosDisplay;

    public UnitPicker? selectedUnitPicker;

    /// <summary>
    /// Read when a board unit is shown, so a change affects the withdraw button from the next Show
    /// on.
    /// </summary>
    public bool CanWithdraw { get; set; }
    public bool IsVisible { get; private set; }
    public UnitLogic? ShownHandUnit { get; private set; }
    public IBoardUnit? ShownBoardUnit { get; private set; }

    protected override void Awake()
    {
        unitInfosDisplay ??= GetComponentInChildren<UnitInfosDisplay>(includeInactive: true);
        HideButtons();
        // Closes the panel directly because Hide returns early while IsVisible is false.
        SetVisible(false);
        IsVisible = false;
    }

    protected override void Update()
    {
        if (!IsVisible || unitInfosDisplay is null) return;
        // Passes the level on display back in rather than the unit's own, so a level preview is
        // not undone by the next frame. Once the board figure is destroyed, the panel gets no more
        // updates from it.
        if (ShownBoardUnit is { UnitData: { } data } board && !board.SceneObject.IsDestroyed)
            unitInfosDisplay.UpdateUnitData(data, unitInfosDisplay.CurrentLevelDisplayed, board.AttackModifier, board.HealthModifier);
        else if (ShownHandUnit is { } hand && UnitsData.HasInstance && UnitsData.Instance.Contains(hand.UnitId))
            unitInfosDisplay.UpdateUnitData(hand.UnitData, unitInfosDisplay.CurrentLevelDisplayed, hand.AttackModifier, hand.HealthModifier);
    }

    public void Show(IBoardUnit unit)
    {
        ShownHandUnit = null;
        // The picker is unfocused before its reference is dropped, or the card would stay focused
        // with nothing left to release it.
        selectedUnitPicker?.Unfocus();
        selectedUnitPicker = null;
        ShownBoardUnit = unit;
        if (unitInfosDisplay is not null && unit.UnitData is not null)
        {
            unitInfosDisplay.CurrentLevelDisplayed = unit.Level;
            unitInfosDisplay.Show(unit.UnitData, unit.AttackModifier, unit.HealthModifier);
        }
        // Withdrawing needs the phase's permission, an ally unit and the figure's own consent;
        // locking is for hand cards only.
        withdrawButton?.SetActive(CanWithdraw && unit.Faction == Factions.Ally && unit.OwnerCanWithdraw);
        lockButton?.SetActive(false);
        unlockButton?.SetActive(false);
        SetVisible(true);
    }

    public void Show(UnitLogic unit, UnitPicker? unitPicker)
    {
        // A hand card takes over the panel, so the selection on the board is cleared along with
        // the previous card's focus.
        UnitVisualSelection.UnselectAll();
        selectedUnitPicker?.Unfocus();
        ShownBoardUnit = null;
        ShownHandUnit = unit;
        selectedUnitPicker = unitPicker;
        if (unitInfosDisplay is not null && UnitsData.HasInstance && UnitsData.Instance.Contains(unit.UnitId))
        {
            unitInfosDisplay.CurrentLevelDisplayed = unit.Level;
            unitInfosDisplay.Show(unit.UnitData, unit.AttackModifier, unit.HealthModifier);
        }
        withdrawButton?.SetActive(false);
        // Runs after the unit and its picker are stored, since the buttons are worked out from
        // both.
        RefreshLockButtons();
        SetVisible(true);
    }

    /// <summary>The keep and don't-keep buttons follow the shown card's state, however it changed (hold, keys, button).</summary>
    public void RefreshLockButtons()
    {
        if (ShownHandUnit is not { } unit)
        {
            lockButton?.SetActive(false);
            unlockButton?.SetActive(false);
            return;
        }
        // Lockable means the picker allows it, the card has not been summoned and the unit has no
        // board position. Without a picker both buttons stay hidden; otherwise IsLocked decides
        // which of the two is shown.
        bool lockable = selectedUnitPicker is { CanLock: true, HasBeenSummoned: false } && unit.Position == BoardPosition.UndefinedPosition;
        lockButton?.SetActive(lockable && !unit.IsLocked);
        unlockButton?.SetActive(lockable && unit.IsLocked);
    }

    public void Hide()
    {
        // Makes repeated calls harmless: the closing sound plays only when a visible panel goes
        // away.
        if (!IsVisible) return;
        selectedUnitPicker?.Unfocus();
        selectedUnitPicker = null;
        MatchServices.Of(this).Sounds.PlayHideUnitDescriptionSound();
        ShownHandUnit = null;
        ShownBoardUnit = null;
        HideButtons();
        SetVisible(false);
    }

    private void HideButtons()
    {
        withdrawButton?.SetActive(false);
        lockButton?.SetActive(false);
        unlockButton?.SetActive(false);
    }

    public void SetVisible(bool isVisible)
    {
        IsVisible = isVisible;
        // Without a separate content object, the component's own object is shown and closed
        // instead.
        var panel = content ?? SceneObject;
        if (isVisible) ViewSwitcher.Show(panel);
        else ViewSwitcher.Close(panel);
    }

    /// <summary>
    /// Clears the figure's selection and asks for the withdrawal; the unit itself is left to the
    /// hook's handler. Does nothing while a hand card is shown.
    /// </summary>
    public void WithdrawUnit()
    {
        if (ShownBoardUnit is not { } unit) return;
        unit.SceneObject.GetComponent<UnitVisualSelection>()?.Unselect();
        requestWithdrawUnit?.Invoke(unit.SummonId);
    }

    public void LockUnit()
    {
        if (ShownHandUnit is not { } unit || selectedUnitPicker is not { CanLock: true }) return;
        // The flag and buttons change before the hook is raised, so its handler already sees the
        // unit as locked.
        unit.IsLocked = true;
        lockButton?.SetActive(false);
        unlockButton?.SetActive(true);
        requestLockUnit?.Invoke(unit.SummonId);
    }

    /// <summary>
    /// Mirrors LockUnit under the same conditions: a hand card must be shown and its picker must
    /// allow locking.
    /// </summary>
    public void UnlockUnit()
    {
        if (ShownHandUnit is not { } unit || selectedUnitPicker is not { CanLock: true }) return;
        unit.IsLocked = false;
        unlockButton?.SetActive(false);
        lockButton?.SetActive(true);
        requestUnlockUnit?.Invoke(unit.SummonId);
    }

    /// <summary>
    /// Changes only the level on display, not the unit, and Update then keeps that level while
    /// refreshing the modifiers.
    /// </summary>
    public void PreviewLevelUp()
    {
        if (unitInfosDisplay is null) return;
        unitInfosDisplay.LevelUp();
        unitInfosDisplay.Show();
    }

    public void PreviewLevelDown()
    {
        if (unitInfosDisplay is null) return;
        unitInfosDisplay.LevelDown();
        unitInfosDisplay.Show();
    }
}
