/*
 * Forwards phases to the queue and action lists to the board animations, and tells through
 * IsPlayingActions when a phase that waits for them may go on.
 */
using System.Collections;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Presentation;
using Action = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Modes;

/// <summary>The solo controller's phase queue on the match presentation: its game phase queue and the board's action animations.</summary>
public sealed class PresentationPhaseQueue : Component, IPhaseQueue
{
    public GamePhaseQueue? queue;
    public ActionAnims? anims;

    /// <summary>
    /// A count, not a flag: with two lists running, the end of the first leaves 1 and
    /// IsPlayingActions stays true.
    /// </summary>
    private int playing;

    protected override bool WantsUpdate => false;

    public bool IsPlayingActions => playing > 0 || (anims?.IsRunningAnyAnim() ?? false);

    public void Enqueue(IEnumerator phase) => queue?.Append(phase);

    public void CancelAll() => queue?.CancelAll();

    public void PlayActions(IReadOnlyList<Action> actions)
    {
        if (anims is null || actions.Count == 0) return;
        StartRoutine(Play(actions));
    }

    private IEnumerator Play(IReadOnlyList<Action> actions)
    {
        playing++;
        try
        {
            yield return anims!.PlayAll(actions);
        }
        finally
        {
            // Without this step IsPlayingActions would stay true and hold up the phases waiting on
            // it.
            playing--;
        }
    }
}
