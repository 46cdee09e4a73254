/*
 * Lets the player pick a hero, a name and a difficulty, then hands them over as the setup of a
 * solo match. Build lays out the screen and fills the lists of hero and difficulty buttons, whose
 * clicks come back to SelectHero and SelectDifficulty. The chosen hero is held by the details
 * panel, the chosen difficulty by the component itself. Play reads both, writes them to MatchSetup
 * and only then loads the match scene. Leave goes back to the home screen without writing anything
 * to MatchSetup.
 */
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Modes.Solo;
using Vellorin.Game.Profile;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Frontend;

/// <summary>The solo hero choice ("Matchmaking_Solo"): a hero, the player's name, the difficulty, then the match.</summary>
public sealed class SoloMatchmaking : Component
{
    public InputField? usernameInput;
    public Button? playButton;
    public HeroDetails? heroDetailsPanel;
    public Transform? heroListParent;
    public SceneNavigation? navigation;
    /// <summary>
    /// One entry per hero, in the order of allHeroData. Start focuses the first entry and the demo
    /// run picks it, so the order matters.
    /// </summary>
    public readonly List<(HeroData Hero, Button Button)> heroPickers = [];
    public readonly List<(SoloDifficulty Difficulty, Button Button)> difficultyButtons = [];

    /// <summary>
    /// Begins as the difficulty last stored in MatchSetup. A change stays in this property until
    /// Play writes it back, so leaving the screen drops it.
    /// </summary>
    public SoloDifficulty Difficulty { get; private set; } = MatchSetup.Difficulty;

    protected override bool WantsUpdate => false;

    /// <summary>
    /// Reads the lists and panels that Build assigns, so Build has to be finished before this runs.
    /// </summary>
    protected override void Start()
    {
        heroDetailsPanel?.Hide();
        // No hero is chosen yet, and Play would return without doing anything.
        if (playButton is not null) playButton.Interactable = false;
        ShowDifficulty();
        if (heroPickers.Count > 0) Host.Ui.SetFocus(heroPickers[0].Button);
        if (SoloPlayScene.AutoPlay && heroPickers.Count > 0) StartRoutine(AutoChoose());
    }

    /// <summary>The demo run: the first hero, a moment to be seen, then the match.</summary>
    private System.Collections.IEnumerator AutoChoose()
    {
        // Has to come before Play, which takes the hero from the details panel and gives up when
        // there is none.
        SelectHero(heroPickers[0].Hero);
        yield return Wait.Seconds(2f);
        Play();
    }

    /// <summary>
    /// Shows the hero in the details panel, which is also where the choice is kept, then recolours
    /// every picker so that just one looks selected.
    /// </summary>
    public void SelectHero(HeroData hero)
    {
        heroDetailsPanel?.Show(hero, isButtonInteractable: true);
        foreach (var (h, button) in heroPickers)
        {
            // Compares the objects themselves, so the hero passed in must be the same instance as
            // the one in the list.
            if (button.GetComponent<Image>() is { } image) image.Color = ReferenceEquals(h, hero) ? FrontendUi.Selected : UiBuilder.ButtonColor;
        }
    }

    public void SelectDifficulty(SoloDifficulty difficulty)
    {
        Difficulty = difficulty;
        ShowDifficulty();
    }

    /// <summary>
    /// Recolours all the buttons from the property. Called at the start as well, so that the
    /// difficulty carried over from MatchSetup is marked before any click.
    /// </summary>
    private void ShowDifficulty()
    {
        foreach (var (d, button) in difficultyButtons)
        {
            if (button.GetComponent<Image>() is { } image) image.Color = d == Difficulty ? FrontendUi.Selected : UiBuilder.ButtonColor;
        }
    }

    /// <summary>The play button: the opponent's hero is drawn from every hero (the player's own included).</summary>
    public void Play()
    {
        HeroData? hero = heroDetailsPanel?.HeroData;
        // Without a chosen hero or a loaded, non-empty hero list there is nobody to play or to
        // draw, so the press has no effect and the button stays as it was.
        if (hero is null || !HeroesData.HasInstance || HeroesData.Instance.allHeroData.Count == 0) return;
        // Keeps a second click from starting the match again while the scene loads.
        if (playButton is not null) playButton.Interactable = false;
        Settings.SoundEffectsController.Instance?.PlayNewGameSound();
        List<HeroData> heroes = HeroesData.Instance.allHeroData;
        HeroData enemy = heroes[RandomSource.Range(0, heroes.Count)];
        // Outer blanks are cut, so a name of three spaces counts as empty. An empty name is
        // replaced below by the stored nickname, or by "Newbie" when that is empty too.
        string name = usernameInput?.Value.Trim() ?? string.Empty;
        PlayerPrefsUtil.SaveNickname(name);
        if (name.Length == 0) name = PlayerPrefsUtil.PlayerNickname.Length > 0 ? PlayerPrefsUtil.PlayerNickname : "Newbie";
        // Filled before the scene is loaded, so that the setup is complete whenever the match
        // begins to read it.
        MatchSetup.Current = new StaticData
        {
            gameMode = GameMode.Vellorin,
            speed = Settings.UserSettings.AnimationSpeed,
            allyUsername = name,
            allyHero = hero,
            enemyHero = enemy,
        };
        MatchSetup.Difficulty = Difficulty;
        ButtonWithSound.Play(Host, Engine.Audio.SoundBank.Fanfare, 0.5f);
        Load(SceneNames.SoloPlay);
    }

    public void Leave() => Load(SceneNames.HomeScreen);

    /// <summary>
    /// Goes through the SceneLoader when there is one, and otherwise asks the host directly, so the
    /// buttons work in both cases.
    /// </summary>
    private void Load(string scene)
    {
        if (SceneLoader.Instance is { } loader) loader.Load(scene);
        else Host.Scenes.Load(scene);
    }

    public static void Build(Scene scene)
    {
        FrontendUi.UsePortraits(scene);
        var canvas = FrontendUi.Screen(FrontendUi.Text("Solo", "ChooseHero"), FrontendUi.Text("Solo", "ChooseHeroHint"));
        // Added before the widgets, because their click handlers capture it.
        var matchmaking = canvas.AddComponent<SoloMatchmaking>();
        var list = FrontendUi.Panel(canvas.Transform, Vector2.Zero, new Vector2(40, 140), new Vector2(440, 440), "Hero List");
        matchmaking.heroListParent = list.Transform;
        matchmaking.heroDetailsPanel = HeroDetails.Build(canvas.Transform, new Vector2(520, 140));
        if (HeroesData.HasInstance)
        {
            // Every hero can be played solo; the ones unlocked in the shop say they can go online too.
            int i = 0;
            foreach (HeroData hero in HeroesData.Instance.allHeroData)
            {
                HeroData h = hero;
                // Rows are 64 high and 76 apart, which leaves a gap of 12: they start at 20, 96,
                // 172 and so on. The fifth ends at 388, the last that fits the panel's height of
                // 440.
                var picker = HeroPicker.Build(list.Transform, new Vector2(0, 20 + i * 76), new Vector2(400, 64), withStatus: true);
                picker.SceneObject.Name = "Hero " + h.name;
                picker.Init(h, null, unlocked: true, inShop: false);
                bool online = HeroUnlocks.IsUnlocked(h);
                if (picker.status is not null)
                {
                    picker.status.Value = online ? FrontendUi.Text("Shop", "Online") : "";
                    FrontendUi.Tip(picker.SceneObject, () => FrontendUi.Text("Shop", online ? "OnlineTip" : "SoloOnlyTip"));
                }
                var button = picker.GetComponent<Button>()!;
                // Drops whatever click handlers the picker already carries, so that a click here
                // does nothing but select the hero.
                button.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(() => matchmaking.SelectHero(h));
                matchmaking.heroPickers.Add((h, button));
                i++;
            }
        }

        FrontendUi.Label(canvas.Transform, FrontendUi.Text("Solo", "YourName"), 22, Vector2.Zero, new Vector2(40, 588), new Vector2(160, 40), FrontendUi.Muted, "Name Label", TextAlignment.Left);
        SceneObject field = UiBuilder.InputField(canvas.Transform, FrontendUi.Text("Solo", "NamePlaceholder"), limit: 20);
        field.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(200, 588), new Vector2(280, 40));
        matchmaking.usernameInput = field.GetComponent<InputField>();
        // Fills in the stored nickname without raising the field's change event, since the player
        // has not typed anything.
        matchmaking.usernameInput!.SetTextWithoutNotify(PlayerPrefsUtil.PlayerNickname);

        FrontendUi.Label(canvas.Transform, FrontendUi.Text("Solo", "Difficulty"), 22, Vector2.Zero, new Vector2(520, 588), new Vector2(150, 40), FrontendUi.Muted, "Difficulty Label", TextAlignment.Left);
        // The three buttons are 130 wide and 140 apart. Their colours are not set here;
        // ShowDifficulty does that from Start.
        matchmaking.difficultyButtons.Add((SoloDifficulty.Easy, FrontendUi.Button(canvas.Transform, FrontendUi.Text("Solo", "Easy"), () => matchmaking.SelectDifficulty(SoloDifficulty.Easy), Vector2.Zero, new Vector2(670, 586), new Vector2(130, 44), "Easy Button", 22)));
        matchmaking.difficultyButtons.Add((SoloDifficulty.Normal, FrontendUi.Button(canvas.Transform, FrontendUi.Text("Solo", "Normal"), () => matchmaking.SelectDifficulty(SoloDifficulty.Normal), Vector2.Zero, new Vector2(810, 586), new Vector2(130, 44), "Normal Button", 22)));
        matchmaking.difficultyButtons.Add((SoloDifficulty.Hard, FrontendUi.Button(canvas.Transform, FrontendUi.Text("Solo", "Hard"), () => matchmaking.SelectDifficulty(SoloDifficulty.Hard), Vector2.Zero, new Vector2(950, 586), new Vector2(130, 44), "Hard Button", 22)));

        matchmaking.playButton = FrontendUi.Button(canvas.Transform, FrontendUi.Text("Solo", "Play"), matchmaking.Play, new Vector2(1f, 1f), new Vector2(-40, -24), new Vector2(200, 60), "Play Button", 28);
        // The details panel gets the same button that Start disables, so panel and screen act on
        // one play button and not on two.
        matchmaking.heroDetailsPanel.playButton = matchmaking.playButton;
        FrontendUi.Button(canvas.Transform, FrontendUi.Text("Home", "Back"), matchmaking.Leave, new Vector2(0f, 1f), new Vector2(40, -24), new Vector2(200, 60), "Back Button", 24);
        canvas.AddComponent<MenuKeys>().onBack = matchmaking.Leave;
        FrontendUi.AddTooltipBox(canvas.Transform);
    }
}
