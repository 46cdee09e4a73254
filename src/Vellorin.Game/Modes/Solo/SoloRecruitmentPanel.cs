/*
 * Runs the player's recruitment step of a solo turn and redraws its controls each frame.
 * StartRecruitment resets the state and, when an awakening is due, holds its phase until a power
 * is picked or recruitment stops. Update reads the keys and pointer first and repaints afterwards,
 * so a click shows its effect in the same frame. Selections live here as a hand index and a unit
 * id, while summons, fusions and withdrawals go out through static request hooks. IsRecruiting and
 * IsAwaitingPowerPick gate nearly every input, and either board or logic must be set before the
 * first Update.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Input;
using Vellorin.Engine.L10n;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Client;
using Vellorin.Game.Client.Preview;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;
using Action = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Modes.Solo;

/// <summary>
/// The solo recruitment panel: the hand as cards, the recruits left, the end-turn button, the power pick of
/// an awakening, and the board under the pointer or the keyboard cursor. Every change is asked for
/// through the board input's request hooks; the controller decides.
/// Mouse: click a card, then a tile; click one of your units, then a neighbour twin to fuse them.
/// Keys: 1-5 cards, arrows move the cursor, Space/Enter acts on it, L locks the card, W withdraws, E ends the turn.
/// </summary>
public sealed class SoloRecruitmentPanel : Component, ISoloRecruitmentPanel
{
    /// <summary>
    /// Refresh walks the slots really present in cards, not this constant.
    /// </summary>
    public const int CardSlots = 8;

    /// <summary>
    /// Supplies tiles and range hints, and its Logic is the fallback when logic is null. With both
    /// null, the first Refresh fails.
    /// </summary>
    public SimpleMatchBoard? board;
    public BoardLogic? logic;
    /// <summary>
    /// Widgets by slot, not by hand index; Refresh converts between the two with the first used
    /// slot.
    /// </summary>
    public readonly List<(Button Button, Text Name, Text Stats, Image Image)> cards = [];
    public Text? recruitsText;
    public Text? infoText;
    public Button? endTurnButton;
    public Button? withdrawButton;
    public SceneObject? powerPanel;
    /// <summary>
    /// Needs at least one entry when there are powers to offer, because ShowPowerPick presses entry
    /// 0.
    /// </summary>
    public readonly List<HeroPowerPicker> powerPickers = [];
    public HeroPowerInfoHud? powerHud;
    /// <summary>True while a window over the match (the menu, the end banner) takes the keys and the pointer.</summary>
    public Func<bool>? inputBlocked;

    /// <summary>Plays the respawn when the recruitment opens.</summary>
    public IPhaseQueue? phases;

    /// <summary>
    /// The list is the panel's own, but its units are the objects passed to StartRecruitment, so
    /// lock flags and positions written here are seen by whoever else holds them.
    /// </summary>
    private readonly List<UnitLogic> hand = [];
    /// <summary>
    /// SummonIds of cards already used this turn. A card stays in hand after use, so this set is
    /// what greys it out and bars it from being selected or kept as the locked unit.
    /// </summary>
    private readonly HashSet<string> recruited = new(StringComparer.Ordinal);
    /// <summary>
    /// Index into hand, or -1 when no card is selected.
    /// </summary>
    private int selectedCard = -1;
    /// <summary>
    /// The id can outlive its unit, for example after a fusion or a withdrawal, so Act and Refresh
    /// ask IsUnit before they call GetUnit.
    /// </summary>
    private string? selectedUnitId;
    private BoardPosition cursor = new(2, 0);
    private string tip = string.Empty;
    /// <summary>
    /// Measured on the real-time clock, the same one Refresh compares against.
    /// </summary>
    private double tipUntil;

    public IReadOnlyList<UnitLogic> Hand => hand;
    public bool IsRecruiting { get; private set; }
    public bool IsAwaitingPowerPick { get; private set; }
    public int AwakeningTier { get; private set; }

    private static string T(string key, params object?[] args) => Localization.GetString("Solo", key, args);

    /// <summary>
    /// As an iterator it does nothing until its routine is first advanced. Without an awakening it
    /// ends in one step and leaves recruitment open; with one it stays alive until the pick is
    /// settled.
    /// </summary>
    public IEnumerator StartRecruitment(IReadOnlyList<Action> respawnActions, List<UnitLogic> newHand, int turnId, int nextAwakening, AwakenHeroAction? awakening)
    {
        if (respawnActions.Count > 0) phases?.PlayActions(respawnActions);
        hand.Clear();
        hand.AddRange(newHand);
        recruited.Clear();
        selectedCard = -1;
        selectedUnitId = null;
        AwakeningTier = awakening?.maxHeroPowerTier ?? 0;
        // Both flags must be set before ShowPowerPick, which clears this one again when there is
        // no power to offer; the wait below then ends at once.
        IsAwaitingPowerPick = awakening is not null;
        IsRecruiting = true;
        if (endTurnButton is not null) endTurnButton.Interactable = true;
        if (IsAwaitingPowerPick)
        {
            ShowPowerPick();
            // Testing IsRecruiting as well lets StopRecruitment release the phase even if no power
            // was picked.
            yield return Wait.While(() => IsAwaitingPowerPick && IsRecruiting);
        }
        else
        {
            // An empty text is passed on purpose when no awakening is ahead: it wipes a tip left
            // from the previous turn.
            Tip(nextAwakening > 0 ? T("NextAwakening", nextAwakening.ToString(CultureInfo.InvariantCulture)) : string.Empty);
        }
    }

    /// <summary>
    /// Clearing the flag is what ends the wait in StartRecruitment. IsRecruiting is left alone, so
    /// cards and tiles respond from then on.
    /// </summary>
    public void ResumeRecruitment()
    {
        IsAwaitingPowerPick = false;
        powerPanel?.SetActive(false);
        powerHud?.Hide();
    }

    /// <summary>
    /// Closes recruitment from outside, even in the middle of a power pick. The hand and its locks
    /// are kept, so GetLockedUnit still answers afterwards.
    /// </summary>
    public void StopRecruitment()
    {
        IsRecruiting = false;
        IsAwaitingPowerPick = false;
        powerPanel?.SetActive(false);
        if (endTurnButton is not null) endTurnButton.Interactable = false;
    }

    /// <summary>
    /// Gives the first locked card that was not recruited, or null. ToggleLock leaves at most one
    /// card locked, so hand order rarely matters.
    /// </summary>
    public UnitLogic? GetLockedUnit() => hand.FirstOrDefault(u => u.IsLocked && !recruited.Contains(u.SummonId));

    public void DisablePowerPickers()
    {
        foreach (HeroPowerPicker picker in powerPickers) picker.CanPick = false;
    }

    /// <summary>
    /// Only switches the end-turn button off; recruitment flags and selections stay as they are.
    /// </summary>
    public void SetRecruitmentStyle()
    {
        if (endTurnButton is not null) endTurnButton.Interactable = false;
    }

    /// <summary>
    /// Calls no hook: the end of the turn shows in IsRecruiting turning false. A second press, or
    /// one during a power pick, is ignored.
    /// </summary>
    public void EndTurn()
    {
        if (!IsRecruiting || IsAwaitingPowerPick) return;
        IsRecruiting = false;
        selectedCard = -1;
        selectedUnitId = null;
        if (endTurnButton is not null) endTurnButton.Interactable = false;
        // Enter acts on the board only while nothing has focus, so the button just clicked must
        // not keep it.
        Host.Ui.SetFocus(null);
    }

    /// <summary>
    /// Offers the ally hero's powers up to AwakeningTier, one per picker. With 2 powers and 3
    /// pickers, the third picker is hidden.
    /// </summary>
    private void ShowPowerPick()
    {
        BoardState state = (logic ?? board!.Logic).BoardState;
        HeroLogic hero = state.GetHero(Factions.Ally);
        List<HeroPower> powers = HeroPowerPicking.GetPickablePowers(HeroesData.GetByHeroId(hero.HeroId), hero, AwakeningTier);
        // Nothing to pick would leave the phase waiting for a choice that cannot come, so the pick
        // is ended here.
        if (powers.Count == 0)
        {
            ResumeRecruitment();
            return;
        }
        for (int i = 0; i < powerPickers.Count; i++)
        {
            HeroPowerPicker picker = powerPickers[i];
            if (i < powers.Count)
            {
                picker.SetHeroPower(powers[i]);
                picker.CanPick = true;
                picker.Faction = Factions.Ally;
                picker.ShowNextDescription = true;
                picker.ShowHeroPower();
            }
            else
            {
                picker.HideHeroPower();
            }
        }
        powerPanel?.SetActive(true);
        // Same call as key 1, made after the panel is active, so the pick opens with the first
        // power already pressed.
        powerPickers[0].Press();
    }

    /// <summary>The select button of the power view.</summary>
    public void ConfirmPower() => powerHud?.SelectHeroPower();

    /// <summary>
    /// Takes a zero-based hand index; one outside the hand is ignored.
    /// </summary>
    public void SelectCard(int index)
    {
        Host.Ui.SetFocus(null);
        if (!IsRecruiting || IsAwaitingPowerPick || index < 0 || index >= hand.Count) return;
        // Choosing the selected card again, or a used one, clears the selection. With card 2
        // selected, index 2 gives -1 and index 0 gives 0.
        selectedCard = recruited.Contains(hand[index].SummonId) || selectedCard == index ? -1 : index;
        // A card and a unit are never selected together, since Act would always serve the card
        // first.
        selectedUnitId = null;
        if (selectedCard >= 0) board?.ShowSummonRange(); else board?.HideSummonRange();
    }

    public void ToggleLock()
    {
        Host.Ui.SetFocus(null);
        if (selectedCard < 0 || selectedCard >= hand.Count) return;
        UnitLogic unit = hand[selectedCard];
        // Read before the loop below unlocks the whole hand; read afterwards it would always be
        // true and a card could never be unlocked.
        bool lockIt = !unit.IsLocked;
        foreach (UnitLogic u in hand) u.IsLocked = false;
        unit.IsLocked = lockIt;
        Tip(T(lockIt ? "Locked" : "Unlocked"));
    }

    /// <summary>
    /// Drops the selection whatever the hook does with the request.
    /// </summary>
    public void WithdrawSelected()
    {
        Host.Ui.SetFocus(null);
        if (!IsRecruiting || selectedUnitId is null) return;
        UnitInfoHud.requestWithdrawUnit?.Invoke(selectedUnitId);
        selectedUnitId = null;
    }

    public void PressEndTurn() => EndTurn();

    /// <summary>A click or the cursor key on a tile: summon the selected card, fuse into a twin, or select a unit.</summary>
    public void Act(BoardPosition position)
    {
        if (!IsRecruiting || IsAwaitingPowerPick) return;
        // The arrow keys carry on from the last tile clicked.
        cursor = position;
        BoardState state = (logic ?? board!.Logic).BoardState;
        if (selectedCard >= 0 && selectedCard < hand.Count)
        {
            UnitLogic unit = hand[selectedCard];
            // The hook receives only the unit, so the wanted tile has to travel in its Position. A
            // refusal puts the undefined position back.
            unit.Position = position;
            // With no hook attached the answer counts as a refusal.
            bool accepted = UnitPicker.requestSummonUnit?.Invoke(unit) ?? false;
            if (accepted)
            {
                recruited.Add(unit.SummonId);
                unit.IsLocked = false;
                selectedCard = -1;
                board?.HideSummonRange();
            }
            else
            {
                unit.Position = BoardPosition.UndefinedPosition;
                // Tells a bad tile from a spent allowance by asking the hero whether it can still
                // recruit.
                Tip(state.GetHero(Factions.Ally).CanRecruit() ? T("CantSummonHere") : T("NoRecruitsLeft"));
            }
            return;
        }
        UnitLogic? target = state.FindUnit(position);
        if (selectedUnitId is not null && state.IsUnit(selectedUnitId) && target is not null && target.SummonId != selectedUnitId)
        {
            BoardPosition from = state.GetUnit(selectedUnitId).Position;
            // The unit selected first moves into the one clicked second. If the pair cannot fuse,
            // the click falls through and selects the second unit instead.
            if (BoardLogic.IsUnitFusion(state, from, position, Factions.Ally))
            {
                FusionInputHandler.requestUnitFusion?.Invoke(from, position);
                selectedUnitId = null;
                return;
            }
        }
        // An empty tile or an enemy unit clears the selection.
        selectedUnitId = target is { Faction: Factions.Ally } ? target.SummonId : null;
    }

    /// <summary>
    /// Replaces the current tip at once and shows it for 2.5 seconds: set at 10.0, it is gone from
    /// 12.5.
    /// </summary>
    private void Tip(string text)
    {
        tip = text;
        tipUntil = Time.RealtimeSinceStartAsDouble + 2.5;
    }

    protected override void Update()
    {
        HandleInput();
        Refresh();
    }

    private void HandleInput()
    {
        var input = Host.Input;
        if (Host.Ui.Focused is InputField { IsEditing: true } || inputBlocked?.Invoke() == true) return;
        if (IsAwaitingPowerPick)
        {
            for (int i = 0; i < powerPickers.Count; i++)
            {
                // Relies on the digit keys having consecutive values: i = 2 tests key 3. Hidden
                // pickers are skipped.
                if (input.GetKeyDown(Key.Digit1 + i) && powerPickers[i].SceneObject.ActiveSelf) powerPickers[i].Press();
            }
            if (input.GetKeyDown(Key.Space) || (input.GetKeyDown(Key.Enter) && Host.Ui.Focused is null)) ConfirmPower();
            // Keeps the same digits and Space from reaching the cards and the board during a pick.
            return;
        }
        if (!IsRecruiting) return;
        for (int i = 0; i < Math.Min(9, hand.Count); i++)
        {
            if (input.GetKeyDown(Key.Digit1 + i)) SelectCard(i);
        }
        BoardState state = (logic ?? board!.Logic).BoardState;
        // Each arrow is clamped to the board: with 5 columns x stays within 0 to 4. Up raises y,
        // so row 0 is the near end.
        if (input.GetKeyDown(Key.Left)) cursor = new BoardPosition(Math.Max(0, cursor.x - 1), cursor.y);
        if (input.GetKeyDown(Key.Right)) cursor = new BoardPosition(Math.Min(state.numberOfColumns - 1, cursor.x + 1), cursor.y);
        if (input.GetKeyDown(Key.Up)) cursor = new BoardPosition(cursor.x, Math.Min(state.numberOfRows - 1, cursor.y + 1));
        if (input.GetKeyDown(Key.Down)) cursor = new BoardPosition(cursor.x, Math.Max(0, cursor.y - 1));
        if (input.GetKeyDown(Key.Space) || (input.GetKeyDown(Key.Enter) && Host.Ui.Focused is null)) Act(cursor);
        if (input.GetKeyDown(Key.L)) ToggleLock();
        if (input.GetKeyDown(Key.W) || input.GetKeyDown(Key.Delete)) WithdrawSelected();
        if (input.GetKeyDown(Key.E)) EndTurn();
        if (input.GetPointerDown(PointerButton.Left) && !input.IsPointerOverInterface && PositionUnderPointer(input.PointerPosition) is BoardPosition p) Act(p);
    }

    /// <summary>The tile under the pointer, or the tile of the figure under it.</summary>
    private BoardPosition? PositionUnderPointer(Vector2 pointer)
    {
        // Without a main camera, or when the ray hits neither tile nor unit, the result is null
        // and the click does nothing.
        if (CameraComponent.Main is not { } camera) return null;
        if (!Physics.Raycast(Host, camera.ScreenPointToRay(pointer), out var hit, TileRaycast.MaxDistance)) return null;
        if (InputSystem.FindHandler<IBoardTile>(hit.SceneObject) is { } tile) return tile.Position;
        if (InputSystem.FindHandler<IBoardUnit>(hit.SceneObject) is { } unit) return unit.Position;
        return null;
    }

    private void Refresh()
    {
        BoardState state = (logic ?? board!.Logic).BoardState;
        // A card recruited by any path (a drag, the keys, a scripted player) stays used, even once fused away.
        foreach (UnitLogic unit in hand)
        {
            if (state.IsUnit(unit.SummonId) || state.graveyard.ContainsKey(unit.SummonId)) recruited.Add(unit.SummonId);
        }
        // Maps slots to cards: if the first slot is 2, slot 2 shows card 0 and slots 0 and 1 are
        // hidden. An empty hand is passed as 1.
        int first = RecruitsTab.FirstSlot(Math.Max(1, hand.Count));
        for (int i = 0; i < cards.Count; i++)
        {
            var (button, name, stats, image) = cards[i];
            int index = i - first;
            bool shown = IsRecruiting && index >= 0 && index < hand.Count;
            button.SceneObject.SetActive(shown);
            if (!shown) continue;
            UnitLogic unit = hand[index];
            UnitData data = UnitsData.GetByUnitId(unit.UnitId);
            bool used = recruited.Contains(unit.SummonId);
            name.Value = (index + 1).ToString(CultureInfo.InvariantCulture) + ". " + MatchTexts.UnitName(data) + (unit.IsLocked ? "  [L]" : "");
            // Base values depend on the unit's level, and the unit's own modifiers are added on
            // top. Level 2 with 3 attack and 4 health reads "**  3 / 4".
            int attack = data.GetBaseAttack(unit.Level) + unit.AttackModifier, health = data.GetBaseHealth(unit.Level) + unit.HealthModifier;
            stats.Value = new string('*', unit.Level) + "  " + attack.ToString(CultureInfo.InvariantCulture) + " / " + health.ToString(CultureInfo.InvariantCulture);
            image.Color = used ? new ColorRgba(60, 64, 80) : index == selectedCard ? new ColorRgba(200, 140, 50) : new ColorRgba(70, 96, 160);
            button.Interactable = !used;
        }
        HeroLogic? hero = state.AllyHero;
        if (recruitsText is not null) recruitsText.Value = IsRecruiting && hero is not null ? T("RecruitsLeft", hero.RemainingRecruitsThisTurn, hero.RecruitsPerTurn) : "";
        if (infoText is not null)
        {
            // The line goes to the first that applies: a live tip, the selected unit, then a hint
            // for the current step. Otherwise it is blank.
            string line = Time.RealtimeSinceStartAsDouble < tipUntil ? tip : "";
            if (line.Length == 0 && selectedUnitId is not null && state.IsUnit(selectedUnitId))
            {
                UnitLogic unit = state.GetUnit(selectedUnitId);
                line = T("SelectedUnit", MatchTexts.UnitName(unit.UnitData), unit.Level, unit.FullAttack, unit.FullHealth);
            }
            if (line.Length == 0 && IsRecruiting) line = T(IsAwaitingPowerPick ? "PickPowerHint" : selectedCard >= 0 ? "PlaceHint" : "RecruitHint");
            infoText.Value = line;
        }
        withdrawButton?.SceneObject.SetActive(IsRecruiting && selectedUnitId is not null && state.IsUnit(selectedUnitId) && state.GetUnit(selectedUnitId).CanWithdraw);
        if (board is not null)
        {
            foreach (IBoardTile tile in board.GetTiles())
            {
                // Marks the cursor and the selected unit's tile. Every other tile is cleared each
                // frame, so no old mark needs tracking.
                bool mark = IsRecruiting && !IsAwaitingPowerPick && (tile.Position == cursor || (selectedUnitId is not null && state.IsUnit(selectedUnitId) && state.GetUnit(selectedUnitId).Position == tile.Position));
                if (mark) tile.ShowSelectedHint(); else tile.HideSelectedHint();
            }
        }
    }

    /// <summary>
    /// Repeated calls are harmless because the ids form a set.
    /// </summary>
    public void MarkRecruited(UnitLogic unit) => recruited.Add(unit.SummonId);
}
