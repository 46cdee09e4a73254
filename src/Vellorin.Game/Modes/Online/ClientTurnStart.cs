using System.Collections;
using Vellorin.Engine.Runtime;
using Action = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Modes.Online;

/// <summary>The turn as the host announced it: its id, the countdown to the next awakening and the respawn actions.</summary>
public sealed class ClientTurnStart : ClientComponent
{
    public int TurnId { get; private set; }

    public int NextHeroAwakening { get; private set; } = -1;

    public List<Action> RespawnActions { get; private set; } = [];

    public void OnNewTurn(int newTurnId, int nextHeroAwakening)
    {
        TurnId = newTurnId;
        NextHeroAwakening = nextHeroAwakening;
        Sibling<ClientRecruitment>().EnemyRecruitment.Clear();
    }

    public void OnTurnStart(List<Action> actions) => Online.Phases.Enqueue(TurnStart(actions));

    // Applied now; the recruitment panel plays them as it opens.
    private IEnumerator TurnStart(List<Action> actions)
    {
        Online.Logic.Apply(actions);
        Online.Panel.SetRecruitmentStyle();
        Online.Ui.endTurnButton?.Enable();
        RespawnActions = actions;
        yield return Wait.NextFrame;
    }
}
