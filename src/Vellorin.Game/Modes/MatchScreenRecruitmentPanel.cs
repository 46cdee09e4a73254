using System.Collections;
using Vellorin.Game.Client;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Action = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Modes;

/// <summary>The match screen's recruitment panel (hand, tabs, locking, end-turn control) as the solo controller drives it.</summary>
public sealed class MatchScreenRecruitmentPanel : IRecruitmentPanel
{
    private readonly TutorialUi ui;
    private readonly Action<bool> endTurnChanged;
    private readonly bool endTurnEndsRecruitment;

    /// <param name="endTurnEndsRecruitment">
    /// Solo: switching the end-turn control on ends the recruitment at once. Online the host ends it once both
    /// players are done, so the control only says done or not done (the mode listens to it).
    /// </param>
    public MatchScreenRecruitmentPanel(TutorialUi ui, bool endTurnEndsRecruitment = true)
    {
        this.ui = ui;
        this.endTurnEndsRecruitment = endTurnEndsRecruitment;
        if (!endTurnEndsRecruitment)
        {
            endTurnChanged = _ => { };
            return;
        }
        endTurnChanged = isOn =>
        {
            if (isOn) EndTurn();
        };
        ui.endTurnButton?.endOfTurnButton?.OnValueChanged.AddListener(endTurnChanged);
        if (ui.endTurnButton is { } button) button.unusedRecruits = UnusedRecruits;
    }

    /// <summary>Recruits the player still has and cards to spend them on: what ending the turn now would throw away.</summary>
    public int UnusedRecruits()
    {
        if (!IsRecruiting || IsAwaitingPowerPick) return 0;
        if (MatchServices.Active.Locator.FindBoard()?.Logic.BoardState.AllyHero is not { } hero) return 0;
        return Math.Min(hero.RemainingRecruitsThisTurn, Cards.Count(c => c.CanRecruit()));
    }

    private Recruitment Recruitment => ui.recruitment ?? throw new InvalidOperationException("The match screen has no recruitment panel.");

    /// <summary>From the moment the panel is open (announcement, respawn and hand done) until the turn ends.</summary>
    public bool IsRecruiting => (opened || IsAwaitingPowerPick) && Recruitment.IsRecruiting;

    private bool opened;
    private bool awaitingPick;

    /// <summary>While the powers tab offers the awakening's powers (from its pickers' set-up until the pick).</summary>
    public bool IsAwaitingPowerPick =>
        awaitingPick && Recruitment.heroPowersTab is { IsHeroPowerSelected: false } tab && tab.heroPowerPickers.Any(p => p.CanPick);

    public int AwakeningTier { get; private set; }

    public IReadOnlyList<UnitLogic> Hand => Recruitment.recruitsTab is { } tab ? [.. tab.unitPickers.Where(p => p.Unit is not null).Select(p => p.Unit!)] : [];

    public IEnumerator StartRecruitment(IReadOnlyList<Action> respawnActions, List<UnitLogic> hand, int turnId, int nextAwakening, AwakenHeroAction? awakening)
    {
        AwakeningTier = awakening?.maxHeroPowerTier ?? 0;
        opened = false;
        // The pick of an awakening happens inside the panel's opening.
        awaitingPick = awakening is not null;
        yield return Recruitment.StartRecruitment([.. respawnActions], hand, turnId, nextAwakening, awakening);
        awaitingPick = false;
        opened = true;
    }

    public void ResumeRecruitment()
    {
        awaitingPick = false;
        Recruitment.ResumeRecruitment();
    }

    public void StopRecruitment()
    {
        awaitingPick = false;
        opened = false;
        if (Recruitment.IsRecruiting) Recruitment.StopRecruitment();
    }

    public void ReadyToStopRecruitment() => Recruitment.ReadyToStopRecruitment();

    public UnitLogic? GetLockedUnit() => ui.unitLocking?.GetLockedUnit();

    public void DisablePowerPickers() => Recruitment.heroPowersTab?.DisablePickers();

    public void SetRecruitmentStyle() => ui.endTurnButton?.SetRecruitmentStyle();

    /// <summary>The end-turn control was switched on: in solo the opponent answers at once, so the recruitment ends.</summary>
    public void EndTurn()
    {
        if (!Recruitment.IsRecruiting || IsAwaitingPowerPick) return;
        if (!endTurnEndsRecruitment)
        {
            // As a press on the control would: the mode hears the switch.
            if (ui.endTurnButton?.endOfTurnButton is { IsOn: false } toggle) toggle.IsOn = true;
            return;
        }
        opened = false;
        Recruitment.StopRecruitment();
    }

    private List<UnitPicker> Cards => Recruitment.recruitsTab is { } tab ? [.. tab.unitPickers.Where(p => p.Unit is not null)] : [];

    public bool RecruitCard(int index, BoardPosition at)
    {
        var cards = Cards;
        return index >= 0 && index < cards.Count && cards[index].TryRecruitAt(at);
    }

    public void HighlightCard(int index)
    {
        var cards = Cards;
        for (int i = 0; i < cards.Count; i++) cards[i].SetHighlighted(i == index);
    }

    public void MarkRecruited(UnitLogic unit)
    {
        if (Recruitment.recruitsTab is not { } tab) return;
        foreach (UnitPicker picker in tab.unitPickers)
        {
            if (ReferenceEquals(picker.Unit, unit) && !picker.HasBeenSummoned) picker.SetRecruited();
        }
    }

    public void ShowEndTurnHighlight() => ui.endTurnButton?.ShowHighlight();
}
