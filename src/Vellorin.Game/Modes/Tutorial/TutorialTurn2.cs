/*
 * Plays the second turn as a coroutine on the shared controller. Unlike the first turn it opens
 * the panel with a respawn and unlocks the whole hand at once, leaving the order of summons to the
 * player. After the combat task the enemy recruits and then fuses, and the closing message
 * explains the fusion.
 */
using System.Collections;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Tutorial;

/// <summary>The second turn: the player defends, then watches the enemy fuse two units.</summary>
public sealed class TutorialTurn2 : Component
{
    public TutorialGameController? controller;
    public TutorialTurn2Data data = new();
    public SceneObject? allyDefendSign;

    protected override bool WantsUpdate => false;

    public IEnumerator Play()
    {
        var c = controller!;
        var ui = c.ui!;
        c.CurrentHint = c.data.waitHint;
        c.SummonRange = data.summonRange;
        yield return c.StartRecruitmentPanel(c.Respawn(), data.allyHand);
        c.SetEndTurnEnabled(false);
        c.MakeAllPickersUnpickable();
        TutorialGameController.PulseSign(allyDefendSign);
        yield return c.ShowImportantMentorMessage(data.turnStartImportantMsg);
        TutorialGameController.StopSign(allyDefendSign);
        c.ShowMentorMessage(data.turnStartMsgBox);

        c.CurrentHint = data.recruitHint;
        c.EnableAllPickers();
        c.ShowSummonRangeHighlight();
        // An empty recruit counter is not enough: the wait also lasts until queued actions stop
        // playing, so the next message does not cover the last summon.
        yield return Wait.Until(() => c.AllyRecruitsLeft == 0 && !c.Phases.IsPlayingActions);
        c.MakeAllPickersUnpickable();
        c.HideSummonRangeHighlight();
        c.CurrentHint = c.data.waitHint;
        yield return c.ShowImportantMentorMessage(data.afterRecruitmentImportantMsg);
        c.ShowMentorMessage(data.afterRecruitmentMsgBox);

        yield return c.StartCombatTask(data.endTurnHint);

        c.StopRecruitmentPanel();
        c.CurrentHint = c.data.waitHint;
        yield return c.PlayEnemyRecruitment(data.enemyRecruitment);
        yield return c.PlayEnemyFusions(data.enemyFusions);
        // Points at the first fusion in the list, with the arrow shifted 40 units along Y from the
        // tile's screen point. An empty list shows no arrow, but the message still follows.
        if (data.enemyFusions.Count > 0) ui.pointingArrow?.Show(c.TileScreenPoint(data.enemyFusions[0].mainUnitPosition) - new System.Numerics.Vector2(0, 40));
        yield return c.ShowImportantMentorMessage(data.afterEnemyFusionImportantMsg);
        ui.pointingArrow?.Hide();
        c.HideMentorMessage();
    }
}
