using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Profile;

namespace Vellorin.Game.Frontend;

/// <summary>
/// On the home screen of a profile that has never finished the tutorial and was never asked: offers it
/// once. Either answer is kept in the profile, so the offer does not come back; the home screen's
/// "Tutorial" button stays.
/// </summary>
public sealed class TutorialOffer : Component
{
    public SceneObject? window;
    public Button? yesButton;
    public SceneNavigation? navigation;

    public bool IsShown => window is { ActiveSelf: true };

    protected override bool WantsUpdate => false;

    public static bool ShouldOffer(PlayerData data) => !data.tutorialCompleted && !data.tutorialOffered;

    protected override void Start()
    {
        bool offer = PlayerDataManager.Instance is { } manager && ShouldOffer(manager.PlayerData) && !Modes.Solo.SoloPlayScene.AutoPlay;
        window?.SetActive(offer);
        if (offer && yesButton is not null) Host.Ui.SetFocus(yesButton);
    }

    public void Accept()
    {
        Answer();
        navigation?.Tutorial();
    }

    public void Decline()
    {
        Answer();
        if (SceneObject.GetComponent<HomeScreen>()?.firstButton is { } first) Host.Ui.SetFocus(first);
    }

    private void Answer()
    {
        window?.SetActive(false);
        if (PlayerDataManager.Instance is not { } manager) return;
        manager.PlayerData.tutorialOffered = true;
        PlayerDataManager.Save();
    }

    public static TutorialOffer Build(SceneObject canvas, SceneNavigation navigation)
    {
        var veil = UiBuilder.Panel(canvas.Transform, new ColorRgba(0, 0, 0, 160), "Tutorial Offer");
        veil.GetComponent<RectTransform>()!.Stretch();
        // The mentor's parchment: the offer is his first word to the player.
        var box = FrontendUi.Panel(veil.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 320), "Offer Window", new ColorRgba(250, 240, 210, 250));
        FrontendUi.Label(box.Transform, FrontendUi.Text("Tutorial", "OfferTitle"), 34, new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(580, 48), new ColorRgba(150, 90, 20), "Offer Title");
        FrontendUi.Label(box.Transform, FrontendUi.Text("Tutorial", "OfferText"), 21, new Vector2(0.5f, 0f), new Vector2(0, 84), new Vector2(560, 110), UiBuilder.DarkText, "Offer Text");
        var offer = canvas.AddComponent(new TutorialOffer { window = veil, navigation = navigation });
        offer.yesButton = FrontendUi.Button(box.Transform, FrontendUi.Text("Tutorial", "OfferYes"), offer.Accept, new Vector2(0.5f, 1f), new Vector2(-145, -28), new Vector2(270, 62), "Offer Yes", 24);
        FrontendUi.Button(box.Transform, FrontendUi.Text("Tutorial", "OfferNo"), offer.Decline, new Vector2(0.5f, 1f), new Vector2(145, -28), new Vector2(270, 62), "Offer No", 24);
        veil.SetActive(false);
        return offer;
    }
}
