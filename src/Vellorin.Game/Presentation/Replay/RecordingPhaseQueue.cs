using System.Collections;
using Vellorin.Game.Modes;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation.Replay;

/// <summary>
/// Passes a local match's phases and action lists on to the match screen's queue, and keeps every action list
/// it plays, in order, as the steps of the match's replay.
/// </summary>
public sealed class RecordingPhaseQueue(IPhaseQueue inner, BoardLogic logic) : IPhaseQueue
{
    private int turn;

    public ReplayFile Replay { get; } = new() { Columns = logic.numberOfColumns, Rows = logic.numberOfRows, CatalogVersion = Data.CatalogVersion.Current };

    public bool IsPlayingActions => inner.IsPlayingActions;

    public void Enqueue(IEnumerator phase) => inner.Enqueue(phase);

    public void CancelAll() => inner.CancelAll();

    public void PlayActions(IReadOnlyList<GameAction> actions)
    {
        Record(actions);
        inner.PlayActions(actions);
    }

    /// <summary>Actions played outside the queue (the respawn the panel plays as it opens).</summary>
    public void RecordPlayed(IReadOnlyList<GameAction> actions) => Record(actions);

    private void Record(IReadOnlyList<GameAction> actions)
    {
        if (actions.Count == 0) return;
        bool battle = actions.Any(a => a is StartBattleInColumnAction);
        bool turnStart = actions.Any(a => a is ChargeAction);
        if (turnStart) turn++;
        Factions attacker = logic.BoardState.AttackingFaction;
        string phase = battle ? "Battle " + Math.Max(1, turn) : turnStart ? "Turn " + turn : turn == 0 ? "Setup" : "Turn " + turn + " play";
        Replay.Steps.Add(new ReplayStep(phase, Night: !battle && turn > 0, [.. actions], attacker));
        Replay.Turns = Math.Max(Replay.Turns, turn);
    }
}
