using System.Collections;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Client;
using Vellorin.Game.Network;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Online;

/// <summary>Turns the board input's requests into request events for the host; the answer comes back as an event.</summary>
public sealed class PlayerControllerPvP : ClientComponent
{
    private readonly Func<UnitLogic, bool> recruit;
    private readonly Action<string> withdraw;
    private readonly Action<BoardPosition, BoardPosition> fusion;

    public PlayerControllerPvP()
    {
        recruit = RequestRecruitUnit;
        withdraw = RequestWithdrawUnit;
        fusion = RequestUnitFusion;
    }

    protected override void Awake()
    {
        UnitPicker.requestSummonUnit = recruit;
        UnitInfoHud.requestWithdrawUnit = withdraw;
        FusionInputHandler.requestUnitFusion = fusion;
    }

    protected override void OnDestroy()
    {
        if (UnitPicker.requestSummonUnit == recruit) UnitPicker.requestSummonUnit = null;
        if (UnitInfoHud.requestWithdrawUnit == withdraw) UnitInfoHud.requestWithdrawUnit = null;
        if (FusionInputHandler.requestUnitFusion == fusion) FusionInputHandler.requestUnitFusion = null;
    }

    /// <summary>True: the request was sent (not granted; the host answers).</summary>
    public bool RequestRecruitUnit(UnitLogic unit)
    {
        Online.Send(GameEventCodes.ClientRecruitUnit, unit);
        return true;
    }

    public void RequestWithdrawUnit(string summonId)
    {
        UnitVisualSelection.UnselectAll();
        Online.Send(GameEventCodes.ClientWithdrawUnit, Online.Identity.allyId, summonId);
    }

    public void RequestUnitFusion(BoardPosition fromPosition, BoardPosition toPosition) =>
        Online.Send(GameEventCodes.ClientUnitFusion, Online.Identity.allyId, fromPosition, toPosition);

    /// <summary>A phase: no more recruits, then, once no animation runs, the panel closes.</summary>
    public IEnumerator StopRecruitment()
    {
        Online.Ui.recruitment?.recruitsTab?.DisablePickers();
        yield return Wait.While(() => Online.Board.Anims.IsRunningAnyAnim());
        Online.Panel.StopRecruitment();
    }
}
