/*
 * Toggle is the entry for a press: it unselects a selected unit, or clears the other selections,
 * selects this one and opens its details. Select and Unselect set and remove the highlight and
 * hints, while range and fusion hints appear only during recruitment. UnselectAll finds selected
 * units by tag, so an object must carry UnitTag to be cleared by it.
 */
using Vellorin.Engine.Input;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Client;

/// <summary>Selects a unit of the board on a press: details, range hints and, during recruitment, fusion.</summary>
public sealed class UnitVisualSelection : Component, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler
{
    public const string UnitTag = "Unit";

    private IBoardUnit? unit;

    public bool IsSelected { get; private set; }

    private IBoardUnit Unit => unit ??= GetComponent<IBoardUnit>() ?? throw new InvalidOperationException("A unit selection needs a board unit on its object.");

    protected override bool WantsUpdate => false;

    public void OnPointerDown(PointerEventData e) => Toggle();

    /// <summary>Mouse hover: the unit's name, level and values as a tooltip.</summary>
    public void OnPointerEnter(PointerEventData e)
    {
        if (Unit.UnitData is null) return;
        // The method is passed rather than a finished text, so the panel can obtain the values
        // when it needs them.
        MatchServices.Of(this).Locator.FindInUi<TooltipPanel>()?.Request(this, TooltipText);
    }

    /// <summary>The unit's values as they are now (a fusion changes its level and values under the pointer).</summary>
    private string? TooltipText()
    {
        if (Unit.UnitData is not { } data) return null;
        int level = Unit.Level;
        // Health comes before attack, each as base plus modifier: base 4 with modifier 1 reads 5.
        return MatchTexts.Get("Recruitment", "UnitTooltip", MatchTexts.UnitName(data), level, data.GetBaseHealth(level) + Unit.HealthModifier, data.GetBaseAttack(level) + Unit.AttackModifier);
    }

    public void OnPointerExit(PointerEventData e) => MatchServices.Of(this).Locator.FindInUi<TooltipPanel>()?.Cancel(this);

    public void Toggle()
    {
        if (IsSelected)
        {
            Unselect();
            return;
        }
        UnselectAll();
        Select();
        // Must come after the clearing above, because Unselect hides this same panel.
        MatchServices.Of(this).Locator.FindInUi<UnitInfoHud>()?.Show(Unit);
    }

    public void Select()
    {
        // Repeated here for callers that skip Toggle. It also resets this unit if it was already
        // selected.
        UnselectAll();
        MatchServices.Of(this).Sounds.PlayShowUnitDescriptionSound();
        // Without a Recruitment object in the UI, the unit is selected as outside recruitment:
        // highlight only, no hints.
        bool recruiting = MatchServices.Of(this).Locator.FindInUi<Recruitment>()?.IsRecruiting ?? false;
        var board = MatchServices.Of(this).Locator.FindBoard();
        var tile = board?.GetTile(Unit.Position);
        if (recruiting) tile?.ShowSelectedHint();
        Unit.SetBodyHighlight(true);
        IsSelected = true;
        var fusion = GetComponent<FusionInputHandler>();
        if (recruiting && board is not null)
        {
            RangeHints.For(board).Show(Unit.SummonId);
            if (Unit.OwnerCanFusion)
            {
                FusionHints.For(board).Show(Unit.SummonId);
                // The fusion handler is switched on only for a unit whose owner may fuse it, and
                // switched off by a selection outside recruitment.
                if (fusion is not null) fusion.Enabled = true;
            }
        }
        else if (fusion is not null)
        {
            fusion.Enabled = false;
        }
    }

    public void Unselect()
    {
        Unit.SetBodyHighlight(false);
        MatchServices.Of(this).Locator.FindInUi<UnitInfoHud>()?.Hide();
        var board = MatchServices.Of(this).Locator.FindBoard();
        // The hints belong to the board, so with no board there are none to remove; the selected
        // flag is still cleared.
        if (board is not null)
        {
            RangeHints.For(board).Hide();
            FusionHints.For(board).HideHints();
            board.GetTile(Unit.Position)?.HideSelectedHint();
        }
        IsSelected = false;
    }

    public static void UnselectAll()
    {
        // Without a running engine host there is no scene to search.
        if (EngineHost.Current is null) return;
        foreach (var obj in SceneObject.FindObjectsWithTag(UnitTag))
        {
            var selection = obj.GetComponent<UnitVisualSelection>();
            if (selection is { IsSelected: true }) selection.Unselect();
        }
    }
}
