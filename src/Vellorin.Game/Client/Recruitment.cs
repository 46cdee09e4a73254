/*
 * Runs the player's recruitment phase as a coroutine and drives the tabs, pickers, end-turn
 * control and details panel through it. StartRecruitment waits in turn for the announcement, the
 * respawns and any hero power pick, and only then opens the hand. ReadyToStopRecruitment puts the
 * controls on hold while the phase still counts as running, ResumeRecruitment opens them again,
 * and StopRecruitment closes the phase. Most collaborators are optional, and a missing one is
 * skipped.
 */
using System.Collections;
using Vellorin.Engine.L10n;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Visuals;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Client;

/// <summary>
/// The player's side of a recruitment phase: it opens the phase (announcement, respawned units, the new
/// hand, the hero power pick of an awakening), switches the cards and the withdraw button on and off and
/// owns the end-turn control's looks. What ending the turn does is the running mode's.
/// </summary>
public sealed class Recruitment : Component
{
    public RecruitsTab? recruitsTab;
    public TabButton? recruitsTabButton;
    public HeroPowersTab? heroPowersTab;
    public TabButton? heroPowersTabButton;
    public EnemyInfoTab? enemyInfoTab;
    public TabButton? enemyInfoTabButton;
    public RecruitmentTabButtons? tabButtons;
    public SceneObject? controlsArea;
    public EndTurnButton? endTurnButton;
    public Text? turnNumberText;
    public LocalizedString turnNumberStringEvent = new("Recruitment", "TurnNumber", 0);

    private SceneObject? boardObject;
    private UnitInfoHud? unitInfoHud;
    private GamePhaseAnnouncer? gamePhaseAnnouncer;

    /// <summary>
    /// Stays true until OnFirstRecruitment has filled the hero power pickers; until then Update
    /// leaves the recruit counter alone.
    /// </summary>
    public bool isFirstRecruitment = true;

    public int TurnNumber { get; private set; }
    public bool IsRecruiting { get; private set; }
    /// <summary>
    /// Passed to the pickers when a recruitment starts or resumes, so a change in between reaches
    /// them only at the next of these.
    /// </summary>
    public bool CanLockUnits { get; set; } = true;
    public bool CanWithdrawUnits { get; set; } = true;

    private IMatchBoard Board => MatchServices.Of(this).Locator.RequireBoard();

    public List<HeroPower> AllyHeroPowers => HeroPowersOf(Board.ActiveState.AllyHero);
    public List<HeroPower> EnemyHeroPowers => HeroPowersOf(Board.ActiveState.EnemyHero);

    /// <summary>
    /// Gives an empty list when there is no hero, the hero data is not loaded or the data lacks
    /// this hero, so callers need no check of their own.
    /// </summary>
    private static List<HeroPower> HeroPowersOf(HeroLogic? hero) =>
        hero is not null && HeroesData.HasInstance && HeroesData.Instance.Contains(hero.HeroId) ? HeroesData.GetByHeroId(hero.HeroId).heroPowers : [];

    protected override void Awake() => FindCollaborators();

    /// <summary>
    /// Looks up only what is still null. StartRecruitment calls it again, so a collaborator that
    /// did not exist at Awake is still found later.
    /// </summary>
    private void FindCollaborators()
    {
        boardObject ??= SceneObject.FindWithTag(MatchBoardLocator.BoardTag);
        unitInfoHud ??= MatchServices.Of(this).Locator.FindInUi<UnitInfoHud>();
        gamePhaseAnnouncer ??= MatchServices.Of(this).Locator.FindInUi<GamePhaseAnnouncer>();
    }

    protected override void Update()
    {
        // The counter is polled every frame during the phase; the tab itself skips the work when
        // the numbers have not changed.
        if (!IsRecruiting || isFirstRecruitment || recruitsTab is null) return;
        var hero = MatchServices.Of(this).Locator.FindBoard()?.ActiveState.AllyHero;
        if (hero is not null) recruitsTab.ShowRemainingRecruits(hero.RemainingRecruitsThisTurn, hero.RecruitsPerTurn);
    }

    public IEnumerator StartRecruitment(List<GameAction>? respawnUnits, List<UnitLogic> newHand, int turnId, int nextHeroAwakening, AwakenHeroAction? awakenHeroAction)
    {
        FindCollaborators();
        // Set before the first wait, so the phase already counts as running during the
        // announcement.
        IsRecruiting = true;
        Settings.SoundEffectsController.Instance?.PlayRecruitmentPanelUnwrapSound();
        SetTurnNumber(turnId);
        heroPowersTab?.SetNextHeroAwakening(nextHeroAwakening);
        enemyInfoTab?.SetNextHeroAwakening(nextHeroAwakening);
        if (gamePhaseAnnouncer is not null) yield return gamePhaseAnnouncer.Recruitment(Board.ActiveState.AttackingFaction);
        // Must come before AwakenHero: it fills the pickers at tier 0, which would overwrite the
        // tier an awakening sets.
        if (isFirstRecruitment) OnFirstRecruitment();
        // The respawns finish before the new hand is dealt into the slots.
        yield return RespawnUnits(respawnUnits);
        recruitsTab?.SetRecruits(newHand);
        yield return AwakenHero(awakenHeroAction);
        // An awakening leaves the hero powers tab selected and the unit pickers off, so the hand
        // is brought back to the front and enabled only after it.
        recruitsTabButton?.Select();
        recruitsTab?.EnablePickers(CanLockUnits);
        if (unitInfoHud is not null) unitInfoHud.CanWithdraw = CanWithdrawUnits;
        // The control now ends the recruitment, so it reads so (not the battle it read until now).
        endTurnButton?.SetRecruitmentStyle();
        // Also undoes the Disable of AwakenHero, which keeps the turn from being ended during the
        // pick.
        endTurnButton?.Enable();
    }

    public void OnFirstRecruitment()
    {
        isFirstRecruitment = false;
        heroPowersTab?.SetPickers(AllyHeroPowers, 0);
        enemyInfoTab?.SetPickers(EnemyHeroPowers, 0);
        controlsArea?.SetActive(true);
    }

    public IEnumerator RespawnUnits(List<GameAction>? respawnUnits)
    {
        // The pattern covers both null and an empty list. Without actions or an action player on
        // the board nothing is played, but the tiles are still painted.
        if (respawnUnits is { Count: > 0 } && boardObject?.GetComponent<IActionPlayer>() is { } player)
            yield return player.PlayActions(respawnUnits);
        // Painted after the actions, since respawned units change which tiles are occupied.
        SetTilesLookByAttackMode();
    }

    public IEnumerator AwakenHero(AwakenHeroAction? awakenHeroAction)
    {
        // Without an awakening the hero powers can't be picked this turn, and the coroutine ends
        // at once.
        if (awakenHeroAction is null)
        {
            heroPowersTab?.DisablePickers();
            yield break;
        }
        int tier = awakenHeroAction.maxHeroPowerTier;
        heroPowersTab?.SetPickers(AllyHeroPowers, tier);
        heroPowersTab?.OnAwakenStart();
        enemyInfoTab?.SetPickers(EnemyHeroPowers, tier);
        endTurnButton?.Disable();
        recruitsTab?.DisablePickers();
        if (gamePhaseAnnouncer is not null) yield return gamePhaseAnnouncer.HeroAwakening();
        if (heroPowersTab is not null)
        {
            heroPowersTab.HeroPowerTier = tier;
            heroPowersTabButton?.Select();
            // Waits without a time limit until a power is chosen, which holds up the rest of
            // StartRecruitment. Without a hero powers tab there is nothing to wait for and the
            // step is skipped.
            yield return Wait.Until(() => heroPowersTab.IsHeroPowerSelected);
            heroPowersTab.OnAwakenEnd();
        }
    }

    /// <summary>
    /// Puts the controls on hold and turns the end-turn control into a cancel. IsRecruiting stays
    /// true, so the phase can be resumed or stopped from here.
    /// </summary>
    public void ReadyToStopRecruitment()
    {
        SetTileToDefaultLook();
        recruitsTabButton?.Deselect();
        recruitsTab?.DisablePickers();
        heroPowersTabButton?.Deselect();
        heroPowersTab?.DisablePickers();
        enemyInfoTabButton?.Deselect();
        endTurnButton?.SetCancelStyle();
        endTurnButton?.HideHighlight();
        if (unitInfoHud is not null) unitInfoHud.CanWithdraw = false;
    }

    /// <summary>
    /// Takes the hold of ReadyToStopRecruitment back for the hand, the withdraw permission and the
    /// end-turn control, using the current CanLockUnits and CanWithdrawUnits.
    /// </summary>
    public void ResumeRecruitment()
    {
        recruitsTab?.EnablePickers(CanLockUnits);
        if (unitInfoHud is not null) unitInfoHud.CanWithdraw = CanWithdrawUnits;
        recruitsTabButton?.Select();
        endTurnButton?.SetRecruitmentStyle();
    }

    public void StopRecruitment()
    {
        // Tested before IsRecruiting is cleared below, so the sound plays only when a running
        // phase ends, not on a repeated call.
        if (IsRecruiting) Settings.SoundEffectsController.Instance?.PlayRecruitmentPanelWrapSound();
        SetTileToDefaultLook();
        recruitsTabButton?.Deselect();
        heroPowersTabButton?.Deselect();
        enemyInfoTabButton?.Deselect();
        recruitsTab?.DisablePickers();
        heroPowersTab?.DisablePickers();
        endTurnButton?.SetCombatStyle();
        endTurnButton?.HideHighlight();
        endTurnButton?.Disable();
        if (unitInfoHud is not null) unitInfoHud.CanWithdraw = false;
        // The battle starts on a clear screen: no details panel or call to pick outlives the recruitment.
        heroPowersTab?.awakeningInProgressText?.SetActive(false);
        unitInfoHud?.Hide();
        MatchServices.Of(this).Locator.FindInUi<HeroPowerInfoHud>()?.Hide();
        IsRecruiting = false;
        // Resets the toggle without raising its change event, so this is not taken for a press by
        // the player.
        endTurnButton?.endOfTurnButton?.SetIsOnWithoutNotify(false);
    }

    /// <summary>
    /// Refreshes the counter at once, without the phase checks that Update makes.
    /// </summary>
    public void ShowRemainingRecruits()
    {
        var hero = MatchServices.Of(this).Locator.FindBoard()?.ActiveState.AllyHero;
        if (hero is not null) recruitsTab?.ShowRemainingRecruits(hero.RemainingRecruitsThisTurn, hero.RecruitsPerTurn);
    }

    /// <summary>
    /// Colours occupied tiles by their unit's faction against the attacking one and resets the
    /// empty ones; with no board it does nothing.
    /// </summary>
    public void SetTilesLookByAttackMode()
    {
        var board = MatchServices.Of(this).Locator.FindBoard();
        if (board is null) return;
        var attacking = board.ActiveState.AttackingFaction;
        foreach (var tile in board.GetTiles())
        {
            var unit = board.GetUnit(tile.Position);
            if (unit is not null) tile.SetLook(unit.Faction, attacking);
            else tile.SetDefaultLook();
        }
    }

    public void SetTileToDefaultLook()
    {
        var board = MatchServices.Of(this).Locator.FindBoard();
        if (board is null) return;
        foreach (var tile in board.GetTiles()) tile.SetDefaultLook();
    }

    public void SetTurnNumber(int turnNumber)
    {
        TurnNumber = turnNumber;
        // The arguments must be set before the string is read, or the text would show the previous
        // turn.
        turnNumberStringEvent.Arguments = [turnNumber];
        if (turnNumberText is not null) turnNumberText.Value = turnNumberStringEvent.GetLocalizedString();
    }
}
