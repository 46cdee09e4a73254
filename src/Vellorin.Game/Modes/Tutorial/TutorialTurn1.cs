/*
 * Plays the first turn as one coroutine that drives the shared controller: it opens the
 * recruitment panel, guides two summons, waits for the combat task, then lets the enemy recruit.
 * Each summon follows the same order: set the allowed tiles and hint, explain, unlock one card,
 * wait for the recruit counter to drop, then lock the cards and clear the pointers. The turn ends
 * when the enemy's recruitment has played.
 */
using System.Collections;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Client;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Tutorial;

/// <summary>The first turn: two summons where the mentor shows, then the first attack.</summary>
public sealed class TutorialTurn1 : Component
{
    public TutorialGameController? controller;
    public TutorialTurn1Data data = new();
    public SceneObject? allyAttackSign;

    protected override bool WantsUpdate => false;

    public IEnumerator Play()
    {
        // An iterator body starts at its first step, so a missing controller or ui fails there and
        // not where Play is called.
        var c = controller!;
        var ui = c.ui!;
        c.CurrentHint = c.data.waitHint;
        yield return c.StartRecruitmentPanel(null, data.allyHand);
        c.SetEndTurnEnabled(false);
        c.MakeAllPickersUnpickable();

        // First summon: one card, one tile.
        c.SummonRange = data.firstRecruitSummonRange;
        c.CurrentHint = data.firstRecruitHint;
        UnitPicker? card = c.MakeFirstAvailablePickerPickable();
        // Integer division picks the middle entry: index 1 of 3 tiles, index 2 of 4. The list must
        // hold at least one tile, or the indexing throws.
        BoardPosition middle = data.firstRecruitSummonRange[data.firstRecruitSummonRange.Count / 2];
        ui.pointingArrow?.Show(c.TileScreenPoint(middle));
        c.ShowSummonRangeHighlight();
        yield return c.ShowImportantMentorMessage(data.firstRecruitImportantMsg);
        c.ShowMentorMessage(data.firstRecruitMsgBox);
        ui.pointingArrow?.Hide();
        if (card is not null) ui.pointingHand?.ShowDragAnimation(TutorialGameController.Centre(card), c.TileScreenPoint(middle));
        // Tests for exactly 1, so the turn has to begin with two recruits for this to wait for one
        // summon.
        yield return Wait.Until(() => c.AllyRecruitsLeft == 1);
        c.MakeAllPickersUnpickable();
        yield return c.WaitForAnimations();
        ui.pointingHand?.Hide();
        c.HideSummonRangeHighlight();
        c.HideMentorMessage();
        yield return c.SmallPause();

        // Second summon: the recruits counter, then a choice of tiles.
        c.SummonRange = data.secondRecruitSummonRange;
        c.CurrentHint = data.secondRecruitHint;
        if (ui.recruitment?.recruitsTab?.remainingRecruitsText is { } counter) ui.pointingArrow?.Show(TutorialGameController.TopCentre(counter));
        yield return c.ShowImportantMentorMessage(data.secondRecruitImportantMsg);
        ui.pointingArrow?.Hide();
        c.Panel.ResumeRecruitment();
        // Locks the whole hand again after recruitment resumes, so that the single card unlocked
        // below is the one the hand animation starts from.
        c.MakeAllPickersUnpickable();
        c.ShowMentorMessage(data.secondRecruitMsgBox);
        c.ShowSummonRangeHighlight();
        card = c.MakeFirstAvailablePickerPickable();
        BoardPosition second = data.secondRecruitSummonRange[data.secondRecruitSummonRange.Count / 2];
        if (card is not null) ui.pointingHand?.ShowDragAnimation(TutorialGameController.Centre(card), c.TileScreenPoint(second));
        yield return Wait.Until(() => c.AllyRecruitsLeft == 0);
        c.MakeAllPickersUnpickable();
        yield return c.WaitForAnimations();
        ui.pointingHand?.Hide();
        c.HideSummonRangeHighlight();

        yield return c.StartCombatTask(data.endTurnHint);

        c.StopRecruitmentPanel();
        c.CurrentHint = c.data.waitHint;
        TutorialGameController.PulseSign(allyAttackSign);
        yield return c.ShowImportantMentorMessage(data.firstCombatImportantMsg);
        TutorialGameController.StopSign(allyAttackSign);
        yield return c.PlayEnemyRecruitment(data.enemyRecruitment);
    }
}
