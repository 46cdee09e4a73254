/*
 * Listens to the lock and unlock requests raised by the hand cards and the details panel, and
 * applies them to the cards in unitPickers. The lock itself lives in each unit's IsLocked; this
 * class keeps no copy. Locking one card releases the others, and the details panel is then told to
 * refresh its buttons.
 */
using Vellorin.Engine.L10n;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Client;

/// <summary>Keeps at most one card of the hand locked for the next turn.</summary>
public sealed class UnitLocking : Component
{
    public readonly List<UnitPicker> unitPickers = [];
    public LocalizedString cantLockRecruitedUnitString = new("Recruitment", "CantLockRecruitedUnit");

    private readonly Action<string> lockUnit;
    private readonly Action<string> unlockUnit;

    public UnitLocking()
    {
        lockUnit = LockUnit;
        unlockUnit = UnlockUnit;
    }

    protected override bool WantsUpdate => false;

    private IEnumerable<UnitPicker> PickersWithUnit => unitPickers.Where(p => p.Unit is not null);

    protected override void Awake()
    {
        UnitPicker.requestLockUnit += lockUnit;
        UnitPicker.requestUnlockUnit += unlockUnit;
        UnitInfoHud.requestLockUnit += lockUnit;
        UnitInfoHud.requestUnlockUnit += unlockUnit;
    }

    /// <summary>
    /// The request hooks are static and outlive this component, so a handler left on them would
    /// keep acting on a destroyed hand.
    /// </summary>
    protected override void OnDestroy()
    {
        UnitPicker.requestLockUnit -= lockUnit;
        UnitPicker.requestUnlockUnit -= unlockUnit;
        UnitInfoHud.requestLockUnit -= lockUnit;
        UnitInfoHud.requestUnlockUnit -= unlockUnit;
    }

    public void LockUnit(string summonId)
    {
        var pickers = PickersWithUnit.ToList();
        UnitPicker? locked = null;
        foreach (var picker in pickers)
        {
            if (picker.Unit!.SummonId != summonId) continue;
            // Returning here skips the unlocking pass, so a refused request leaves the locks of
            // the other cards as they were.
            if (picker.HasBeenSummoned)
            {
                // A recruited unit is on the board: the hand it came from keeps nothing.
                picker.Unit.IsLocked = false;
                InfoTip.Show(cantLockRecruitedUnitString.GetLocalizedString());
                return;
            }
            picker.Lock();
            locked = picker;
        }
        // Runs after the search, so the new lock is known. If no card has the id, locked stays
        // null and every locked card is released. No animation plays, unlike a release the player
        // asked for.
        foreach (var picker in pickers)
            if (!ReferenceEquals(picker, locked) && picker.Unit!.IsLocked) picker.Unlock(playAnim: false);
        RefreshDetails();
    }

    public void UnlockUnit(string summonId)
    {
        foreach (var picker in PickersWithUnit)
            if (picker.Unit!.SummonId == summonId) picker.Unlock(playAnim: true);
        RefreshDetails();
    }

    /// <summary>The details panel's keep button says what the card's badge says.</summary>
    private void RefreshDetails() => MatchServices.Of(this).Locator.FindInUi<UnitInfoHud>()?.RefreshLockButtons();

    /// <summary>
    /// Null when no card holding a unit is locked.
    /// </summary>
    public UnitLogic? GetLockedUnit() => PickersWithUnit.FirstOrDefault(p => p.Unit!.IsLocked)?.Unit;
}
