using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Frontend;

/// <summary>
/// The home screen: the modes whose scenes exist (<see cref="HomeMenu"/>), the screens around them, the unit
/// standing in the middle and, when the remote settings know of a newer build, the new-version button.
/// </summary>
public sealed class HomeScreen : Component
{
    /// <summary>Where the home screen learns of a newer build (the remote settings); none keeps the button hidden.</summary>
    public static INewVersionSource? RemoteSettings { get; set; } = RemoteSettingsVersionSource.Shared;

    public Button? firstButton;
    public SceneObject? NewVersionButton;
    public INewVersionSource? remoteSettings;
    public readonly Dictionary<string, Button> entryButtons = [];

    private Action? updated;

    public bool NewVersionDispo => remoteSettings is { NewVersionDispo: true } && SceneNavigation.IsWebAddress(remoteSettings.DownloadUrl);

    protected override bool WantsUpdate => false;

    protected override void OnEnable()
    {
        remoteSettings ??= RemoteSettings;
        if (remoteSettings is null) return;
        updated = OnRemoteSettingsUpdated;
        remoteSettings.Updated += updated;
    }

    protected override void OnDisable()
    {
        if (remoteSettings is not null && updated is not null) remoteSettings.Updated -= updated;
        updated = null;
    }

    // The desktop never dims the screen on its own, so there is no sleep setting to give back here.
    protected override void Start()
    {
        OnRemoteSettingsUpdated();
        if (firstButton is not null) Host.Ui.SetFocus(firstButton);
        if (Modes.Online.OnlineAutoPlay.IsOn) StartRoutine(Modes.Online.OnlineAutoPlay.FromHomeScreen(GetComponent<SceneNavigation>()!));
        else if (Modes.Solo.SoloPlayScene.AutoPlay) StartRoutine(AutoStart());
    }

    public void OnRemoteSettingsUpdated() => NewVersionButton?.SetActive(NewVersionDispo);

    public void OpenApkURL()
    {
        if (NewVersionDispo) SceneNavigation.OpenUrl(remoteSettings!.DownloadUrl);
    }

    /// <summary>The demo run goes on to the solo game by itself.</summary>
    private System.Collections.IEnumerator AutoStart()
    {
        yield return Wait.Seconds(1.5f);
        if (entryButtons.TryGetValue("Solo Button", out var solo)) solo.Press();
    }

    public static void Build(Scene scene)
    {
        FrontendUi.FigureStage(scene.Host, distance: 4.4f, height: 1.5f, lookAt: new Vector3(0f, 0.55f, 0f));
        var canvas = FrontendUi.Screen(FrontendUi.Text("Home", "Title"), FrontendUi.Text("Home", "Tagline"), backdrop: false);
        var navigation = canvas.AddComponent<SceneNavigation>();
        var home = canvas.AddComponent<HomeScreen>();

        BuildColumn(scene, canvas, navigation, home, HomeColumn.Play, new Vector2(0f, 0f), new Vector2(70, 0));
        BuildColumn(scene, canvas, navigation, home, HomeColumn.More, new Vector2(1f, 0f), new Vector2(-70, 0));
        BuildMascot(canvas);

        var newVersion = FrontendUi.Button(canvas.Transform, FrontendUi.Text(HomeMenu.Table, "NewVersion"), home.OpenApkURL, new Vector2(1f, 0f), new Vector2(-24, 30), new Vector2(260, 52), "New Version Button", 22);
        newVersion.GetComponent<Image>()!.Color = FrontendUi.Selected;
        FrontendUi.Tip(newVersion.SceneObject, () => FrontendUi.Text(HomeMenu.Table, "NewVersionTip"));
        home.NewVersionButton = newVersion.SceneObject;
        newVersion.SceneObject.SetActive(false);

        FrontendUi.Label(canvas.Transform, FrontendUi.Text("Home", "KeysHint"), 18, new Vector2(0.5f, 1f), new Vector2(0, -16), new Vector2(1200, 30), FrontendUi.Muted, "Keys Hint");
        TutorialOffer offer = TutorialOffer.Build(canvas, navigation);
        // Esc answers the first-start offer before it asks about leaving the game.
        canvas.AddComponent<MenuKeys>().onBack = () =>
        {
            if (offer.IsShown) offer.Decline();
            else navigation.ConfirmQuit();
        };
        FrontendUi.AddTooltipBox(canvas.Transform);
        Settings.FrontendMusic.Add(scene);
    }

    private static void BuildColumn(Scene scene, SceneObject canvas, SceneNavigation navigation, HomeScreen home, HomeColumn column, Vector2 anchor, Vector2 offset)
    {
        var entries = HomeMenu.Visible(scene.Host.Scenes, column);
        if (entries.Count == 0) return;
        string header = FrontendUi.Text(HomeMenu.Table, column == HomeColumn.Play ? "PlayHeader" : "MoreHeader");
        FrontendUi.Label(canvas.Transform, header, 20, anchor, offset + new Vector2(0, 128), new Vector2(360, 28), FrontendUi.Accent, column + " Header", anchor.X < 0.5f ? TextAlignment.Left : TextAlignment.Right);
        for (int i = 0; i < entries.Count; i++)
        {
            HomeEntry entry = entries[i];
            var button = FrontendUi.Button(canvas.Transform, FrontendUi.Text(HomeMenu.Table, entry.TextKey), () => entry.Go(navigation), anchor, offset + new Vector2(0, 164 + i * 68), new Vector2(360, 58), entry.Name, 26);
            FrontendUi.Tip(button.SceneObject, () => FrontendUi.Text(HomeMenu.Table, entry.TextKey + "Tip"));
            home.entryButtons[entry.Name] = button;
            if (column == HomeColumn.Play && i == 0) home.firstButton = button;
        }
        home.firstButton ??= home.entryButtons.Values.FirstOrDefault();
    }

    /// <summary>The figures of the first units of the registry, one shown at a time, and the area that takes the clicks.</summary>
    private static void BuildMascot(SceneObject canvas)
    {
        var stage = new SceneObject("Home Screen Unit", canvas.Host);
        var switcher = stage.AddComponent(new HomeScreenUnitSwitcher { changeUnitParticles = Presentation.Effects.EffectTemplates.PowerUp });
        if (UnitsData.HasInstance)
        {
            foreach (UnitData unit in UnitsData.Instance.allUnitData.Take(6))
            {
                var figure = ShowcaseFigure.Build(unit, stage.Transform, 3).SceneObject;
                figure.SetActive(false);
                switcher.units.Add(figure);
            }
        }
        var area = UiBuilder.Button(canvas.Transform, "", switcher.Touch, 20, "Home Unit Area");
        area.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 190), new Vector2(300, 380));
        var image = area.GetComponent<Image>()!;
        image.Color = Engine.Backends.ColorRgba.White;
        var button = area.GetComponent<Button>()!;
        // Invisible in every state: the unit itself answers a click, the tooltip tells that it does.
        button.Looks = new SelectableLooks(new(0, 0, 0, 0), new(0, 0, 0, 0), new(0, 0, 0, 0), new(0, 0, 0, 0));
        // A toy, not a destination: the arrows and Tab pass it by.
        button.Navigable = false;
        FrontendUi.Tip(area, () => FrontendUi.Text(HomeMenu.Table, "MascotTip"));
    }
}
