using System.Collections;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;

namespace Vellorin.Game.Client.Preview;

/// <summary>
/// A tiny stand-in for a mode's controller, so the match screen can be tried by hand: it answers the input
/// hooks by applying the change to the board logic at once (no opponent, no battle) and opens a new
/// recruitment after each end of turn.
/// </summary>
public sealed class PreviewMatchController : Component
{
    public IMatchBoard? board;
    /// <summary>Shows an applied change on the board (animations, or a rebuild of the figures).</summary>
    public Func<ActionStack, IEnumerator>? show;
    public TutorialUi? ui;
    public int turn = 1;

    private Func<UnitLogic, bool>? summon;
    private Action<BoardPosition, BoardPosition>? fuse;
    private Action<string>? withdraw;
    private Action<string>? pick;
    private Action<bool>? endTurn;

    protected override bool WantsUpdate => false;

    private BoardLogic Logic => board!.Logic;

    private void Show(ActionStack stack)
    {
        if (show is not null) StartRoutine(show(stack));
    }

    protected override void OnEnable()
    {
        summon = Summon;
        fuse = Fuse;
        withdraw = Withdraw;
        pick = Pick;
        endTurn = OnEndTurn;
        // The preview owns the screen: it replaces the hooks' content and clears it when it goes.
        UnitPicker.requestSummonUnit = summon;
        FusionInputHandler.requestUnitFusion = fuse;
        UnitInfoHud.requestWithdrawUnit = withdraw;
        HeroPowerInfoHud.onSelectHeroPower += pick;
        // No in-match menu in the preview: Esc with nothing to close leaves.
        MatchKeyboardShortcuts.requestMatchMenu = Host.Quit;
        ui?.endTurnButton?.endOfTurnButton?.OnValueChanged.AddListener(endTurn);
    }

    protected override void OnDisable()
    {
        UnitPicker.requestSummonUnit = null;
        FusionInputHandler.requestUnitFusion = null;
        UnitInfoHud.requestWithdrawUnit = null;
        MatchKeyboardShortcuts.requestMatchMenu = null;
        if (pick is not null) HeroPowerInfoHud.onSelectHeroPower -= pick;
        if (endTurn is not null) ui?.endTurnButton?.endOfTurnButton?.OnValueChanged.RemoveListener(endTurn);
    }

    private bool Summon(UnitLogic unit)
    {
        var state = Logic.BoardState;
        if (state.AllyHero is not { } hero || !hero.CanRecruit() || state.IsUnit(unit.Position)) return false;
        var stack = Logic.NewActionStack();
        if (Logic.SummonUnit(stack, unit.UnitData, unit.Position, ownerCanWithdraw: true, Factions.Ally, unit.Level, turn) is null) return false;
        stack.Append(new RecruitAction(Factions.Ally));
        Logic.Apply(stack);
        Show(stack);
        return true;
    }

    private void Fuse(BoardPosition from, BoardPosition to)
    {
        var stack = Logic.NewActionStack();
        BoardLogic.MakeUnitFusion(stack, from, to);
        Logic.Apply(stack);
        Show(stack);
    }

    private void Withdraw(string summonId)
    {
        var stack = Logic.NewActionStack();
        stack.Append(new WithdrawUnitAction(summonId));
        Logic.Apply(stack);
        Show(stack);
    }

    private void Pick(string heroPowerId)
    {
        var stack = Logic.NewActionStack();
        stack.Append(new AddHeroPowerAction(Factions.Ally, heroPowerId));
        var hero = stack.BoardState.AllyHero!;
        hero.HeroPowers.Last(p => p.id == heroPowerId).OnReceivePower(stack, hero);
        Logic.Apply(stack);
        Show(stack);
    }

    private void OnEndTurn(bool isOn)
    {
        if (!isOn || ui?.recruitment is not { IsRecruiting: true } recruitment) return;
        recruitment.StopRecruitment();
        StartRoutine(NextTurn(recruitment));
    }

    private IEnumerator NextTurn(Recruitment recruitment)
    {
        if (ui?.gamePhaseAnnouncer is { } announcer) yield return announcer.Combat();
        turn++;
        var state = Logic.BoardState;
        state.AttackingFaction = FactionHelper.GetOpposingFaction(state.AttackingFaction);
        state.AllyHero?.ResetRecruits();
        yield return OpenRecruitment(recruitment);
    }

    public IEnumerator OpenRecruitment(Recruitment recruitment)
    {
        bool awaken = HeroLogic.ShouldAwaken(2, 3, turn);
        AwakenHeroAction? awakening = awaken ? new AwakenHeroAction(Math.Min(HeroLogic.GetPowerTier(2, 3, turn), HeroData.MaxHeroPowerTier)) : null;
        int next = HeroLogic.GetNextAwakening(2, 3, turn);
        yield return recruitment.StartRecruitment(null, PreviewHands.Deal(turn), turn, awaken ? 0 : next, awakening);
    }
}
