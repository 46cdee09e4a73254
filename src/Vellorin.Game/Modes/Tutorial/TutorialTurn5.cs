using System.Collections;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;

namespace Vellorin.Game.Modes.Tutorial;

/// <summary>The fifth turn: the hero awakens and the player picks a first power; withdrawing is allowed from here on.</summary>
public sealed class TutorialTurn5 : Component
{
    public TutorialGameController? controller;
    public TutorialTurn5Data data = new();

    public bool IsPowerPickComplete { get; set; }

    protected override bool WantsUpdate => false;

    public IEnumerator Play()
    {
        var c = controller!;
        var ui = c.ui!;
        c.CurrentHint = c.data.waitHint;
        c.FirstHeroAwakeningTurn = c.TurnId;
        yield return c.ShowImportantMentorMessage(data.turnStartImportantMsg);

        c.SummonRange = c.FullRange();
        var respawn = c.Respawn();
        AwakenHeroAction awakening = c.AwakenHero();
        c.CurrentHint = data.pickHint;
        c.ShowMentorMessage(data.turnStartMsgBox);
        // The panel's opening waits for the pick; the hand points at the first power that may be picked.
        var opening = c.StartRoutine(c.StartRecruitmentPanel(respawn, data.allyHand, awakening));
        // After the awakening's announcement, when the powers tab is open.
        yield return Wait.Until(() => IsPowerPickComplete || !opening.IsRunning
            || (c.Panel.IsAwaitingPowerPick && ui.recruitment?.heroPowersTabButton is { isSelected: true }));
        c.SetEndTurnEnabled(false);
        // The hand taps on a power that may be picked, then, once its details are open, on their pick button.
        System.Numerics.Vector2? pointed = null;
        while (!IsPowerPickComplete)
        {
            Component? target = ui.heroPowerInfoHud is { IsVisible: true, selectButton: { ActiveSelf: true } select }
                ? select.GetComponent<Engine.Ui.RectTransform>()
                : ui.recruitment?.heroPowersTab?.heroPowerPickers.FirstOrDefault(p => p.CanPick);
            // A widget just switched on has its place only after the next layout.
            System.Numerics.Vector2? point = target is null ? null : TutorialGameController.Centre(target);
            if (point != pointed && point != System.Numerics.Vector2.Zero)
            {
                pointed = point;
                if (point is { } at) ui.pointingHand?.ShowClickAnimation(at);
                else ui.pointingHand?.Hide();
            }
            yield return null;
        }
        ui.pointingHand?.Hide();
        yield return Wait.While(() => opening.IsRunning);
        c.SetEndTurnEnabled(false);
        yield return c.WaitForAnimations();
        c.CurrentHint = c.data.waitHint;
        yield return c.ShowImportantMentorMessage(data.powerPickedImportantMsg);
        c.HideMentorMessage();

        c.EnableWithdrawForAllyUnits();
        c.ShowMentorMessage(data.powerPickedMsgBox);
        c.CurrentHint = data.endTurnHint;
        c.SetEndTurnEnabled(true);
        yield return Wait.While(() => c.Panel.IsRecruiting);
        yield return c.WaitForAnimations();
        c.HideMentorMessage();

        c.StopRecruitmentPanel();
        c.CurrentHint = c.data.waitHint;
        yield return c.PlayEnemyPowerPick(data.enemyPowerPick);
        yield return c.PlayEnemyRecruitment(data.enemyRecruitment);
        yield return c.PlayEnemyFusions(data.enemyFusions);
    }
}
