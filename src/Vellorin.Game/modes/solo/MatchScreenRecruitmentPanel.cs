/*
 * Adapts the match screen's widgets to the interface the solo controller drives. StartRecruitment
 * runs the phase as a coroutine, and the end-turn toggle, subscribed in the constructor, ends it
 * through EndTurn. A pending hero-power pick blocks that toggle until the pick flag is cleared.
 */
using System.Collections;
using Vellorin.Game.Client;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Action = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Modes.Solo;

/// <summary>The match screen's recruitment panel (hand, tabs, locking, end-turn control) as the solo controller drives it.</summary>
public sealed class MatchScreenRecruitmentPanel : ISoloRecruitmentPanel
{
    private readonly TutorialUi ui;
    private readonly Action<bool> endTurnChanged;

    public MatchScreenRecruitmentPanel(TutorialUi ui)
    {
        this.ui = ui;
        endTurnChanged = isOn =>
        {
            if (isOn) EndTurn();
        };
        // Subscribes only if the button exists by now; one assigned to the screen later would not
        // be heard.
        ui.endTurnButton?.endOfTurnButton?.OnValueChanged.AddListener(endTurnChanged);
    }

    /// <summary>
    /// Members that go through this throw without a panel, whereas the locking, power-tab and style
    /// calls do nothing or return null.
    /// </summary>
    private Recruitment Recruitment => ui.recruitment ?? throw new InvalidOperationException("The match screen has no recruitment panel.");

    public bool IsRecruiting => Recruitment.IsRecruiting;

    public bool IsAwaitingPowerPick { get; private set; }

    public int AwakeningTier { get; private set; }

    /// <summary>
    /// Builds a new list on each read and skips empty pickers, so an index here need not match a
    /// picker's.
    /// </summary>
    public IReadOnlyList<UnitLogic> Hand => Recruitment.recruitsTab is { } tab ? [.. tab.unitPickers.Where(p => p.Unit is not null).Select(p => p.Unit!)] : [];

    public IEnumerator StartRecruitment(IReadOnlyList<Action> respawnActions, List<UnitLogic> hand, int turnId, int nextAwakening, AwakenHeroAction? awakening)
    {
        // As an iterator, this body first runs when the routine is advanced, not when the method
        // is called.
        AwakeningTier = awakening?.maxHeroPowerTier ?? 0;
        IsAwaitingPowerPick = awakening is not null;
        yield return Recruitment.StartRecruitment([.. respawnActions], hand, turnId, nextAwakening, awakening);
        IsAwaitingPowerPick = false;
    }

    public void ResumeRecruitment()
    {
        IsAwaitingPowerPick = false;
        Recruitment.ResumeRecruitment();
    }

    public void StopRecruitment()
    {
        IsAwaitingPowerPick = false;
        // StopRecruitment may be called when idle: the flag is cleared and the panel left alone.
        if (Recruitment.IsRecruiting) Recruitment.StopRecruitment();
    }

    public UnitLogic? GetLockedUnit() => ui.unitLocking?.GetLockedUnit();

    public void DisablePowerPickers() => Recruitment.heroPowersTab?.DisablePickers();

    public void SetRecruitmentStyle() => ui.endTurnButton?.SetRecruitmentStyle();

    /// <summary>The end-turn control was switched on: in solo the opponent answers at once, so the recruitment ends.</summary>
    public void EndTurn()
    {
        if (!Recruitment.IsRecruiting || IsAwaitingPowerPick) return;
        Recruitment.StopRecruitment();
    }
}
