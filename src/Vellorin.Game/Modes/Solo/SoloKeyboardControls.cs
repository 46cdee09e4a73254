using Vellorin.Game.Modes;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Client;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Solo;

/// <summary>
/// Recruiting without a mouse on the match screen: 1-8 choose a card, the arrows move a cursor over the
/// board, R recruits the chosen card at the cursor, F fuses the unit at the cursor into a neighbouring
/// twin, W withdraws it, L locks the chosen card. Space or Enter end the turn (the screen's own keys).
/// Every change goes through the board input's request hooks, as a drag would.
/// </summary>
public sealed class SoloKeyboardControls : Component
{
    public IMatchBoard? board;
    public IRecruitmentPanel? panel;
    public Func<bool>? inputBlocked;

    private static readonly BoardPosition[] Neighbours = [new(-1, 0), new(0, 1), new(0, -1), new(1, 0)];

    public BoardPosition Cursor { get; private set; } = new(2, 0);
    public int SelectedCard { get; private set; } = -1;
    private BoardPosition? shownCursor;
    private int shownHighlight = -1;

    protected override void Update()
    {
        if (board is null || panel is null) return;
        bool active = panel.IsRecruiting && !panel.IsAwaitingPowerPick && inputBlocked?.Invoke() != true && !Host.Ui.IsModalOpen && Host.Ui.Focused is not InputField { IsEditing: true };
        ShowCursor(active);
        if (!active)
        {
            if (shownHighlight != -1) panel.HighlightCard(shownHighlight = -1);
            return;
        }
        var input = Host.Input;
        BoardState state = board.ActiveState;
        IReadOnlyList<UnitLogic> hand = panel.Hand;
        for (int i = 0; i < Math.Min(8, hand.Count); i++)
        {
            if (input.GetKeyDown(Key.Digit1 + i)) SelectedCard = SelectedCard == i ? -1 : i;
        }
        if (input.GetKeyDown(Key.Left)) Cursor = new BoardPosition(Math.Max(0, Cursor.x - 1), Cursor.y);
        if (input.GetKeyDown(Key.Right)) Cursor = new BoardPosition(Math.Min(state.numberOfColumns - 1, Cursor.x + 1), Cursor.y);
        if (input.GetKeyDown(Key.Up)) Cursor = new BoardPosition(Cursor.x, Math.Min(state.numberOfRows - 1, Cursor.y + 1));
        if (input.GetKeyDown(Key.Down)) Cursor = new BoardPosition(Cursor.x, Math.Max(0, Cursor.y - 1));
        if (input.GetKeyDown(Key.R)) Recruit(hand);
        if (input.GetKeyDown(Key.L) && SelectedCard >= 0 && SelectedCard < hand.Count)
        {
            UnitLogic card = hand[SelectedCard];
            if (card.IsLocked) UnitPicker.requestUnlockUnit?.Invoke(card.SummonId);
            else UnitPicker.requestLockUnit?.Invoke(card.SummonId);
        }
        if (input.GetKeyDown(Key.F)) Fuse(state);
        if (input.GetKeyDown(Key.W) && state.FindUnit(Cursor) is { Faction: Factions.Ally, CanWithdraw: true } unit) UnitInfoHud.requestWithdrawUnit?.Invoke(unit.SummonId);
        if (SelectedCard != shownHighlight) panel.HighlightCard(shownHighlight = SelectedCard);
    }

    /// <summary>The chosen card goes through the card's own recruit path, as a drop does (an used card is refused there).</summary>
    private void Recruit(IReadOnlyList<UnitLogic> hand)
    {
        if (SelectedCard < 0 || SelectedCard >= hand.Count) return;
        if (panel!.RecruitCard(SelectedCard, Cursor)) SelectedCard = -1;
    }

    private void Fuse(BoardState state)
    {
        if (state.FindUnit(Cursor) is not { Faction: Factions.Ally }) return;
        foreach (BoardPosition d in Neighbours)
        {
            var target = new BoardPosition(Cursor.x + d.x, Cursor.y + d.y);
            if (!BoardLogic.IsUnitFusion(state, Cursor, target, Factions.Ally)) continue;
            FusionInputHandler.requestUnitFusion?.Invoke(Cursor, target);
            Cursor = target;
            return;
        }
    }

    private void ShowCursor(bool active)
    {
        BoardPosition? wanted = active ? Cursor : null;
        if (wanted == shownCursor) return;
        if (shownCursor is { } old) board!.GetTile(old)?.HideSelectedHint();
        if (wanted is { } now) board!.GetTile(now)?.ShowSelectedHint();
        shownCursor = wanted;
    }
}
