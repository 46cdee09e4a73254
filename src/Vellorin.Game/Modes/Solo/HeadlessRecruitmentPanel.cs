using Vellorin.Game.Modes;
using System.Collections;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Action = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Modes.Solo;

/// <summary>A recruitment panel without a view: the hand, the awakening and the end of turn as plain state (tests, tournaments).</summary>
public sealed class HeadlessRecruitmentPanel : Component, IRecruitmentPanel
{
    /// <summary>Plays the respawn when the recruitment opens.</summary>
    public IPhaseQueue? phases;

    private readonly List<UnitLogic> hand = [];
    private readonly HashSet<string> recruited = [];

    protected override bool WantsUpdate => false;

    public IReadOnlyList<UnitLogic> Hand => hand;
    public bool IsRecruiting { get; private set; }
    public bool IsAwaitingPowerPick { get; private set; }
    public int AwakeningTier { get; private set; }
    public int TurnId { get; private set; }
    public int NextAwakening { get; private set; }
    public bool PickersDisabled { get; private set; }

    public IEnumerator StartRecruitment(IReadOnlyList<Action> respawnActions, List<UnitLogic> hand, int turnId, int nextAwakening, AwakenHeroAction? awakening)
    {
        if (respawnActions.Count > 0) phases?.PlayActions(respawnActions);
        this.hand.Clear();
        this.hand.AddRange(hand);
        recruited.Clear();
        TurnId = turnId;
        NextAwakening = nextAwakening;
        AwakeningTier = awakening?.maxHeroPowerTier ?? 0;
        IsAwaitingPowerPick = awakening is not null;
        PickersDisabled = false;
        IsRecruiting = true;
        if (IsAwaitingPowerPick) yield return Wait.While(() => IsAwaitingPowerPick && IsRecruiting);
    }

    public void ResumeRecruitment() => IsAwaitingPowerPick = false;

    public void StopRecruitment()
    {
        IsRecruiting = false;
        IsAwaitingPowerPick = false;
    }

    public UnitLogic? GetLockedUnit() => hand.FirstOrDefault(u => u.IsLocked);

    public void DisablePowerPickers() => PickersDisabled = true;

    public void SetRecruitmentStyle() { }

    public void EndTurn()
    {
        if (!IsAwaitingPowerPick) IsRecruiting = false;
    }

    public void MarkRecruited(UnitLogic unit) => recruited.Add(unit.SummonId);

    /// <summary>Whether the controller said nothing is left to do this turn (there is no control to light).</summary>
    public bool EndTurnHighlighted { get; private set; }

    public void ShowEndTurnHighlight() => EndTurnHighlighted = true;

    /// <summary>The same request a card raises; a card already recruited is refused here, as on the screen.</summary>
    public bool RecruitCard(int index, BoardPosition at)
    {
        if (index < 0 || index >= hand.Count || recruited.Contains(hand[index].SummonId)) return false;
        UnitLogic unit = hand[index];
        unit.Position = at;
        if (Client.UnitPicker.requestSummonUnit?.Invoke(unit) == true) return true;
        unit.Position = BoardPosition.UndefinedPosition;
        return false;
    }

    public void HighlightCard(int index) { }
}
