using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Client;

/// <summary>
/// The interface container of a local match screen, on the object tagged "UI". The message boxes and the
/// pointing hand and arrow belong to the tutorial; a screen without one leaves it empty.
/// </summary>
public sealed class TutorialUi : Component
{
    public Recruitment? recruitment;
    public UnitLocking? unitLocking;
    public UnitInfoHud? unitInfoHud;
    public HeroPowerInfoHud? heroPowerInfoHud;
    public ImportantMessageBox? importantMessageBox;
    public MessageBox? messageBox;
    public GamePhaseAnnouncer? gamePhaseAnnouncer;
    public HeroAnnouncer? heroesAnnouncer;
    public PointingHand? pointingHand;
    public PointingArrow? pointingArrow;
    public EndTurnButton? endTurnButton;
    public InfoTip? infoTip;

    protected override bool WantsUpdate => false;

    public static TutorialUi? Find() => SceneObject.FindWithTag(MatchBoardLocator.UiTag)?.GetComponent<TutorialUi>() ?? MatchServices.Active.Locator.FindInUi<TutorialUi>();
}
