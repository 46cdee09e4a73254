using Action = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Modes.Online;

/// <summary>The turn end: used-up powers removed, the board cleared.</summary>
public sealed class ClientTurnEnd : ClientComponent
{
    /// <summary>The number of turn ends played, for the scripted player and the tests.</summary>
    public int TurnEnds { get; private set; }

    public void OnTurnEnd(List<Action> actions)
    {
        Online.Phases.Enqueue(Online.ApplyAndPlay(actions));
        TurnEnds++;
    }
}
