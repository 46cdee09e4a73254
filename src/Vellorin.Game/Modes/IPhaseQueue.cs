using System.Collections;
using Vellorin.Rules.Actions;
using Action = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Modes;

/// <summary>
/// What a local match needs of the match screen's phase queue: phases run one after the other, action lists
/// played as animations, and everything queued cancelled at once (surrender).
/// </summary>
public interface IPhaseQueue
{
    void Enqueue(IEnumerator phase);

    void CancelAll();

    /// <summary>Starts the animations of actions already applied to the board.</summary>
    void PlayActions(IReadOnlyList<Action> actions);

    bool IsPlayingActions { get; }
}
