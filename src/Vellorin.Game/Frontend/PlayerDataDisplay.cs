/*
 * Fills the statistics screen once and measures how long it stays open. Build lays out the rows
 * and hands their value labels to the component; Start then notes the time and calls Show, which
 * writes the counters as culture-independent text. Nothing refreshes the numbers afterwards unless
 * Show is called again. OnDestroy reports the time since Start to the analytics service.
 */
using System.Globalization;
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Profile;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Frontend;

/// <summary>The statistics screen ("Stats"): the nickname and the profile's counters.</summary>
public sealed class PlayerDataDisplay : Component
{
    public Text? PlayerNickname;
    public Text? numberOfGamesPlayed;
    public Text? timeSpentInGame;
    public Text? gamesWon;
    public Text? gamesLost;
    public Text? surrenders;
    public Text? solvedPuzzles;
    public Text? unlockedHeroes;
    public float enterSceneTime;

    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        enterSceneTime = Time.RealtimeSinceStart;
        // Without a data manager a fresh PlayerData stands in, so the screen still opens.
        Show(PlayerDataManager.Instance?.PlayerData ?? new PlayerData(), PlayerPrefsUtil.GetString(PlayerPrefKeys.PlayerNickname));
    }

    /// <summary>
    /// The difference is held at zero or above, so a negative duration is never reported.
    /// </summary>
    protected override void OnDestroy() =>
        Services.GameAnalytics.OnReadPlayerStats(TimeSpan.FromSeconds(Math.Max(0f, Time.RealtimeSinceStart - enterSceneTime)));

    public void Show(PlayerData data, string nickname)
    {
        Set(PlayerNickname, nickname);
        Set(numberOfGamesPlayed, Number(data.numberOfGamesPlayed));
        Set(timeSpentInGame, FormatTime(data.timeSpentInGame));
        Set(gamesWon, Number(data.gamesWon));
        Set(gamesLost, Number(data.gamesLost));
        Set(surrenders, Number(data.surrenders));
        // The dictionary holds a flag per puzzle id, and only entries set to true count: three
        // entries with one false give 2.
        Set(solvedPuzzles, Number(data.puzzlePlayerData.puzzleLevelStatusById.Count(kv => kv.Value)));
        int heroes = data.heroesPlayerData.heroesStatusesById.Count(kv => kv.Value);
        // The total comes from the hero registry. With 3 unlocked of 12 the text is "3 / 12";
        // without a registry it is just "3".
        Set(unlockedHeroes, HeroesData.HasInstance ? Number(heroes) + " / " + Number(HeroesData.Instance.allHeroData.Count) : Number(heroes));
    }

    /// <summary>Hours of the day, minutes and seconds: whole days are not shown.</summary>
    public static string FormatTime(TimeSpan time) => time.ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void Set(Text? field, string value)
    {
        // A label that was not wired is skipped, so Show also works on a partly built screen.
        if (field is not null) field.Value = value;
    }

    public static void Build(Scene scene)
    {
        var canvas = FrontendUi.Screen(FrontendUi.Text("Stats", "Title"));
        var navigation = canvas.AddComponent<SceneNavigation>();
        var display = canvas.AddComponent<PlayerDataDisplay>();
        var panel = FrontendUi.Panel(canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(640, 440), "Stats Panel");
        // The order here sets both the rows on screen and the indexes used below to wire the
        // labels. Moving or inserting a key means changing those assignments too, or a counter
        // appears beside the wrong name; the compiler can't notice.
        string[] keys = ["Nickname", "GamesPlayed", "GamesWon", "GamesLost", "Surrenders", "TimePlayed", "SolvedPuzzles", "UnlockedHeroes"];
        var values = new Text[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            // Rows are 50 apart from 24 down: the eighth starts at 374 and, being 40 high, ends at
            // 414, inside the panel's 440.
            float y = 24 + i * 50;
            FrontendUi.Label(panel.Transform, FrontendUi.Text("Stats", keys[i]), 24, Vector2.Zero, new Vector2(36, y), new Vector2(360, 40), FrontendUi.Muted, "Name " + keys[i], TextAlignment.Left);
            values[i] = FrontendUi.Label(panel.Transform, "", 26, new Vector2(1f, 0f), new Vector2(-36, y), new Vector2(220, 40), null, "Value " + keys[i], TextAlignment.Right);
        }
        display.PlayerNickname = values[0];
        display.numberOfGamesPlayed = values[1];
        display.gamesWon = values[2];
        display.gamesLost = values[3];
        display.surrenders = values[4];
        display.timeSpentInGame = values[5];
        display.solvedPuzzles = values[6];
        display.unlockedHeroes = values[7];
        var back = FrontendUi.Button(canvas.Transform, FrontendUi.Text("Home", "Back"), navigation.HomeScreen, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(300, 60), "Back Button");
        canvas.AddComponent<MenuKeys>().onBack = navigation.HomeScreen;
        // Gives the arrow keys a widget to start from, since MenuKeys searches from the focused
        // one.
        scene.Host.Ui.SetFocus(back);
    }
}
