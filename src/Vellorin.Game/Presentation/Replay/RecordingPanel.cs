/*
 * Wraps another recruitment panel and forwards every call and property to it unchanged; only
 * StartRecruitment does more, handing the respawn actions to the recorder first. They land in the
 * same replay as the action lists played through the RecordingPhaseQueue.
 */
using System.Collections;
using Vellorin.Game.Modes;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation.Replay;

/// <summary>The recruitment panel of a recorded match: the respawn it plays as it opens goes into the replay too.</summary>
public sealed class RecordingPanel(IRecruitmentPanel inner, RecordingPhaseQueue recorder) : IRecruitmentPanel
{
    public bool IsRecruiting => inner.IsRecruiting;
    public IReadOnlyList<UnitLogic> Hand => inner.Hand;
    public bool IsAwaitingPowerPick => inner.IsAwaitingPowerPick;
    public int AwakeningTier => inner.AwakeningTier;

    public IEnumerator StartRecruitment(IReadOnlyList<GameAction> respawnActions, List<UnitLogic> hand, int turnId, int nextAwakening, AwakenHeroAction? awakening)
    {
        // Runs as soon as the method is called, not when the returned enumerator is first
        // advanced; with a yield in this method, recording would wait for that. An empty list adds
        // no step, and one with a ChargeAction moves the recorder on to its next turn.
        recorder.RecordPlayed(respawnActions);
        return inner.StartRecruitment(respawnActions, hand, turnId, nextAwakening, awakening);
    }

    public void ResumeRecruitment() => inner.ResumeRecruitment();
    public void StopRecruitment() => inner.StopRecruitment();
    public UnitLogic? GetLockedUnit() => inner.GetLockedUnit();
    public void DisablePowerPickers() => inner.DisablePowerPickers();
    public void SetRecruitmentStyle() => inner.SetRecruitmentStyle();
    public void EndTurn() => inner.EndTurn();
    public void ReadyToStopRecruitment() => inner.ReadyToStopRecruitment();
    public void MarkRecruited(UnitLogic unit) => inner.MarkRecruited(unit);
    public bool RecruitCard(int index, BoardPosition at) => inner.RecruitCard(index, at);
    public void HighlightCard(int index) => inner.HighlightCard(index);

    public void ShowEndTurnHighlight() => inner.ShowEndTurnHighlight();
}
