/*
 * Runs one attempt at the turn as a coroutine and branches on whether the level-3 fusion came
 * before recruitment ended. Play only reads IsFusionLevel3Complete, so other code must set it
 * while the panel is open. Both branches meet again to stop the panel and play the enemy's moves.
 */
using System.Collections;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Modes.Tutorial;

/// <summary>The fourth turn, played again until the player has made a level-3 unit.</summary>
public sealed class TutorialTurn4 : Component
{
    public TutorialGameController? controller;
    public TutorialTurn4Data data = new();

    public bool IsFusionLevel3Complete { get; set; }

    /// <summary>How many times the turn was played.</summary>
    public int Attempts { get; private set; }

    protected override bool WantsUpdate => false;

    public IEnumerator Play()
    {
        var c = controller!;
        Attempts++;
        c.CurrentHint = c.data.waitHint;
        c.SummonRange = c.FullRange();
        yield return c.StartRecruitmentPanel(c.Respawn(), data.allyHand);
        c.SetEndTurnEnabled(false);
        yield return c.ShowImportantMentorMessage(data.turnStartImportantMsg);
        c.ShowMentorMessage(data.turnStartMsgBox);
        c.SetEndTurnEnabled(true);
        c.CurrentHint = data.hint;

        // Ends on whichever comes first. If both hold at once, the check below takes the success
        // branch.
        yield return Wait.Until(() => !c.Panel.IsRecruiting || IsFusionLevel3Complete);
        if (IsFusionLevel3Complete)
        {
            yield return c.WaitForAnimations();
            yield return c.ShowImportantMentorMessage(data.fusionDoneImportantMsg);
            c.ShowMentorMessage(data.fusionDoneMsgBox);
            // After the fusion the player may go on recruiting; if recruitment has already ended,
            // this passes at once.
            yield return Wait.While(() => c.Panel.IsRecruiting);
        }
        else
        {
            c.CurrentHint = c.data.waitHint;
            yield return c.ShowImportantMentorMessage(data.fusionNotDoneImportantMsg);
        }
        yield return c.WaitForAnimations();
        c.HideMentorMessage();

        c.StopRecruitmentPanel();
        c.CurrentHint = c.data.waitHint;
        yield return c.PlayEnemyRecruitment(data.enemyRecruitment);
        yield return c.PlayEnemyFusions(data.enemyFusions);
    }
}
