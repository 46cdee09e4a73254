/*
 * Plays a whole expedition fight as two queued routines: the heroes are summoned, then turns
 * repeat until a hero is dead or the fight is marked over. In each turn the attacker is chosen,
 * recruits are refilled, the player recruits, the enemy AI recruits and the battle runs. Changes
 * to the board travel as action stacks, which are either just applied or applied and played on
 * screen. The ending, by death or surrender, goes through one routine that leaves the result in a
 * static field of the fight phase.
 */
using System.Collections;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Client;
using Vellorin.Game.Modes.Solo;
using Vellorin.Game.Server;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Expedition.Fight;

/// <summary>
/// Runs an expedition fight between the player's leader and the enemy leader met on the map: the turn loop,
/// the player's requests from the board input, and the enemy leader's moves. The outcome goes back to the
/// map through <see cref="ExpeditionFightPhase.fightStatus"/>. The leaders' values are read, never written.
/// </summary>
public sealed class ExpeditionFightController : LocalMatchController
{
    /// <summary>
    /// Both numbers go with the turn number into each awakening calculation, so the awakening
    /// turns, the highest power tier and the next awakening given to the panel follow one schedule.
    /// </summary>
    public const int FirstHeroAwakeningTurn = 3;
    public const int HeroAwakeningInterval = 3;

    public ExpeditionFightAi? ai;
    /// <summary>How long the end banner shows before the map takes over; 0 in headless runs.</summary>
    public float endPause = 1.8f;

    public ExpeditionLeader? Player { get; set; }
    public ExpeditionLeader? Opponent { get; set; }

    public bool ShouldAwakenHero => HeroLogic.ShouldAwaken(FirstHeroAwakeningTurn, HeroAwakeningInterval, turnId);

    public int MaxHeroPowerTier => HeroLogic.GetPowerTier(FirstHeroAwakeningTurn, HeroAwakeningInterval, turnId);

    protected override string MatchName => "The expedition fight";

    private ExpeditionLeader PlayerLeader => Player ?? throw new InvalidOperationException("The expedition fight was started without the player's leader.");

    private ExpeditionLeader OpponentLeader => Opponent ?? throw new InvalidOperationException("The expedition fight was started without an opponent.");

    protected override void Start()
    {
        // A leader set beforehand is kept; only a missing one is taken from the fight phase's
        // static pair.
        Player ??= ExpeditionFightPhase.Player;
        Opponent ??= ExpeditionFightPhase.Opponent;
        // Has to follow the two assignments above, since reading the opponent throws while it is
        // still null.
        ai?.Init(battler, OpponentLeader.Battalion, OpponentLeader.Faction);
        screen?.PlayGameMusic();
        // The heroes are queued first because the turn loop reads them from the board from its
        // very first check.
        Phases.Enqueue(SummonHeroes());
        Phases.Enqueue(PlayTurns());
    }

    /// <summary>The enemy attacks first only when it is faster; a tie goes to the player.</summary>
    public Factions StartingFaction => OpponentLeader.LeaderData.speed > PlayerLeader.LeaderData.speed ? Factions.Enemy : Factions.Ally;

    public IEnumerator SummonHeroes()
    {
        HeroData allyHero = PlayerLeader.LeaderData.heroData!;
        HeroData enemyHero = OpponentLeader.LeaderData.heroData!;
        if (screen is not null)
        {
            string nickname = Profile.PlayerPrefsUtil.PlayerNickname.Length > 0 ? Profile.PlayerPrefsUtil.PlayerNickname : "Newbie";
            yield return screen.AnnounceHeroes(allyHero, nickname, enemyHero, enemyHero.GetLocalizedName());
        }
        ActionStack stack = Board.NewActionStack();
        Board.SummonHero(stack, allyHero, Factions.Ally, PlayerLeader.RecruitPoints, PlayerLeader.Health);
        Board.SummonHero(stack, enemyHero, Factions.Enemy, OpponentLeader.RecruitPoints, OpponentLeader.Health);
        yield return ApplyAndPlay(stack);
    }

    public IEnumerator PlayTurns()
    {
        while (!Board.HasDeadHero())
        {
            InitNewTurn();
            yield return TurnEnd();
            yield return RefreshHeroRecruits();
            yield return StartTurn();
            yield return PlayEnemyActions();
            if (screen is not null) yield return screen.AnnounceCombat();
            yield return RunBattle();
            yield return GameEnd();
            if (IsOver) yield break;
        }
    }

    private void InitNewTurn()
    {
        // Raised before anything else, because the awakening checks, the recruitment panel and the
        // enemy's summons all use this number later in the turn.
        turnId += 1;
        Panel.SetRecruitmentStyle();
        // With no attacker on the board yet, speed decides; afterwards it is the side opposing the
        // last attacker. An enemy of speed 5 against a player of speed 3 attacks first, and the
        // player attacks on the next turn.
        Factions attacker = Board.BoardState.AttackingFaction == Factions.None ? StartingFaction : FactionHelper.GetOpposingFaction(Board.BoardState.AttackingFaction);
        battler.InitNewTurn(turnId, attacker);
        ActionStack charge = Board.NewActionStack();
        charge.Append(new ChargeAction(attacker));
        Board.Apply(charge);
    }

    public IEnumerator RefreshHeroRecruits()
    {
        Board.BoardState.GetHero(Factions.Ally).RemainingRecruitsThisTurn = PlayerLeader.LeaderData.recruitPoints;
        Board.BoardState.GetHero(Factions.Enemy).RemainingRecruitsThisTurn = OpponentLeader.LeaderData.recruitPoints;
        ActionStack stack = Board.NewActionStack();
        stack.Append(new ResetRecruitsAction(Factions.Enemy));
        stack.Append(new ResetRecruitsAction(Factions.Ally));
        yield return ApplyAndPlay(stack);
    }

    public IEnumerator StartTurn()
    {
        // Stays null on turns without an awakening, and is passed to the panel either way.
        AwakenHeroAction? awakening = null;
        if (ShouldAwakenHero)
        {
            ActionStack awaken = Board.NewActionStack();
            awakening = new AwakenHeroAction(MaxHeroPowerTier);
            awaken.Append(awakening);
            Board.Apply(awaken);
        }
        int nextAwakening = HeroLogic.GetNextAwakening(FirstHeroAwakeningTurn, HeroAwakeningInterval, turnId);
        ActionStack respawn = Board.NewActionStack();
        // Without a saved board the stack stays empty, but it is still applied and its actions
        // still go to the panel, so both cases share one path.
        if (savedBoardState is not null) Battler.RespawnUnits(respawn, savedBoardState);
        Board.Apply(respawn);
        RecruitsLevelChances chances = Board.BoardState.GetHero(Factions.Ally).RecruitsLevelChances;
        List<UnitLogic> hand = HandManager.GetRandomHand(PlayerLeader.Battalion, PlayerLeader.LeaderData.recruitPoints, chances, 0);
        yield return Panel.StartRecruitment(respawn.Actions, hand, turnId, nextAwakening, awakening);
        // The range comes from the player's hero data, with 3 as the fallback when no hero data is
        // loaded.
        SetSummonRange(Board.BoardState.GetHero(Factions.Ally) is { } hero && HeroesData.HasInstance ? HeroesData.GetByHeroId(hero.HeroId).defaultSummonRange : 3);
        // The first wait lasts until the player is done recruiting, the second until the actions
        // still playing have finished; without it the enemy's moves could start on top of them.
        yield return Wait.While(() => Panel.IsRecruiting);
        yield return Wait.While(() => Phases.IsPlayingActions);
    }

    public IEnumerator PlayEnemyActions()
    {
        ActionStack stack = Board.NewActionStack();
        // Awakening and recruiting share one stack whose board changes with each appended action,
        // so a power picked here is already in place when the units are summoned. Everything is
        // then played in one go.
        if (ShouldAwakenHero) ai?.AwakenHero(stack, MaxHeroPowerTier);
        ai?.RecruitUnits(stack, turnId);
        yield return ApplyAndPlay(stack);
    }

    /// <summary>
    /// Pauses after every battle, even when both heroes live, and in that case changes nothing.
    /// </summary>
    public IEnumerator GameEnd()
    {
        if (turnEndPause > 0) yield return Wait.Seconds(turnEndPause);
        // Both heroes down in the same battle counts as a win.
        if (Board.IsDead(Factions.Enemy)) yield return End(Factions.Enemy, victory: true);
        else if (Board.IsDead(Factions.Ally)) yield return End(Factions.Ally, victory: false);
    }

    private IEnumerator End(Factions fallen, bool victory)
    {
        // A surrender runs this in a routine of its own and can overlap the turn loop. The first
        // caller sets the flag before it yields, so a later one leaves without replaying the
        // ending or changing the result. The flag also stops the turn loop after a surrender, when
        // no hero has died.
        if (IsOver) yield break;
        IsOver = true;
        if (screen is not null) yield return screen.PlayHeroDeath(fallen);
        screen?.StopGameMusic();
        if (victory) screen?.PlayVictoryMusic();
        else screen?.PlayDefeatMusic();
        screen?.ShowEndOfGameBanner(victory);
        if (endPause > 0) yield return Wait.Seconds(endPause);
        // Set last, so the outcome becomes readable only after the hero's death and the banner's
        // pause have played out.
        ExpeditionFightPhase.fightStatus = victory ? ExpeditionFightPhase.FightStatus.PlayerWon : ExpeditionFightPhase.FightStatus.PlayerLost;
    }

    /// <summary>The in-match menu's surrender: the fight is lost.</summary>
    protected override void EndBySurrender() => StartRoutine(End(Factions.Ally, victory: false));
}
