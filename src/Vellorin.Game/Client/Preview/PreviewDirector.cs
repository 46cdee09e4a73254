/*
 * Runs one coroutine at start that waits for the board's opening and then branches on the view
 * name. Without a name it plays the heroes' announcement and hands over to the controller, which
 * opens recruitments from then on. The banner and hero views leave their banners open and end
 * there. The remaining views start a recruitment directly, without the controller, and then pose
 * the panel or the board in a second switch. The fields have to be set before the component
 * starts.
 */
using System.Collections;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Client.Preview;

/// <summary>Opens the preview's first recruitment, or sets up one still view of the screen for a screenshot.</summary>
public sealed class PreviewDirector : Component
{
    public PreviewMatchController? controller;
    public TutorialUi? ui;
    public IMatchBoard? board;
    /// <summary>
    /// Null means the playable preview. A name that neither switch knows still gets a plain
    /// recruitment at turn 1.
    /// </summary>
    public string? view;
    /// <summary>The board's opening: the heroes and units appearing.</summary>
    public IEnumerator? opening;
    public Presentation.Effects.DayNightCycle? dayNight;

    protected override bool WantsUpdate => false;

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        // Read up front for all views, so the UI needs a recruitment panel even for those that
        // only show a banner.
        var recruitment = ui!.recruitment!;
        // Still views are screenshots: the pointer of the virtual screen rests mid-screen and must not raise tooltips.
        if (view is not null && ui.GetComponentInChildren<TooltipPanel>() is { } tooltip) tooltip.Enabled = false;
        if (opening is not null) yield return opening;
        void Snap(bool day) => dayNight?.SetImmediately(day);
        switch (view)
        {
            case null:
                if (ui.heroesAnnouncer is { } heroes)
                {
                    InitHeroes(heroes);
                    yield return heroes.Play();
                }
                yield return controller!.OpenRecruitment(recruitment);
                yield break;
            case "attacking" or "defending" or "battle" or "awakening":
                // Only the battle banner is shown by day; the other three appear at night.
                Snap(view == "battle");
                var announcer = ui.gamePhaseAnnouncer!;
                var banner = view switch
                {
                    "attacking" => announcer.announceRecruitmentWhenAttacking,
                    "defending" => announcer.announceRecruitmentWhenDefending,
                    "battle" => announcer.announceBattle,
                    _ => announcer.announceHeroAwakening,
                };
                // The cast requires the board to be a component as well as an IMatchBoard.
                // Inactive children are searched too, so a hidden sign is still found.
                var sign = ((Component)board!).GetComponentInChildren<AttackerDefenderSign>(includeInactive: true);
                sign?.SetNextFightSign(view == "defending" ? Factions.Enemy : Factions.Ally);
                banner?.ShowOpen();
                yield break;
            case "heroes":
                // The names and colours have to be filled in before the banners are opened.
                InitHeroes(ui.heroesAnnouncer!);
                ui.heroesAnnouncer!.AllyAnim!.ShowOpen();
                ui.heroesAnnouncer.EnemyAnim!.ShowOpen();
                ui.heroesAnnouncer.VSAnim!.ShowOpen();
                yield break;
        }

        // The still views of the panel: open a recruitment without its banner, at night.
        Snap(false);
        var announcerKeep = ui.gamePhaseAnnouncer;
        // All three times are cut to 0.01 s, about 0.03 s per banner in total, so a banner played
        // by the recruitment is over almost at once.
        foreach (var b in new[] { announcerKeep!.announceRecruitmentWhenAttacking, announcerKeep.announceRecruitmentWhenDefending, announcerKeep.announceHeroAwakening })
            if (b is not null) b.holdSeconds = b.unfoldSeconds = b.foldSeconds = 0.01f;
        // These two views press hero power pickers, so they open as turn 2 with an awakening; the
        // others open as turn 1 without one. The hand is that of turn 1 in both cases.
        bool awakening = view is "powers" or "enemy";
        // An awakening holds the opening until a pick: it runs on its own while the view is set up.
        var openingRun = StartRoutine(recruitment.StartRecruitment(null, PreviewHands.Deal(1), awakening ? 2 : 1, awakening ? 0 : 1, awakening ? new AwakenHeroAction(1) : null));
        // Waiting for an awakening's opening to finish would hang, since the pick it needs comes
        // later or not at all. A short fixed wait is used instead.
        if (awakening) yield return Wait.Seconds(0.5f);
        else yield return Wait.Until(() => !openingRun.IsRunning);
        switch (view)
        {
            case "powers":
                var picker = recruitment.heroPowersTab!.heroPowerPickers.First(p => p.CanPick);
                picker.Press();
                break;
            case "enemy":
                recruitment.enemyInfoTabButton!.Select();
                yield return Wait.Seconds(0.3f);
                // Index 1 is the second picker, so the tab must have at least two.
                recruitment.enemyInfoTab!.enemyHeroPowerPickers[1].Press();
                break;
            case "drag":
                yield return Wait.Seconds(0.3f);
                var card = recruitment.recruitsTab!.unitPickers.First(p => p.Unit is not null);
                // Makes the calls of a drag by hand, with no pointer involved: select the card,
                // show the range, hover over tile (2, 2), then place the ghost beside the tile's
                // centre.
                card.Select();
                board!.ShowSummonRange();
                var tile = board.GetTile(new BoardPosition(2, 2))!;
                card.DragOver(tile);
                card.ShowGhost(MatchScreenWorld.TileScreenPoint(tile) + new System.Numerics.Vector2(70, -40));
                break;
            case "details":
                yield return Wait.Seconds(0.3f);
                // The preview's opening summons a level 2 ally here. With no figure on the tile,
                // the view stays a plain recruitment.
                var unit = board!.GetUnit(new BoardPosition(1, 1));
                unit?.SceneObject.GetComponent<UnitVisualSelection>()?.Toggle();
                break;
        }
    }

    private static void InitHeroes(HeroAnnouncer heroes)
    {
        var ally = HeroesData.Instance.allHeroData.FirstOrDefault(h => h.name == "Brasseur");
        var enemy = HeroesData.Instance.allHeroData.FirstOrDefault(h => h.name == "Coryphee");
        heroes.Init(ally is null ? "" : MatchTexts.Resolve(ally.nameString), "Player", new(200, 150, 90), enemy is null ? "" : MatchTexts.Resolve(enemy.nameString), "Computer", new(150, 110, 200));
    }
}
