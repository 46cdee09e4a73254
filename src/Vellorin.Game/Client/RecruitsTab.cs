/*
 * Deals a hand into a fixed row of card slots and switches picking and locking for all of them.
 * SetRecruits sorts the units by name, centres them and hides the unused slots. The tab button's
 * select and deselect events run Show and Hide, which animate the cards, and the recruits counter
 * is rewritten only when it changes.
 */
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Engine.L10n;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Client;

/// <summary>The hand: eight card slots, the hand centred in them, and the recruits left this turn.</summary>
public sealed class RecruitsTab : Component
{
    /// <summary>First slot used for a hand of n units (index n - 1), which centres the hand in eight slots.</summary>
    public static readonly int[] offsetByTotalRecruits = [3, 3, 2, 2, 1, 1, 0, 0];

    /// <summary>
    /// List order is slot order, which the centring in SetRecruits relies on.
    /// </summary>
    public readonly List<UnitPicker> unitPickers = [];
    public TabButton? recruitsTabButton;
    public Text? remainingRecruitsText;
    public LocalizedString remainingRecruitsStringEvent = new("Recruitment", "RemainingRecruits", 0, 0);

    public int RemainingRecruits { get; private set; }
    public int TotalRecruits { get; private set; }

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        if (recruitsTabButton is null) return;
        recruitsTabButton.select += Show;
        recruitsTabButton.deselect += Hide;
    }

    protected override void OnDestroy()
    {
        if (recruitsTabButton is null) return;
        recruitsTabButton.select -= Show;
        recruitsTabButton.deselect -= Hide;
    }

    /// <summary>
    /// Sizes outside 1 to 8 throw, so SetRecruits does not accept an empty hand.
    /// </summary>
    public static int FirstSlot(int handSize)
    {
        if (handSize < 1 || handSize > offsetByTotalRecruits.Length)
            throw new ArgumentOutOfRangeException(nameof(handSize), handSize, "A hand holds 1 to 8 units.");
        return offsetByTotalRecruits[handSize - 1];
    }

    public void SetRecruits(List<UnitLogic> units)
    {
        // Stable sort: units with the same name keep the order they were dealt in.
        var sorted = units.OrderBy(u => UnitName(u), StringComparer.CurrentCulture).ToList();
        int first = FirstSlot(sorted.Count);
        for (int i = 0; i < unitPickers.Count; i++)
        {
            var slot = unitPickers[i];
            // A hand of 5 starts at slot 1 and fills slots 1 to 5, leaving 0, 6 and 7 emptied and
            // hidden.
            if (i < first || i - first >= sorted.Count)
            {
                slot.SetUnit(null);
                slot.SceneObject.SetActive(false);
                continue;
            }
            slot.SceneObject.SetActive(true);
            slot.CanPick = true;
            slot.SetUnit(sorted[i - first]);
        }
    }

    /// <summary>
    /// Falls back to the unit id when the unit data is not loaded or lacks the unit, so sorting
    /// still has a key.
    /// </summary>
    private static string UnitName(UnitLogic unit) =>
        UnitsData.HasInstance && UnitsData.Instance.Contains(unit.UnitId) ? unit.UnitData.GetLocalizedName() : unit.UnitId;

    public void EnablePickers(bool canLockUnits)
    {
        foreach (var p in unitPickers)
        {
            p.CanPick = true;
            p.CanLock = canLockUnits;
        }
    }

    /// <summary>
    /// Leaves CanLock as it was; EnablePickers sets it anew.
    /// </summary>
    public void DisablePickers()
    {
        foreach (var p in unitPickers) p.CanPick = false;
    }

    public void ShowRemainingRecruits(int remaining, int total)
    {
        // The text check matters at the start: both numbers begin at 0, so a first call with 0 and
        // 0 would otherwise leave an empty text unwritten.
        if (remaining == RemainingRecruits && total == TotalRecruits && remainingRecruitsText is { Value.Length: > 0 }) return;
        RemainingRecruits = remaining;
        TotalRecruits = total;
        remainingRecruitsStringEvent.Arguments = [remaining, total];
        if (remainingRecruitsText is not null) remainingRecruitsText.Value = remainingRecruitsStringEvent.GetLocalizedString();
    }

    public void Show()
    {
        foreach (var p in unitPickers) p.pickerAnims?.Show();
    }

    /// <summary>
    /// Leaving the tab also closes the unit details panel and clears the selection on the board,
    /// not just the cards.
    /// </summary>
    public void Hide()
    {
        MatchServices.Of(this).Locator.FindInUi<UnitInfoHud>()?.Hide();
        UnitVisualSelection.UnselectAll();
        foreach (var p in unitPickers) p.pickerAnims?.Hide();
    }
}
