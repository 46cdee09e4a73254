using System.Collections;
using Vellorin.Rules.Actions;
using Action = Vellorin.Rules.Actions.Action;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes;

/// <summary>The recruitment panel as the solo controller drives it: hand, awakening, end of the player's turn, lock.</summary>
public interface IRecruitmentPanel
{
    /// <summary>Plays the respawn (already applied to the board), shows the new hand and the awakening; ends when the player may recruit (after a power pick when awakening).</summary>
    IEnumerator StartRecruitment(IReadOnlyList<Action> respawnActions, List<UnitLogic> hand, int turnId, int nextAwakening, AwakenHeroAction? awakening);

    bool IsRecruiting { get; }

    /// <summary>After the power pick of an awakening.</summary>
    void ResumeRecruitment();

    void StopRecruitment();

    /// <summary>The hand unit the player locked for the next hand, or null.</summary>
    UnitLogic? GetLockedUnit();

    /// <summary>Power pickers can no longer be picked (a pick was made).</summary>
    void DisablePowerPickers();

    /// <summary>The end-turn control shows its recruitment look.</summary>
    void SetRecruitmentStyle();

    /// <summary>The hand of the current recruitment.</summary>
    IReadOnlyList<UnitLogic> Hand { get; }

    /// <summary>True from an awakening's start until its power is picked.</summary>
    bool IsAwaitingPowerPick { get; }

    /// <summary>The tier of the awakening in progress, 0 when none.</summary>
    int AwakeningTier { get; }

    /// <summary>The player ends the recruitment (the end-turn control).</summary>
    void EndTurn();

    /// <summary>The player said he is done (online: the host ends the recruitment later); the pickers lock until he takes it back.</summary>
    void ReadyToStopRecruitment() { }
    /// <summary>Recruits the hand's card at an index on a tile, through the same card path a drop takes; false when refused.</summary>
    bool RecruitCard(int index, BoardPosition at);

    /// <summary>Marks the card chosen with the keys (-1: none).</summary>
    void HighlightCard(int index);

    /// <summary>A hand unit was recruited (by a drag, the keys or a script): its card is used up.</summary>
    void MarkRecruited(UnitLogic unit);

    /// <summary>Tells the player there is nothing left to do this turn: the end-turn control is highlighted.</summary>
    void ShowEndTurnHighlight();
}
