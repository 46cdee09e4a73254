/*
 * Drives the tutorial match as a chain of coroutines on the phase queue: the heroes, the welcome,
 * then TurnLoop, which runs the turn objects and the battles between them. The turn objects set
 * permissions, the summon range and the current hint on this controller, and show messages and
 * highlights through it. Player requests arrive as events, are checked against those settings, and
 * are either carried out or answered by Refuse. Changes to the board are collected in an
 * ActionStack, applied to the logic and then played as animations. The data, board, phase queue,
 * panel and turn objects must be assigned before the steps that use them, while the screen and
 * most of the UI may be absent.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Client;
using Vellorin.Game.Modes.Solo;
using Vellorin.Game.Presentation;
using Vellorin.Game.Presentation.Visuals;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;
using Action = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Modes.Tutorial;

/// <summary>
/// Runs the tutorial on the match screen: the heroes, the mentor's welcome, five scripted turns (each one
/// teaching one thing, the fourth repeated until a level-3 unit is made) and then free turns against the
/// computer until a hero falls. It checks the player's requests as the solo match does, plus what the
/// current step allows; a refused request shows the step's hint.
/// </summary>
public sealed class TutorialGameController : Component
{
    public TutorialData data = new();
    public BoardLogic? board;
    public IPhaseQueue? gamePhaseQueue;
    public IRecruitmentPanel? panel;
    public IMatchScreen? screen;
    public TutorialUi? ui;
    /// <summary>The animated board, for tile and figure positions and the figures' fusion permission.</summary>
    public Board? boardView;
    /// <summary>
    /// Gets the turn number and the attacking side from NewTurn; CleanUp reads the turn number back
    /// from it.
    /// </summary>
    public readonly Battler battler = new();

    /// <summary>
    /// TurnLoop uses the turn objects without null checks, so each must be assigned before the loop
    /// reaches it.
    /// </summary>
    public TutorialTurn1? turn1;
    public TutorialTurn2? turn2;
    public TutorialTurn3? turn3;
    public TutorialTurn4? turn4;
    public TutorialTurn5? turn5;
    public TutorialTurnFreeplay? turnFreeplay;

    /// <summary>
    /// Written by Battle with the board as it stood before the fight and read by Respawn at the
    /// next turn start; null until the first battle.
    /// </summary>
    public BoardState? SavedBoardState { get; set; }
    /// <summary>
    /// None until the first NewTurn, which gives the first attack to the player.
    /// </summary>
    public Factions attackingFaction = Factions.None;
    /// <summary>
    /// 0 means that no awakening is planned; the recruitment panel is then given -1 as the next
    /// awakening turn.
    /// </summary>
    public int FirstHeroAwakeningTurn { get; set; }
    /// <summary>
    /// Counts rounds actually played, not lessons: each repeat of the fourth lesson raises it as
    /// well.
    /// </summary>
    public int TurnId { get; private set; }
    /// <summary>
    /// Copied into each unit the player summons from now on. Units already on the board or in the
    /// graveyard need EnableWithdrawForAllyUnits.
    /// </summary>
    public bool CanWithdrawUnits { get; set; }
    /// <summary>
    /// As with withdrawal, a new summon takes this value over, while existing units need
    /// EnableFusionForAllyUnits.
    /// </summary>
    public bool CanMergeUnits { get; set; }
    /// <summary>Where the player may summon now; empty = anywhere in the player's rows.</summary>
    public List<BoardPosition> SummonRange { get; set; } = [];
    /// <summary>What the step asks for, shown when the player does something else.</summary>
    public LocalizedText CurrentHint { get; set; } = LocalizedText.Empty;
    /// <summary>The one step of the script running now, for tests and for the log.</summary>
    public string Step { get; private set; } = "";

    /// <summary>Raised once, when the end banner shows; true when the player won.</summary>
    public event Action<bool>? TutorialEnded;

    /// <summary>
    /// Set once by End. From then on the player's requests are dropped without a hint.
    /// </summary>
    public bool IsOver { get; private set; }
    public int Refusals { get; private set; }
    public string LastRefusal { get; private set; } = "";

    /// <summary>
    /// The handlers are kept in fields so that OnDestroy removes the very delegates Awake added.
    /// The lambda for refused picks could not be unsubscribed without a stored reference.
    /// </summary>
    private readonly Func<UnitLogic, bool> recruitHandler;
    private readonly Action<string> withdrawHandler;
    private readonly Action<BoardPosition, BoardPosition> fusionHandler;
    private readonly Action<string> selectPowerHandler;
    private readonly Action<UnitPicker> refusedPickHandler;
    private TextureHandle mentorAvatar = TextureHandle.None;
    /// <summary>
    /// True from the opening of a recruitment with an awakening until the player picks a power, so
    /// one awakening allows one pick.
    /// </summary>
    private bool awaitingPowerPick;

    public TutorialGameController()
    {
        recruitHandler = RecruitUnit;
        withdrawHandler = RequestWithdrawUnit;
        fusionHandler = MakeUnitFusion;
        selectPowerHandler = AllySelectHeroPower;
        refusedPickHandler = _ => Refuse("card");
    }

    public int NextHeroAwakeningTurn => HeroLogic.GetNextAwakening(FirstHeroAwakeningTurn, data.heroAwakeningInterval, TurnId);

    public bool ShouldAwakenHero => HeroLogic.ShouldAwaken(FirstHeroAwakeningTurn, data.heroAwakeningInterval, TurnId);

    /// <summary>
    /// Stops with a clear message when a script step runs before the board is assigned. The request
    /// handlers test the nullable field instead and ignore the request.
    /// </summary>
    public BoardLogic Board => board ?? throw new InvalidOperationException("The tutorial has no board.");

    public IPhaseQueue Phases => gamePhaseQueue ?? throw new InvalidOperationException("The tutorial has no phase queue.");

    public IRecruitmentPanel Panel => panel ?? throw new InvalidOperationException("The tutorial has no recruitment panel.");

    public Recruitment? Recruitment => ui?.recruitment;

    protected override void Awake()
    {
        // These events belong to the types and not to an instance, so they outlive this component.
        // Each subscription needs its counterpart in OnDestroy, or a destroyed tutorial would go
        // on handling requests.
        UnitPicker.requestSummonUnit += recruitHandler;
        UnitInfoHud.requestWithdrawUnit += withdrawHandler;
        FusionInputHandler.requestUnitFusion += fusionHandler;
        HeroPowerInfoHud.onSelectHeroPower += selectPowerHandler;
        UnitPicker.refusedPick += refusedPickHandler;
    }

    protected override void OnDestroy()
    {
        UnitPicker.requestSummonUnit -= recruitHandler;
        UnitInfoHud.requestWithdrawUnit -= withdrawHandler;
        FusionInputHandler.requestUnitFusion -= fusionHandler;
        HeroPowerInfoHud.onSelectHeroPower -= selectPowerHandler;
        UnitPicker.refusedPick -= refusedPickHandler;
    }

    protected override void Start()
    {
        // The portrait arrives through a callback; messages shown before that use
        // TextureHandle.None.
        if (data.mentorAvatarUnit is { } mentor)
            MatchServices.Of(this).Portraits.Request(mentor.unitId, UnitData.MaxLevel, texture => mentorAvatar = texture);
        // Locking is not taught: the whole tutorial goes without it.
        if (Recruitment is { } recruitment) recruitment.CanLockUnits = false;
        screen?.PlayGameMusic();
        // The order matters: the turn loop charges, resets and checks heroes that SummonHeroes has
        // to put on the board first.
        Phases.Enqueue(SummonHeroes());
        Phases.Enqueue(Welcome());
        Phases.Enqueue(TurnLoop());
    }

    protected override void Update()
    {
        if (IsOver || ui?.endTurnButton is not { } endTurn) return;
        // A press on the end-turn control while the step does not allow it gets the step's hint.
        var input = Host.Input;
        // While an important message is open or time is stopped, a press belongs to something else
        // and must not count as a wrong move.
        bool blocked = ui.importantMessageBox is { IsShown: true } || Time.TimeScale == 0f;
        // An enabled button is left to handle its own presses; only a disabled one during
        // recruitment leads to a refusal.
        if (blocked || endTurn.IsInteractable || !Panel.IsRecruiting) return;
        bool pressed = input.GetKeyDown(Key.Space);
        // Space and a click inside the button's rectangle set the same flag, so both in one frame
        // still count as a single refusal.
        if (input.GetPointerDown(PointerButton.Left) && endTurn.GetComponent<RectTransform>() is { } rect && rect.Rect.Contains(input.PointerPosition)) pressed = true;
        if (pressed) Refuse("end turn");
    }

    // ---- Mentor and guidance ------------------------------------------------------------------------

    public string MentorName => data.mentorNameString.Resolve();

    public void ShowMentorMessage(LocalizedText message)
    {
        // The message key doubles as the step name. A caller that wants another name must set Step
        // after this call, as StartCombatTask does.
        Step = message.Key;
        ui?.messageBox?.Show(mentorAvatar, MentorName, message.Resolve());
    }

    public IEnumerator ShowImportantMentorMessage(LocalizedText message)
    {
        Step = message.Key;
        // Without a message box the routine ends at once, so the script runs on instead of waiting
        // for a confirmation that cannot come.
        if (ui?.importantMessageBox is not { } box) yield break;
        yield return box.Show(mentorAvatar, MentorName, message.Resolve());
    }

    public static void PulseSign(SceneObject? sign)
    {
        if (sign is null) return;
        sign.SetActive(true);
        sign.GetComponent<GrowShrinkPulse>()?.StartPulse();
    }

    public static void StopSign(SceneObject? sign)
    {
        sign?.GetComponent<GrowShrinkPulse>()?.StopPulse();
        sign?.SetActive(false);
    }

    public void HideMentorMessage() => ui?.messageBox?.Hide();

    /// <summary>Refuses what the player just tried: the wrong-move sound and the step's hint.</summary>
    public void Refuse(string what)
    {
        Refusals++;
        // A step that sets no hint falls back to the general one: during the welcome CurrentHint
        // is empty, so the player sees waitHint.
        LocalizedText hint = CurrentHint.IsEmpty ? data.waitHint : CurrentHint;
        LastRefusal = hint.Resolve();
        Log.Info("Tutorial: refused " + what + " during " + Step + ".");
        InfoTip.Show(LastRefusal);
    }

    private IEnumerable<IBoardTile> Tiles(IEnumerable<BoardPosition> positions)
    {
        var input = MatchServices.Of(this).Locator.FindBoard();
        if (input is null) yield break;
        foreach (BoardPosition p in positions)
        {
            if (input.GetTile(p) is { } tile) yield return tile;
        }
    }

    /// <summary>
    /// Returns null without a board view or for a position that is no tile, which lets the
    /// highlight methods skip such positions.
    /// </summary>
    private TileVisuals? TileVisual(BoardPosition p) =>
        boardView is { } view && view.Visuals.IsTile(p) ? view.Visuals.GetTile(p) : null;

    public void ShowSummonRangeHighlight()
    {
        // An empty SummonRange means the whole of the player's rows, yet nothing lights up for it.
        // A step that wants them all lit has to set FullRange.
        foreach (BoardPosition p in SummonRange) TileVisual(p)?.ShowHighlightHint();
    }

    /// <summary>
    /// Works on the present SummonRange, so call it before assigning a new range; tiles only in the
    /// old one would stay lit.
    /// </summary>
    public void HideSummonRangeHighlight()
    {
        foreach (BoardPosition p in SummonRange) TileVisual(p)?.HideHighlight();
    }

    public void HighlightTiles(params BoardPosition[] positions)
    {
        foreach (BoardPosition p in positions) TileVisual(p)?.ShowHighlightHint();
    }

    /// <summary>
    /// Goes through each tile of the view and so also clears what HighlightTiles lit, which no list
    /// keeps track of.
    /// </summary>
    public void HideHighlights()
    {
        if (boardView is null) return;
        foreach (TileVisuals tile in boardView.Visuals.tiles) tile.HideHighlight();
    }

    /// <summary>
    /// Without a main camera the result is the zero point rather than an exception.
    /// </summary>
    public static Vector2 ScreenPoint(Vector3 world) => CameraComponent.Main is { } camera ? Flat(camera.WorldToScreenPoint(world)) : Vector2.Zero;

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    public Vector2 TileScreenPoint(BoardPosition p) =>
        TileVisual(p) is { } tile ? ScreenPoint(tile.Transform.Position + new Vector3(0, 0.1f, 0)) : Vector2.Zero;

    /// <summary>
    /// Half the size is added to the corner: a rectangle at x 100 with width 80 has its centre at x
    /// 140. A widget without a RectTransform gives the zero point.
    /// </summary>
    public static Vector2 Centre(Component widget) =>
        widget.GetComponent<RectTransform>() is { } r ? new Vector2(r.Rect.X + r.Rect.Width / 2, r.Rect.Y + r.Rect.Height / 2) : Vector2.Zero;

    public static Vector2 TopCentre(Component widget) =>
        widget.GetComponent<RectTransform>() is { } r ? new Vector2(r.Rect.X + r.Rect.Width / 2, r.Rect.Y) : Vector2.Zero;

    public Vector2 HeroHealthPoint(Factions side)
    {
        HeroTileVisuals? tile = side == Factions.Ally ? boardView?.Visuals.allyHeroTile : boardView?.Visuals.enemyHeroTile;
        // A fixed screen point stands in when there is no hero tile to measure, so the arrow still
        // gets a position.
        if (tile is null) return new Vector2(640, 200);
        // The hero figure's stats anchor is preferred; without a figure or anchor the point lies
        // 1.4 units above the hero's spot.
        Vector3 world = tile.Hero?.statsAnchor?.Position ?? tile.HeroSpot + new Vector3(0, 1.4f, 0);
        return ScreenPoint(world) - new Vector2(0, 24);
    }

    public IReadOnlyList<UnitPicker> Pickers => Recruitment?.recruitsTab?.unitPickers ?? (IReadOnlyList<UnitPicker>)[];

    /// <summary>The first card of the hand whose unit is not summoned yet, made pickable; none when every card is used.</summary>
    public UnitPicker? MakeFirstAvailablePickerPickable()
    {
        // Changes one card and leaves the others as they are. For exactly one pickable card, call
        // MakeAllPickersUnpickable first.
        foreach (UnitPicker picker in Pickers)
        {
            if (picker.Unit is null || picker.HasBeenSummoned || !picker.SceneObject.ActiveSelf) continue;
            picker.CanPick = true;
            return picker;
        }
        return null;
    }

    public void MakeAllPickersUnpickable()
    {
        foreach (UnitPicker picker in Pickers) picker.CanPick = false;
    }

    public void EnableAllPickers()
    {
        foreach (UnitPicker picker in Pickers)
        {
            // Cards already used and empty slots keep their state, so a summoned card does not
            // become pickable again.
            if (picker.Unit is not null && !picker.HasBeenSummoned) picker.CanPick = true;
        }
    }

    public void SetEndTurnEnabled(bool enabled)
    {
        if (ui?.endTurnButton is not { } button) return;
        if (enabled) button.Enable();
        else button.Disable();
    }

    public int AllyRecruitsLeft => Board.BoardState.GetHero(Factions.Ally).RemainingRecruitsThisTurn;

    /// <summary>Every column, the rows of the player's hero's summon range.</summary>
    public List<BoardPosition> FullRange()
    {
        // Goes row by row from y 0: a range of 2 rows on 7 columns gives 14 positions, (0, 0) to
        // (6, 0) first.
        var range = new List<BoardPosition>();
        for (int y = 0; y < data.allyHeroData.defaultSummonRange; y++)
        {
            for (int x = 0; x < Board.numberOfColumns; x++) range.Add(new BoardPosition(x, y));
        }
        return range;
    }

    // ---- Common steps --------------------------------------------------------------------------------

    public IEnumerator SummonHeroes()
    {
        Step = "heroes";
        // The announcement finishes before the heroes are put on the board.
        if (screen is not null) yield return screen.AnnounceHeroes(data.allyHeroData, data.allyNameString.Resolve(), data.enemyHeroData, data.enemyNameString.Resolve());
        ActionStack stack = Board.NewActionStack();
        Board.SummonHero(stack, data.allyHeroData, Factions.Ally, data.allyHeroNbOfRecruits, data.allyHeroHealth);
        Board.SummonHero(stack, data.enemyHeroData, Factions.Enemy, data.enemyHeroNbOfRecruits, data.enemyHeroHealth);
        yield return ApplyAndPlay(stack);
    }

    private IEnumerator Welcome()
    {
        // No hint is set for the welcome, so refusals during it show the general wait hint.
        CurrentHint = LocalizedText.Empty;
        yield return ShowImportantMentorMessage(data.welcomeImportantMsg);
    }

    /// <summary>
    /// Must run before CleanUp and the turn's own steps, because they depend on the new turn
    /// number. It plays the charge without waiting for it.
    /// </summary>
    public void NewTurn()
    {
        TurnId += 1;
        Panel.SetRecruitmentStyle();
        // The attack changes sides each round: the player has rounds 1 and 3, the enemy 2 and 4.
        // Repeats of the fourth lesson go on alternating, so its second attempt is round 5, with
        // the player attacking.
        attackingFaction = attackingFaction == Factions.None ? Factions.Ally : FactionHelper.GetOpposingFaction(attackingFaction);
        battler.InitNewTurn(TurnId, attackingFaction);
        ActionStack charge = Board.NewActionStack();
        charge.Append(new ChargeAction(attackingFaction));
        Board.Apply(charge);
        Phases.PlayActions(charge.Actions);
    }

    /// <summary>The previous turn's clean-up, run once the new turn has begun: a held turn counts for the turn that ended.</summary>
    public IEnumerator CleanUp()
    {
        ActionStack stack = Board.NewActionStack();
        // NewTurn has already moved the battler on, hence the minus 1: at the start of round 3
        // this removes the powers consumed in round 2.
        battler.RemoveConsumedHeroPowers(stack, battler.turnId - 1);
        Battler.ClearBoard(stack);
        yield return ApplyAndPlay(stack);
    }

    public IEnumerator RefreshRecruits()
    {
        ActionStack stack = Board.NewActionStack();
        stack.Append(new ResetRecruitsAction(Factions.Enemy));
        stack.Append(new ResetRecruitsAction(Factions.Ally));
        yield return ApplyAndPlay(stack);
    }

    public IEnumerator Battle()
    {
        Step = "battle";
        CurrentHint = data.battleHint;
        if (screen is not null) yield return screen.AnnounceCombat();
        ActionStack stack = Board.NewActionStack();
        // The whole fight is worked out here in one go; the animations afterwards only show a
        // result that is already fixed.
        BattleOutcome outcome = battler.Run(stack);
        // Keeps the line-up from before the losses, from which Respawn brings the units back.
        SavedBoardState = outcome.boardStateBeforeBattle;
        Board.Apply(stack);
        // Only the battle's own actions are played, although the whole stack has been applied to
        // the board.
        Phases.PlayActions(outcome.battleActions);
        yield return WaitForAnimations();
    }

    /// <summary>The respawn of the turn start, applied; the panel plays it as it opens.</summary>
    public List<Action> Respawn()
    {
        ActionStack stack = Board.NewActionStack();
        // Before the first battle there is no saved board, so the stack stays empty and the panel
        // gets nothing to play.
        if (SavedBoardState is not null) Battler.RespawnUnits(stack, SavedBoardState);
        Board.Apply(stack);
        return stack.Actions;
    }

    public IEnumerator StartRecruitmentPanel(List<Action>? respawn, List<BattalionUnitData> hand, AwakenHeroAction? awakening = null) =>
        StartRecruitmentPanel(respawn, BattalionUnitData.ToUnitLogics(hand), awakening);

    public IEnumerator StartRecruitmentPanel(List<Action>? respawn, List<UnitLogic> hand, AwakenHeroAction? awakening = null)
    {
        // The hand's units get the player's side and the current round here, so callers can pass
        // them as built from the data or from the free-play options.
        foreach (UnitLogic unit in hand)
        {
            unit.Faction = Factions.Ally;
            unit.SummonTurnId = TurnId;
        }
        if (Recruitment is { } recruitment) recruitment.CanWithdrawUnits = CanWithdrawUnits;
        // Details left open from the last turn would cover the lesson's first steps.
        ui?.unitInfoHud?.Hide();
        ui?.heroPowerInfoHud?.Hide();
        // Opens the power pick only when the recruitment comes with an awakening, and closes one
        // left over from an earlier turn.
        awaitingPowerPick = awakening is not null;
        yield return Panel.StartRecruitment(respawn ?? [], hand, TurnId, FirstHeroAwakeningTurn == 0 ? -1 : NextHeroAwakeningTurn, awakening);
    }

    /// <summary>Enable the end turn, the hand taps on it, and the player ends the recruitment.</summary>
    public IEnumerator StartCombatTask(LocalizedText hint)
    {
        Step = "end turn";
        CurrentHint = hint;
        // The box says what to do now, not what was just done.
        ShowMentorMessage(hint);
        // ShowMentorMessage has just put the hint's key into Step, so the step name is set a
        // second time.
        Step = "end turn";
        SetEndTurnEnabled(true);
        if (ui?.endTurnButton is { } button)
        {
            button.ShowHighlight();
            ui.pointingHand?.ShowClickAnimation(Centre(button));
        }
        // The panel stops recruiting when the player ends the turn. Animations of the last move
        // may still be running then, which is why a second wait follows.
        yield return Wait.While(() => Panel.IsRecruiting);
        yield return WaitForAnimations();
        ui?.pointingHand?.Hide();
        HideMentorMessage();
    }

    public void StopRecruitmentPanel()
    {
        Panel.StopRecruitment();
        // The tiles of the range are cleared first, then the rest of the board, so no highlight of
        // the lesson is carried into the battle.
        HideSummonRangeHighlight();
        HideHighlights();
        ui?.pointingHand?.Hide();
        ui?.pointingArrow?.Hide();
    }

    public IEnumerator SmallPause()
    {
        // A duration of 0 is allowed in the data and means no pause.
        if (data.smallPauseDuration > 0) yield return Wait.Seconds(data.smallPauseDuration);
    }

    public IEnumerator PlayEnemyRecruitment(List<BoardUnitPreset> presets)
    {
        // The pauses around the summons are kept even when the list is empty, so the enemy's turn
        // has a visible beat.
        yield return SmallPause();
        if (presets.Count > 0)
        {
            ActionStack stack = Board.NewActionStack();
            foreach (SummonUnitAction summon in BoardUnitPreset.ToSummonActions(presets, TurnId))
            {
                // A tile the script counted on may hold a unit by now: that one is left out, not thrown.
                if (stack.BoardState.IsUnit(summon.position)) continue;
                stack.Append(summon);
            }
            yield return ApplyAndPlay(stack);
        }
        yield return SmallPause();
    }

    public IEnumerator PlayEnemyFusions(List<BoardUnitFusion> fusions)
    {
        foreach (BoardUnitFusion fusion in fusions)
        {
            // The absorbed unit's tile comes first and the main one second: the fusion goes from
            // the absorbed unit to the unit that remains.
            if (!BoardLogic.IsUnitFusion(Board.BoardState, fusion.absorbedUnitPosition, fusion.mainUnitPosition, Factions.Enemy))
            {
                Log.Warning($"The tutorial's enemy fusion ({fusion.absorbedUnitPosition.x}, {fusion.absorbedUnitPosition.y}) into ({fusion.mainUnitPosition.x}, {fusion.mainUnitPosition.y}) does not fit the board; skipped.");
                continue;
            }
            // Each fusion has a stack of its own, applied before the next one is tested, so a
            // later fusion in the list can build on the result of an earlier one.
            ActionStack stack = Board.NewActionStack();
            stack.Append(BoardUnitFusion.ToFusionAction(fusion, stack.BoardState));
            BoardLogic.RemoveDeadUnits(stack);
            yield return ApplyAndPlay(stack);
            yield return SmallPause();
        }
    }

    public IEnumerator PlayEnemyPowerPick(HeroPower? power)
    {
        if (power is null) yield break;
        yield return SelectHeroPower(power.id, Factions.Enemy);
    }

    public AwakenHeroAction AwakenHero()
    {
        ActionStack stack = Board.NewActionStack();
        // The tier follows from the first awakening turn, the interval and the current round, so
        // FirstHeroAwakeningTurn must be set before this call.
        var awakening = new AwakenHeroAction(HeroLogic.GetPowerTier(FirstHeroAwakeningTurn, data.heroAwakeningInterval, TurnId));
        stack.Append(awakening);
        Board.Apply(stack);
        Phases.PlayActions(stack.Actions);
        // Handed back so that the caller can pass it to StartRecruitmentPanel, which opens the
        // power pick for it. The animation is started but not waited for.
        return awakening;
    }

    public IEnumerator SelectHeroPower(string heroPowerId, Factions faction)
    {
        // The helper gets the board itself and returns the stack, so this method only plays the
        // actions and does not apply them.
        ActionStack stack = SoloActions.SelectHeroPower(Board, heroPowerId, faction);
        Phases.PlayActions(stack.Actions);
        yield return WaitForAnimations();
    }

    /// <summary>After the battles of turns 4 and 5 no hero may stay dead: the mentor revives it.</summary>
    public IEnumerator HealIfDead()
    {
        if (!Board.HasDeadHero()) yield break;
        Factions side = Board.IsDead(Factions.Ally) ? Factions.Ally : Factions.Enemy;
        ui?.pointingArrow?.Show(HeroHealthPoint(side));
        // The arrow stays on the hero's health until the player has closed the message.
        yield return ShowImportantMentorMessage(side == Factions.Ally ? data.allyPrematureDeathMsg : data.enemyPrematureDeathMsg);
        ui?.pointingArrow?.Hide();
        int start = side == Factions.Ally ? data.allyHeroHealth : data.enemyHeroHealth;
        ActionStack stack = Board.NewActionStack();
        // The amount is the gap to the starting health: with 20 at the start and -3 now it is 20 -
        // (-3) = 23.
        stack.Append(new HealHeroAction(side, start - stack.BoardState.GetHero(side).CurrentHp));
        yield return ApplyAndPlay(stack);
    }

    /// <summary>Every unit of the player may now fuse: on the board's logic and on the figures.</summary>
    public void EnableFusionForAllyUnits()
    {
        CanMergeUnits = true;
        foreach (UnitLogic unit in Board.BoardState.GetUnits(Factions.Ally)) unit.CanFusion = true;
        // Units in the graveyard are included because they can return in a respawn and should then
        // have the permission too.
        foreach (UnitLogic unit in Board.BoardState.graveyard.Values) if (unit.Faction == Factions.Ally) unit.CanFusion = true;
        if (boardView is null) return;
        foreach (UnitVisual visual in boardView.Visuals.unitsBySummonId.Values) if (visual.Faction == Factions.Ally) visual.OwnerCanFusion = true;
        // The view may hold a logic board of its own; its units need the flag as well, unless it
        // is the same object as the one handled above.
        if (boardView.Logic is { } shown && !ReferenceEquals(shown, board))
            foreach (UnitLogic unit in shown.BoardState.GetUnits(Factions.Ally)) unit.CanFusion = true;
    }

    /// <summary>Every unit of the player may now be withdrawn: on the board's logic and on the figures.</summary>
    public void EnableWithdrawForAllyUnits()
    {
        CanWithdrawUnits = true;
        // The recruitment UI and the unit details each keep their own permission and have to be
        // told separately.
        if (Recruitment is { } recruitment) recruitment.CanWithdrawUnits = true;
        if (ui?.unitInfoHud is { } hud) hud.CanWithdraw = true;
        foreach (UnitLogic unit in Board.BoardState.GetUnits(Factions.Ally)) unit.CanWithdraw = true;
        foreach (UnitLogic unit in Board.BoardState.graveyard.Values) if (unit.Faction == Factions.Ally) unit.CanWithdraw = true;
        if (boardView is null) return;
        foreach (UnitVisual visual in boardView.Visuals.unitsBySummonId.Values) if (visual.Faction == Factions.Ally) visual.OwnerCanWithdraw = true;
    }

    public IEnumerator WaitForAnimations()
    {
        // Yields only when something is playing, so a step without animations goes on without an
        // extra wait.
        if (Phases.IsPlayingActions) yield return Wait.While(() => Phases.IsPlayingActions);
    }

    public IEnumerator ApplyAndPlay(ActionStack stack)
    {
        // The logic is changed before the animation starts, so code running during it already sees
        // the new board.
        Board.Apply(stack);
        Phases.PlayActions(stack.Actions);
        yield return WaitForAnimations();
    }

    // ---- Turn loop -------------------------------------------------------------------------------------

    public IEnumerator TurnLoop()
    {
        // The first round has no CleanUp because no round came before it. Later rounds keep the
        // order NewTurn, CleanUp, RefreshRecruits, lesson, battle.
        NewTurn();
        yield return RefreshRecruits();
        yield return turn1!.Play();
        yield return Battle();

        NewTurn();
        yield return CleanUp();
        yield return RefreshRecruits();
        yield return turn2!.Play();
        yield return Battle();

        NewTurn();
        yield return CleanUp();
        yield return RefreshRecruits();
        yield return turn3!.Play();
        yield return Battle();

        NewTurn();
        yield return CleanUp();
        // The lesson repeats until MakeUnitFusion sets the flag. NewTurn and CleanUp stand at the
        // end of the body, so both the next attempt and the fifth lesson find their round already
        // begun. The flag is tested before the first pass too.
        while (!turn4!.IsFusionLevel3Complete)
        {
            yield return RefreshRecruits();
            yield return turn4.Play();
            yield return Battle();
            yield return HealIfDead();
            NewTurn();
            yield return CleanUp();
        }

        yield return RefreshRecruits();
        yield return turn5!.Play();
        yield return Battle();
        yield return HealIfDead();

        // Free play no longer revives a fallen hero: a death in battle ends the loop after
        // EndCheck has shown the result.
        while (!Board.HasDeadHero())
        {
            NewTurn();
            yield return CleanUp();
            yield return RefreshRecruits();
            yield return turnFreeplay!.Play();
            yield return Battle();
            yield return EndCheck();
        }
    }

    private IEnumerator EndCheck()
    {
        yield return Wait.Seconds(0.5f);
        // The enemy is tested first, so if both heroes fall in the same battle the player wins.
        if (Board.IsDead(Factions.Enemy))
        {
            if (screen is not null) yield return screen.PlayHeroDeath(Factions.Enemy);
            screen?.StopGameMusic();
            screen?.PlayVictoryMusic();
            End(victory: true);
        }
        else if (Board.IsDead(Factions.Ally))
        {
            if (screen is not null) yield return screen.PlayHeroDeath(Factions.Ally);
            screen?.StopGameMusic();
            screen?.PlayDefeatMusic();
            End(victory: false);
        }
    }

    private void End(bool victory)
    {
        // Keeps the banner and the TutorialEnded event to a single time, even if End is called
        // again.
        if (IsOver) return;
        IsOver = true;
        Step = "end";
        HideMentorMessage();
        screen?.ShowEndOfGameBanner(victory);
        TutorialEnded?.Invoke(victory);
    }

    // ---- Requests of the board input -------------------------------------------------------------------

    /// <summary>Recruits a hand unit where the step allows it; false, with nothing changed and the step's hint shown, otherwise.</summary>
    public bool RecruitUnit(UnitLogic unit)
    {
        // Without a board or after the end the request is dropped quietly: no hint, no sound, and
        // Refusals does not rise.
        if (board is null || IsOver) return false;
        BoardState state = board.BoardState;
        // The unit must be the very object shown on a card, not an equal copy, and that card must
        // be free to recruit. When no cards are shown at all, this test is passed.
        bool pickable = Pickers.Count == 0 || Pickers.Any(p => ReferenceEquals(p.Unit, unit) && p.CanRecruit());
        // The tile is checked for being on the board before it is searched for a unit. With a hero
        // range of 2 only y 0 and 1 pass, and a step's SummonRange can narrow that further but not
        // widen it.
        if (!pickable || !Panel.IsRecruiting || ui?.importantMessageBox is { IsShown: true } || !state.GetHero(Factions.Ally).CanRecruit()
            || !state.IsValidTilePosition(unit.Position) || state.IsUnit(unit.Position) || unit.Position.y >= state.GetHero(Factions.Ally).SummonRange
            || (SummonRange.Count > 0 && !SummonRange.Contains(unit.Position)))
        {
            Refuse("summon");
            return false;
        }
        ActionStack stack = board.NewActionStack();
        // Level and modifiers come from the card; the withdraw and fusion permissions come from
        // the current step.
        var summon = new SummonUnitAction(UnitsData.GetByUnitId(unit.UnitId), unit.SummonId, TurnId, Factions.Ally, unit.Position,
            CanWithdrawUnits, CanMergeUnits, unit.Level, unit.AttackModifier, unit.HealthModifier, isDuringCombat: false);
        SoloActions.AppendRecruits(stack, battler, [summon], Factions.Ally);
        board.Apply(stack);
        Phases.PlayActions(stack.Actions);
        // The card is marked as used only after the summon has been applied, so a refused request
        // leaves it in the hand.
        Panel.MarkRecruited(unit);
        return true;
    }

    public void RequestWithdrawUnit(string summonId)
    {
        if (board is null || IsOver) return;
        BoardState state = board.BoardState;
        // Two permissions must agree: the step's and the unit's own. IsUnit comes before GetUnit,
        // so an id that is no longer on the board leads to a refusal.
        if (!CanWithdrawUnits || !Panel.IsRecruiting || !state.IsUnit(summonId) || state.GetUnit(summonId) is not { Faction: Factions.Ally, CanWithdraw: true })
        {
            Refuse("withdrawal");
            return;
        }
        ActionStack stack = board.NewActionStack();
        battler.WithdrawUnit(stack, summonId);
        board.Apply(stack);
        Phases.PlayActions(stack.Actions);
    }

    public void MakeUnitFusion(BoardPosition fromPosition, BoardPosition toPosition)
    {
        if (board is null || IsOver) return;
        // The same board rule as for the enemy's scripted fusions, here for the player's side and
        // with the tiles in the order of the drag.
        if (!CanMergeUnits || !Panel.IsRecruiting || !board.IsUnitFusion(fromPosition, toPosition, Factions.Ally))
        {
            Refuse("fusion");
            return;
        }
        ActionStack stack = board.NewActionStack();
        BoardLogic.MakeUnitFusion(stack, fromPosition, toPosition);
        board.Apply(stack);
        Phases.PlayActions(stack.Actions);
        // The last fusion on the stack decides: a result of level 2 leaves the lesson open, level
        // 3 completes it and ends the repeats in TurnLoop.
        if (stack.Actions.OfType<UnitFusionAction>().LastOrDefault() is { FinalUnitLevel: > 2 } && turn4 is not null) turn4.IsFusionLevel3Complete = true;
    }

    public void AllySelectHeroPower(string heroPowerId)
    {
        if (board is null || IsOver) return;
        if (!awaitingPowerPick)
        {
            Refuse("power pick");
            return;
        }
        // Cleared before the routine starts, so a second click on a power while the first is still
        // being played is refused.
        awaitingPowerPick = false;
        // The pick runs as its own routine because an event handler cannot wait; the lines below
        // go on without waiting for its animations to end.
        StartRoutine(SelectHeroPower(heroPowerId, Factions.Ally));
        if (turn5 is not null) turn5.IsPowerPickComplete = true;
        Panel.DisablePowerPickers();
        // Recruitment goes on only after the power pickers are disabled, so the player returns to
        // the cards with the choice closed.
        Panel.ResumeRecruitment();
    }
}
