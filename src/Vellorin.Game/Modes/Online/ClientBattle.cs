/*
 * Queues the battle's shows as phases behind whatever is still playing, with the enemy's
 * recruitment ahead of the fight because the fight starts from the board that recruitment leaves.
 */
using System.Collections;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Client;
using Action = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Modes.Online;

/// <summary>The battle: the enemy's held-back recruitment first, a breath, the combat announcement, then the battle itself.</summary>
public sealed class ClientBattle : ClientComponent
{
    public void OnBattle(List<Action> actions)
    {
        UnitVisualSelection.UnselectAll();
        Online.Ui.unitInfoHud?.Hide();
        // Copied because ClientTurnStart.OnNewTurn clears the shared list as soon as its event
        // arrives, which can be before the queued phase has played it.
        List<Action> enemy = [.. Sibling<ClientRecruitment>().EnemyRecruitment];
        Online.Phases.Enqueue(EnemyRecruitment(enemy));
        Online.Phases.Enqueue(Battle(actions));
    }

    public void OnBattleEnd() => Online.Phases.Enqueue(Pause());

    private IEnumerator EnemyRecruitment(List<Action> enemy)
    {
        yield return Online.ApplyAndPlay(enemy);
        yield return Wait.Seconds(1f);
    }

    private IEnumerator Battle(List<Action> actions)
    {
        yield return Online.Screen.AnnounceCombat();
        yield return Online.ApplyAndPlay(actions);
    }

    private static IEnumerator Pause()
    {
        yield return Wait.Seconds(1f);
    }
}
