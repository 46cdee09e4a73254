/*
 * Plays the local side of an online match without a person. Update acts at most once per
 * secondsBetweenMoves while the panel is recruiting and no actions are playing: it picks a pending
 * power, or else sends one recruit, or else sets endTurnAt and ends the turn when that time comes.
 * Times are real seconds, so a faster time scale does not shorten the pauses.
 */
using System.Collections;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Client;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;

namespace Vellorin.Game.Modes.Online;

/// <summary>
/// A scripted player for the online match: through the board input's hooks and the recruitment panel, as a
/// person would. Each turn it picks a power when its hero awakens, sends recruits for free tiles of its rows
/// (as many as its hero may recruit), waits for the answers, taunts now and then, and ends the turn.
/// </summary>
public sealed class OnlineAutoPlayer : ClientComponent
{
    public float secondsBetweenMoves = 0.4f;
    public float secondsToWaitForAnswers = 1.5f;

    public int Recruits { get; private set; }

    /// <summary>
    /// Starts at -1 so that the first turn seen counts as new and resets the per-turn fields.
    /// </summary>
    private int turnPlayed = -1;
    /// <summary>
    /// Tiles already asked for this turn; the board may still list them as free until the answer
    /// comes, and without this two recruits could be sent to one tile.
    /// </summary>
    private readonly HashSet<BoardPosition> requested = [];
    private int sentThisTurn;
    private double nextMoveTime;
    /// <summary>
    /// Real time at which the turn is to end; 0 means that recruiting is still going on.
    /// </summary>
    private double endTurnAt;

    protected override bool WantsUpdate => true;

    protected override void Start()
    {
        Sibling<ClientGameEnd>().GameEnded += (_, _) =>
        {
            if (OnlineAutoPlay.QuitAfterMatch) StartRoutine(QuitSoon());
        };
    }

    private IEnumerator QuitSoon()
    {
        yield return Wait.Seconds(3f);
        Host.Quit();
    }

    protected override void Update()
    {
        IRecruitmentPanel panel = Online.Panel;
        int turn = Sibling<ClientTurnStart>().TurnId;
        if (!panel.IsRecruiting || Online.Phases.IsPlayingActions || Time.RealtimeSinceStartAsDouble < nextMoveTime) return;
        nextMoveTime = Time.RealtimeSinceStartAsDouble + secondsBetweenMoves;
        if (turn != turnPlayed)
        {
            turnPlayed = turn;
            requested.Clear();
            sentThisTurn = 0;
            endTurnAt = 0;
            // With turn ids counting up by one, this taunts on every third: 1, 4, 7.
            if (turn % 3 == 1) Client.HeroTauntOnClick.requestTaunt?.Invoke();
        }
        if (panel.IsAwaitingPowerPick)
        {
            PickPower(panel);
            return;
        }
        // Once the end time is set, no further recruit is tried this turn.
        if (endTurnAt > 0)
        {
            if (Time.RealtimeSinceStartAsDouble >= endTurnAt) panel.EndTurn();
            return;
        }
        if (!TryRecruit(panel)) endTurnAt = Time.RealtimeSinceStartAsDouble + secondsToWaitForAnswers;
    }

    private bool TryRecruit(IRecruitmentPanel panel)
    {
        BoardState state = Online.Logic.BoardState;
        if (state.AllyHero is not { } hero || sentThisTurn >= hero.RecruitsPerTurn) return false;
        UnitLogic? unit = panel.Hand.FirstOrDefault(u => u.Position == BoardPosition.UndefinedPosition && !state.IsUnit(u.SummonId));
        if (unit is null) return false;
        // Takes the farthest row within the hero's range, then the column nearest the middle. With
        // 5 columns x = 2 scores |4 - 4| = 0 and x = 1 scores 2; doubling x avoids halves when the
        // count is even. The cast to a nullable makes an empty list give null rather than a
        // default position.
        BoardPosition? tile = state.GetFreeTilePositions(Factions.Ally)
            .Where(p => p.y < hero.SummonRange && !requested.Contains(p))
            .OrderByDescending(p => p.y).ThenBy(p => Math.Abs(2 * p.x - (state.numberOfColumns - 1))).Cast<BoardPosition?>().FirstOrDefault();
        if (tile is not BoardPosition position) return false;
        unit.Position = position;
        // The unit carries its target tile into the request, so the position is set first and put
        // back when the request is refused or has no handler. The false result then starts the
        // wait for the turn's end.
        if (UnitPicker.requestSummonUnit?.Invoke(unit) != true)
        {
            unit.Position = BoardPosition.UndefinedPosition;
            return false;
        }
        requested.Add(position);
        panel.MarkRecruited(unit);
        sentThisTurn++;
        Recruits++;
        return true;
    }

    private void PickPower(IRecruitmentPanel panel)
    {
        BoardState state = Online.Logic.BoardState;
        if (state.AllyHero is not { } hero || Online.Identity.allyHero is not { } data) return;
        HeroPower? power = HeroPowerPicking.GetPickablePowers(data, hero, panel.AwakeningTier).FirstOrDefault();
        if (power is null)
        {
            // With no power to pick, recruitment has to be resumed here, or the panel would keep
            // awaiting a pick.
            panel.ResumeRecruitment();
            return;
        }
        // Through the power view's select button, as the player's pick goes.
        foreach (SceneObject ui in SceneObject.FindObjectsWithTag(MatchBoardLocator.UiTag))
        {
            // Inactive pickers are searched too, since the power's view may be closed. If none
            // matches, nothing is picked and the next move tries again.
            HeroPowerPicker? picker = ui.GetComponentsInChildren<HeroPowerPicker>(includeInactive: true).FirstOrDefault(p => p.heroPower?.id == power.id && p.CanPick);
            if (picker is null || MatchServices.Of(this).Locator.FindInUi<HeroPowerInfoHud>() is not { } hud) continue;
            hud.Show(power, picker, Factions.Ally);
            hud.SelectHeroPower();
            return;
        }
    }
}
