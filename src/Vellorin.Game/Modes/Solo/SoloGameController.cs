/*
 * Drives a solo match as coroutines queued on the phase queue. Start prepares the player's
 * battalion and the opponent, then queues the hero summons and the turn loop in that order. Each
 * turn runs the player's recruitment, the opponent's play, the battle and a check for a fallen
 * hero, one after the other, all on the same board logic. The loop stops once EndMatch has set
 * IsOver, which a fallen hero or a surrender leads to. The locked unit and the attacking side
 * carry over from one turn to the next.
 */
using Vellorin.Game.Modes;
using System.Collections;
using Vellorin.Engine.L10n;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Client;
using Vellorin.Game.Server;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Visuals;
using Action = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Modes.Solo;

/// <summary>
/// Runs a solo match on this device: the turn loop, the player's requests from the board input (checked
/// here, then built, applied and played on the board) and the computer opponent's part of each turn.
/// </summary>
public sealed class SoloGameController : LocalMatchController
{
    /// <summary>
    /// Null means no opponent moves: Start skips its setup and the turn loop goes straight on to
    /// combat.
    /// </summary>
    public FreeplayData? freeplayData;
    public int numberOfUnitsInHand = 5;
    public LocalizedString enemyNicknameString = new("Solo", "EnemyNickname");
    public int heroAwakeningInterval = 3;
    public int firstHeroAwakeningTurn = 3;
    /// <summary>
    /// None stands for no turn played yet; PlayTurns then gives the first attack to the ally.
    /// </summary>
    public Factions attackingFaction = Factions.None;
    public HeroData? allyHeroData;
    public HeroData? enemyHeroData;
    public string allyUsername = string.Empty;
    public UnitLogic? lockedUnit;
    /// <summary>
    /// Start replaces this with a battalion built from allyHeroData, so a value set earlier is
    /// lost.
    /// </summary>
    public Battalion allyBattalion = new();

    /// <summary>Raised once when the match is over; true when the player won.</summary>
    public event Action<bool>? MatchEnded;

    /// <summary>
    /// Null until EndMatch decides the result, and already set when MatchEnded is raised.
    /// </summary>
    public bool? PlayerWon { get; private set; }

    /// <summary>
    /// Worked out from turnId at each read, so StartTurn and the opponent's play get the same
    /// answer within a turn.
    /// </summary>
    public bool ShouldAwakenHero => HeroLogic.ShouldAwaken(firstHeroAwakeningTurn, heroAwakeningInterval, turnId);

    public int MaxHeroPowerTier => HeroLogic.GetPowerTier(firstHeroAwakeningTurn, heroAwakeningInterval, turnId);

    protected override string MatchName => "The solo match";

    protected override void Start()
    {
        if (allyHeroData is null || enemyHeroData is null) throw new InvalidOperationException("The solo match was started without both heroes.");
        allyBattalion = new Battalion(allyHeroData.battalion);
        if (freeplayData is not null)
        {
            // Only fills gaps: a board or queue already wired by the builder is kept.
            freeplayData.board ??= board;
            freeplayData.phases ??= phaseQueue;
            freeplayData.BuildBattalion();
        }
        screen?.PlayGameMusic();
        // The heroes come first because the turn loop tests them for death and reads the ally
        // hero's level chances.
        Phases.Enqueue(SummonHeroes());
        Phases.Enqueue(PlayTurns());
    }

    // ---- Turn loop ---------------------------------------------------------------------------------------

    public IEnumerator SummonHeroes()
    {
        if (screen is not null)
        {
            yield return screen.AnnounceHeroes(allyHeroData!, allyUsername, enemyHeroData!, enemyNicknameString.GetLocalizedString());
        }
        ActionStack stack = Board.NewActionStack();
        Board.SummonHero(stack, allyHeroData!, Factions.Ally);
        Board.SummonHero(stack, enemyHeroData!, Factions.Enemy);
        yield return ApplyAndPlay(stack);
    }

    public IEnumerator PlayTurns()
    {
        while (!Board.HasDeadHero())
        {
            turnId += 1;
            Panel.SetRecruitmentStyle();
            // Sides alternate: starting from None, turn 1 is Ally, turn 2 Enemy, turn 3 Ally.
            attackingFaction = attackingFaction == Factions.None ? Factions.Ally : FactionHelper.GetOpposingFaction(attackingFaction);
            battler.InitNewTurn(turnId, attackingFaction);
            ActionStack charge = Board.NewActionStack();
            charge.Append(new ChargeAction(attackingFaction));
            Board.Apply(charge);
            Phases.PlayActions(charge.Actions);

            yield return TurnEnd();
            yield return RefreshHeroRecruits();
            yield return StartTurn();
            // Runs after StartTurn has waited for the player to finish, so the opponent plans on a
            // board that holds the player's recruits.
            if (freeplayData is not null) yield return freeplayData.Play(battler, turnId, ShouldAwakenHero, MaxHeroPowerTier);
            if (screen is not null) yield return screen.AnnounceCombat();
            // Must be read before the next StartRecruitment replaces the hand. With nothing locked
            // it becomes null, which drops the previous turn's lock.
            lockedUnit = Panel.GetLockedUnit();
            yield return RunBattle();
            yield return RunTurnEnd();
            if (IsOver) yield break;
        }
    }

    public IEnumerator RefreshHeroRecruits()
    {
        ActionStack stack = Board.NewActionStack();
        stack.Append(new ResetRecruitsAction(Factions.Enemy));
        stack.Append(new ResetRecruitsAction(Factions.Ally));
        yield return ApplyAndPlay(stack);
    }

    /// <summary>The player's recruitment: awakening, respawn, new hand, and the wait for the end of the turn.</summary>
    public IEnumerator StartTurn()
    {
        // Stays null on a turn without an awakening, which tells the panel there is no power pick
        // to wait for.
        AwakenHeroAction? awakening = null;
        if (ShouldAwakenHero)
        {
            ActionStack awaken = Board.NewActionStack();
            awakening = new AwakenHeroAction(MaxHeroPowerTier);
            awaken.Append(awakening);
            Board.Apply(awaken);
            Phases.PlayActions(awaken.Actions);
        }
        int nextAwakening = HeroLogic.GetNextAwakening(firstHeroAwakeningTurn, heroAwakeningInterval, turnId);
        ActionStack respawn = Board.NewActionStack();
        if (savedBoardState is not null) Battler.RespawnUnits(respawn, savedBoardState);
        Board.Apply(respawn);
        // The panel plays the respawn as the recruitment opens.
        List<UnitLogic> hand = GenerateAllyHand();
        // The hand and its levels are drawn before this call, so a power picked during it comes
        // too late to change them.
        yield return Panel.StartRecruitment(respawn.Actions, hand, turnId, nextAwakening, awakening);
        SetSummonRange(allyHeroData!.defaultSummonRange);
        // Has to follow StartRecruitment, which raises IsRecruiting; tested earlier, the flag
        // would still be false and the turn would pass at once.
        yield return Wait.While(() => Panel.IsRecruiting);
        yield return Wait.While(() => Phases.IsPlayingActions);
    }

    /// <summary>A hand from the player's battalion, the locked unit kept in its slot, every level drawn from the hero's chances.</summary>
    public List<UnitLogic> GenerateAllyHand()
    {
        List<UnitLogic> hand = HandManager.GetRandomHand(allyBattalion, numberOfUnitsInHand, null, 0);
        // A slot outside the new hand drops the lock: with five cards, slots 0 to 4 are kept and
        // slot 5 is not.
        if (lockedUnit is not null && lockedUnit.RecruitmentPosition >= 0 && lockedUnit.RecruitmentPosition < hand.Count)
        {
            hand[lockedUnit.RecruitmentPosition] = lockedUnit;
        }
        RecruitsLevelChances chances = Board.BoardState.GetHero(Factions.Ally).RecruitsLevelChances;
        // The locked unit is in the hand by now, so its level is drawn again too.
        foreach (UnitLogic unit in hand)
        {
            unit.Faction = Factions.Ally;
            unit.Position = BoardPosition.UndefinedPosition;
            unit.SetLevel(chances.GetRandomLevel());
        }
        return hand;
    }

    public IEnumerator RunTurnEnd()
    {
        if (turnEndPause > 0) yield return Wait.Seconds(turnEndPause);
        // The enemy is tested first, so if both heroes fall in the same battle the player wins.
        if (Board.IsDead(Factions.Enemy))
        {
            if (screen is not null) yield return screen.PlayHeroDeath(Factions.Enemy);
            screen?.StopGameMusic();
            screen?.PlayVictoryMusic();
            EndMatch(victory: true);
        }
        else if (Board.IsDead(Factions.Ally))
        {
            yield return Defeat();
        }
    }

    private IEnumerator Defeat()
    {
        if (screen is not null) yield return screen.PlayHeroDeath(Factions.Ally);
        screen?.StopGameMusic();
        screen?.PlayDefeatMusic();
        EndMatch(victory: false);
    }

    private void EndMatch(bool victory, bool surrendered = false)
    {
        // The first result stands: a later call changes neither PlayerWon nor the banner, and
        // MatchEnded is not raised twice. IsOver is set before the event, so a handler that calls
        // back in also stops here.
        if (IsOver) return;
        IsOver = true;
        PlayerWon = victory;
        screen?.ShowEndOfGameBanner(victory, surrendered);
        MatchEnded?.Invoke(victory);
    }

    /// <summary>The hero still stands: no fall is announced, the result says the player gave up.</summary>
    protected override void EndBySurrender()
    {
        screen?.StopGameMusic();
        screen?.PlayDefeatMusic();
        EndMatch(victory: false, surrendered: true);
    }
}
