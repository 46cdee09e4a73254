using System.Collections;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Solo;

/// <summary>
/// Plays the player's side of a solo match with a computer opponent's planning (any difficulty), on the
/// hand the match deals the player, so two computer levels can meet in the balance simulator. It goes
/// straight to the board like the opponent does and ends the turn through the recruitment panel.
/// </summary>
public sealed class SoloComputerPlayer : Component
{
    public required SoloGameController controller;
    public required IRecruitmentPanel panel;
    public required FreeplayData brain;

    private int playedTurn;
    private bool playing;

    protected override void Update()
    {
        if (playing || !panel.IsRecruiting || controller.turnId == playedTurn) return;
        playedTurn = controller.turnId;
        playing = true;
        StartRoutine(PlayTurn());
    }

    private IEnumerator PlayTurn()
    {
        bool awakening = panel.IsAwaitingPowerPick;
        yield return brain.PlayWithHand(controller.battler, [.. panel.Hand], controller.turnId, awakening, panel.AwakeningTier);
        if (awakening)
        {
            panel.DisablePowerPickers();
            panel.ResumeRecruitment();
        }
        // The controller must have left the power pick before the turn can end.
        yield return null;
        panel.EndTurn();
        playing = false;
    }
}
