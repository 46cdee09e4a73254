/*
 * Plays the phase banners as routines that a caller can wait on, each ending once its banner has
 * folded. Recruitment starts the change to night and hands over to the attacking or defending
 * variant, which hides the board's sign during the banner and sets it afterwards; Combat starts
 * the change to day and plays the battle banner. Find fills the shared sign and light cycle
 * fields. A banner, sign or cycle that is absent just has its step skipped.
 */
using System.Collections;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Client;

/// <summary>Announces recruitment, awakening and combat with banners, and turns the lights to night or day.</summary>
public sealed class GamePhaseAnnouncer : Component
{
    public const string SunTag = "Sun";

    public AnnounceGamePhaseAnim? announceRecruitmentWhenAttacking;
    public AnnounceGamePhaseAnim? announceRecruitmentWhenDefending;
    public AnnounceGamePhaseAnim? announceBattle;
    public AnnounceGamePhaseAnim? announceHeroAwakening;

    private AttackerDefenderSign? attackerDefenderSign;
    private IDayNightCycle? dayNightCycle;
    private bool found;

    protected override bool WantsUpdate => false;

    protected override void Awake() => Find();

    private void Find()
    {
        if (found) return;
        // Set before the search, so the search runs once even when it finds nothing; the board and
        // sun must exist by the first call.
        found = true;
        attackerDefenderSign = SceneObject.FindWithTag(MatchBoardLocator.BoardTag)?.GetComponentInChildren<AttackerDefenderSign>(includeInactive: true);
        var sun = SceneObject.FindWithTag(SunTag);
        dayNightCycle = sun?.GetComponentInChildren<IDayNightCycle>(includeInactive: true);
        // The match presentation keeps its cycle on an object of its own.
        var cycle = sun?.GetComponentInChildren<Presentation.Effects.DayNightCycle>(includeInactive: true) ?? SceneObject.FindObjectOfType<Presentation.Effects.DayNightCycle>();
        // A cycle under the sun that already implements the interface wins; the adapter is made
        // only when there is none.
        if (dayNightCycle is null && cycle is not null) dayNightCycle = new PresentationDayNight(cycle);
    }

    /// <summary>Every announcement folds away now (the match ended in the middle of one).</summary>
    public void StopAll()
    {
        // Stopping a banner that is not playing only keeps its panel hidden, as it has no stored
        // size or position to restore.
        foreach (var anim in new[] { announceRecruitmentWhenAttacking, announceRecruitmentWhenDefending, announceBattle, announceHeroAwakening }) anim?.Stop();
    }

    public IEnumerator Recruitment(Factions attackingFaction)
    {
        Find();
        // Started rather than yielded, so the light changes while the banner plays instead of
        // delaying it.
        if (dayNightCycle is not null) StartRoutine(dayNightCycle.SetNightTime());
        yield return attackingFaction == Factions.Ally ? RecruitmentWhenAttacking() : RecruitmentWhenDefending();
    }

    public IEnumerator RecruitmentWhenAttacking()
    {
        Find();
        attackerDefenderSign?.Hide();
        if (announceRecruitmentWhenAttacking is not null) yield return announceRecruitmentWhenAttacking.Play();
        // Runs after the banner has folded; if the routine is cut off before that, the sign stays
        // hidden.
        attackerDefenderSign?.SetNextFightSign(Factions.Ally);
    }

    public IEnumerator RecruitmentWhenDefending()
    {
        Find();
        attackerDefenderSign?.Hide();
        if (announceRecruitmentWhenDefending is not null) yield return announceRecruitmentWhenDefending.Play();
        attackerDefenderSign?.SetNextFightSign(Factions.Enemy);
    }

    public IEnumerator HeroAwakening()
    {
        if (announceHeroAwakening is not null) yield return announceHeroAwakening.Play();
    }

    public IEnumerator Combat()
    {
        Find();
        if (dayNightCycle is not null) StartRoutine(dayNightCycle.SetDayTime());
        if (announceBattle is not null) yield return announceBattle.Play();
    }

    /// <summary>The match presentation's day and night cycle seen through the announcer's seam.</summary>
    private sealed class PresentationDayNight(Presentation.Effects.DayNightCycle cycle) : IDayNightCycle
    {
        public bool IsDayTime => cycle.IsDayTime;
        public IEnumerator SetDayTime() => cycle.SetDayTime();
        public IEnumerator SetNightTime() => cycle.SetNightTime();
    }
}
