/*
 * Shows a match's state to the player and plays its announcements, music and result. Two paths run
 * through it: Update rereads the board state and rewrites the hero lines, the turn line and the
 * stat labels, while the match's controller steps the announcement coroutines and calls the music
 * and banner methods. They meet in a few shared fields: the player names, the thinking flag and
 * the turn of the last announced battle. The parts on screen are handed in by whoever builds the
 * match, and an absent one is skipped or replaced by a simpler fallback.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Vellorin.Engine.Audio;
using Vellorin.Engine.Backends;
using Vellorin.Engine.L10n;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Client.Preview;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes;

/// <summary>
/// The solo match's heads-up display: both heroes with their health, the turn and the roles, the big
/// announcements, the unit stats over the figures, the music and the end-of-match banner.
/// </summary>
public sealed class MatchScreen : Component, IMatchScreen
{
    /// <summary>
    /// Base length that the plain text announcements scale: heroes 1.6 + 0.6 = 2.2 s, combat 1.6 *
    /// 0.6 = 0.96 s, a hero's fall 1.6 * 0.7 = 1.12 s.
    /// </summary>
    public const float AnnouncementSeconds = 1.6f;

    public SimpleMatchBoard? board;
    /// <summary>The match screen, when the match runs on it: its announcers are used.</summary>
    public Client.TutorialUi? matchUi;
    public Text? allyHeroText;
    public Text? enemyHeroText;
    public Text? turnText;
    public Text? announcementText;
    public SceneObject? announcementPanel;
    public SceneObject? endOfGameBanner;
    public Text? bannerTitle;
    public Text? bannerSubtitle;
    public Button? replayButton;
    public AudioSource? gameMusic;
    /// <summary>The game music with its intro and seamless loop; when set it plays instead of <see cref="gameMusic"/>.</summary>
    public Settings.MusicLooper? gameMusicLooper;
    public AudioSource? victoryMusic;
    public AudioSource? defeatMusic;
    public Transform? statLabelsParent;
    /// <summary>
    /// Both names stay empty until AnnounceHeroes runs; the hero plates read them through
    /// callbacks, so a later change still reaches them.
    /// </summary>
    public string allyName = string.Empty;
    public string enemyName = string.Empty;
    /// <summary>The turn shown: the controller's turn counter.</summary>
    public Func<int>? turnSource;

    /// <summary>Set while the opponent plans its turn; the opponent's line says it is thinking.</summary>
    public bool OpponentThinking { get; private set; }

    /// <summary>
    /// Labels are reused by index, not tied to a unit: the list grows to the largest unit count
    /// seen and the surplus is hidden.
    /// </summary>
    private readonly List<Text> statLabels = [];
    /// <summary>
    /// Turn whose battle was announced, or -1 for none. AnnounceCombat sets it and Update clears
    /// it.
    /// </summary>
    private int battleTurn = -1;

    /// <summary>
    /// Read from the banner object itself, so no separate flag can drift from what is shown; false
    /// when there is no banner.
    /// </summary>
    public bool IsBannerShown => endOfGameBanner is { ActiveSelf: true };

    public static string T(string key, params object?[] args) => Localization.GetString("Solo", key, args);

    protected override void Update()
    {
        if (board is null) return;
        BoardState state = board.Logic.BoardState;
        if (state.AllyHero is { } ally && allyHeroText is not null) allyHeroText.Value = HeroLine(ally, allyName);
        if (state.EnemyHero is { } enemy && enemyHeroText is not null) enemyHeroText.Value = HeroLine(enemy, enemyName) + (OpponentThinking ? "   " + T("OpponentThinking") : "");
        if (turnText is not null && state.AttackingFaction != Factions.None)
        {
            int turn = turnSource?.Invoke() ?? 0;
            // Announcing combat in turn 3 stores 3, so the turn line carries the combat suffix
            // until the counter reads 4 or the banner appears.
            if (turn != battleTurn || IsBannerShown) battleTurn = -1;
            turnText.Value = T(state.AttackingFaction == Factions.Ally ? "YouAttack" : "YouDefend", turn) + (battleTurn == turn ? " – " + T("CombatAnnouncement") : "");
        }
        UpdateStatLabels(state);
    }

    private static string HeroLine(HeroLogic hero, string player)
    {
        // Falls back to the raw hero id when the hero data is not loaded or does not know the id.
        string name = HeroesData.HasInstance && HeroesData.Instance.Contains(hero.HeroId) ? HeroesData.GetByHeroId(hero.HeroId).GetLocalizedName() : hero.HeroId;
        // Damage beyond the remaining health is not shown: -3 reads as 0.
        return T("HeroLine", player, name, Math.Max(0, hero.CurrentHp).ToString(CultureInfo.InvariantCulture), hero.HeroPowers.Count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Attack and health over each figure, so the player can judge the board at a glance.</summary>
    private void UpdateStatLabels(BoardState state)
    {
        if (statLabelsParent is null || board is null || CameraComponent.Main is not { } camera) return;
        List<UnitLogic> units = state.GetUnits();
        while (statLabels.Count < units.Count)
        {
            var label = UiBuilder.Label(statLabelsParent, "", 18, TextAlignment.Center, "Stat").GetComponent<Text>()!;
            statLabels.Add(label);
        }
        for (int i = 0; i < statLabels.Count; i++)
        {
            // With 5 labels and 3 units, labels 3 and 4 are switched off and skipped, since units
            // has no entry for them.
            bool shown = i < units.Count;
            statLabels[i].SceneObject.SetActive(shown);
            if (!shown) continue;
            UnitLogic unit = units[i];
            Vector3 world = board.Transform.Position + board.TileLocalPosition(unit.Position) + new Vector3(0, 1.15f, 0);
            Vector3 screen = camera.WorldToScreenPoint(world);
            // Half of the 90 by 28 box is subtracted to centre it on the projected point: (400,
            // 300) places it at (355, 286).
            statLabels[i].GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(screen.X - 45, screen.Y - 14), new Vector2(90, 28));
            statLabels[i].Value = Stars(unit.Level) + " " + unit.FullAttack.ToString(CultureInfo.InvariantCulture) + "/" + unit.FullHealth.ToString(CultureInfo.InvariantCulture);
            statLabels[i].Color = unit.Faction == Factions.Ally ? new ColorRgba(190, 220, 255) : new ColorRgba(255, 200, 190);
        }
    }

    /// <summary>
    /// Level 0 still gives one star and level 7 gives four.
    /// </summary>
    private static string Stars(int level) => new('*', Math.Clamp(level, 1, 4));

    public IEnumerator AnnounceHeroes(HeroData allyHero, string allyUsername, HeroData enemyHero, string enemyUsername)
    {
        // Stored before either announcement starts, so the hero lines already carry the names
        // while it plays.
        allyName = allyUsername;
        enemyName = enemyUsername;
        if (matchUi?.heroesAnnouncer is { } announcer)
        {
            announcer.Init(allyHero.GetLocalizedName(), allyUsername, Client.UnitPortraitColors.For(allyHero.heroId), enemyHero.GetLocalizedName(), enemyUsername, Client.UnitPortraitColors.For(enemyHero.heroId));
            announcer.ShowPortraits(allyHero.heroId, enemyHero.heroId);
            yield return announcer.Play();
            yield break;
        }
        yield return Announce(T("HeroesAnnouncement", allyUsername, allyHero.GetLocalizedName(), enemyUsername, enemyHero.GetLocalizedName()), AnnouncementSeconds + 0.6f);
    }

    /// <summary>
    /// Not an iterator itself: the turn is marked at the call, before the returned routine takes
    /// its first step.
    /// </summary>
    public IEnumerator AnnounceCombat()
    {
        battleTurn = turnSource?.Invoke() ?? 0;
        return matchUi?.gamePhaseAnnouncer is { } announcer ? announcer.Combat() : Announce(T("CombatAnnouncement"), AnnouncementSeconds * 0.6f);
    }

    public IEnumerator PlayHeroDeath(Factions faction)
    {
        // The fallen hero's figure plays its death (with its own sound) while the fall is announced.
        if (HeroFigure(faction) is { } hero) hero.TriggerDeathAnimation();
        else AudioSystem.Get(Host).PlayOneShot(AudioSystem.Get(Host).Sounds[SoundBank.Death]);
        yield return Announce(T(faction == Factions.Ally ? "AllyHeroFalls" : "EnemyHeroFalls"), AnnouncementSeconds * 0.7f);
    }

    /// <summary>
    /// Null when no tagged board or visuals exist, or when GetHero throws
    /// InvalidOperationException; PlayHeroDeath then plays the death sound itself.
    /// </summary>
    private static Presentation.Visuals.HeroVisuals? HeroFigure(Factions faction)
    {
        var board = SceneObject.FindWithTag(Presentation.Visuals.Board.TagName)?.GetComponent<Presentation.Visuals.Board>();
        var visuals = board?.SceneObject.GetComponent<Presentation.Visuals.BoardVisuals>();
        if (visuals is null) return null;
        try { return visuals.GetHero(faction); }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>
    /// Announcements share one text and panel, so run them one after another: the first to finish
    /// hides the panel for all.
    /// </summary>
    public IEnumerator Announce(string text, float seconds)
    {
        if (announcementText is not null) announcementText.Value = text;
        announcementPanel?.SetActive(true);
        yield return Wait.Seconds(seconds);
        announcementPanel?.SetActive(false);
    }

    public void ShowOpponentThinking(bool thinking) => OpponentThinking = thinking;

    public void PlayGameMusic()
    {
        if (gameMusicLooper is not null) gameMusicLooper.StartPlaying();
        else gameMusic?.Play();
    }

    public void StopGameMusic()
    {
        // Stops both sources, whichever of them PlayGameMusic chose.
        gameMusicLooper?.StopPlaying();
        gameMusic?.Stop();
    }

    public void PlayVictoryMusic() => victoryMusic?.Play();

    public void PlayDefeatMusic() => defeatMusic?.Play();

    public void ShowEndOfGameBanner(bool victory, bool surrendered = false)
    {
        if (bannerTitle is not null)
        {
            bannerTitle.Value = T(victory ? "Victory" : "Defeat");
            bannerTitle.Color = victory ? new ColorRgba(240, 200, 80) : new ColorRgba(220, 90, 80);
        }
        // A surrender changes only this line, taken from the "Match" table; the title still
        // follows victory.
        if (bannerSubtitle is not null) bannerSubtitle.Value = surrendered ? Localization.GetString("Match", "SurrenderedText") : T(victory ? "VictoryText" : "DefeatText");
        // Nothing of the match goes on over its result: an announcement cut short folds away.
        matchUi?.gamePhaseAnnouncer?.StopAll();
        // From here IsBannerShown is true, so Update drops the combat suffix.
        endOfGameBanner?.SetActive(true);
        if (replayButton is not null) Host.Ui.SetFocus(replayButton);
    }
}
