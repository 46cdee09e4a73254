/*
 * Shows one hero in a panel whose upper part holds either the hero's display or one big card.
 * Build makes the children and the component, Show fills them from a HeroData, and clicks on mini
 * cards arrive through static events. The two selected fields record which mini card is open; at
 * most one is set, because each opening runs HideCard first. Closing ends in CloseCards, which
 * clears both fields and brings the hero's display back.
 */
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Frontend;

/// <summary>
/// The panel showing one hero: picture, name, description, numbers, the mini cards of its battalion and of its
/// powers. A mini card opens its big card in place of the hero; the same mini card (or Esc, or the close button)
/// closes it again.
/// </summary>
public sealed class HeroDetails : Component
{
    /// <summary>
    /// Build makes this many cards for units and as many for powers. The sixth starts at 24 + 5 *
    /// 110 = 574 and ends at 676, inside the panel's width of 700; a seventh would not fit.
    /// </summary>
    public const int MiniCardSlots = 6;

    /// <summary>
    /// Build leaves this and playButton unset; Show skips whichever is null.
    /// </summary>
    public SceneObject? heroSelectionPanel;
    public Button? playButton;
    public SceneObject? heroDisplay;
    public Text? heroName;
    public Text? avatar;
    public Text? flavorText;
    public Text? heroStats;
    public UI_ClosableWindow? hideCardArea;
    public UnitCard? unitCard;
    public readonly List<MiniUnitCard> miniUnitCards = [];
    public HeroPowerCard? heroPowerCard;
    public readonly List<MiniHeroPowerCard> miniHeroPowerCards = [];
    public MiniUnitCard? selectedMiniUnitCard;
    public MiniHeroPowerCard? selectedMiniHeroPowerCard;

    /// <summary>
    /// Null until the first Show, and kept when the panel is hidden.
    /// </summary>
    public HeroData? HeroData { get; private set; }

    public bool IsCardOpen => selectedMiniUnitCard is not null || selectedMiniHeroPowerCard is not null;

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        // The events are static, so this panel also hears clicks on mini cards that belong to
        // others; the handlers sort those out. hideCardArea must be set before Awake, or its
        // closing would never reach CloseCards.
        MiniUnitCard.onClick += OnClickMiniUnitCard;
        MiniHeroPowerCard.onClick += OnClickMiniHeroPowerCard;
        if (hideCardArea is not null) hideCardArea.onClosed = CloseCards;
    }

    /// <summary>
    /// A static event would keep a destroyed panel alive and go on calling it, so both
    /// subscriptions are undone here.
    /// </summary>
    protected override void OnDestroy()
    {
        MiniUnitCard.onClick -= OnClickMiniUnitCard;
        MiniHeroPowerCard.onClick -= OnClickMiniHeroPowerCard;
    }

    protected override void Start()
    {
        heroDisplay?.SetActive(true);
        hideCardArea?.SceneObject.SetActive(false);
        unitCard?.Hide();
        heroPowerCard?.Hide();
    }

    /// <summary>
    /// Closes an open card first, so that no selection of the previous hero stays on a mini card
    /// that is about to get new data. The flag affects only the play button.
    /// </summary>
    public void Show(HeroData heroData, bool isButtonInteractable)
    {
        HideCard();
        HeroData = heroData;
        string name = Names.Of(heroData);
        if (avatar is not null) avatar.Value = Names.Initial(name);
        if (heroName is not null) heroName.Value = name;
        if (flavorText is not null) flavorText.Value = heroData.GetLocalizedFlavorText();
        if (heroStats is not null) heroStats.Value = FrontendUi.Text("Solo", "HeroStats", heroData.defaultHealth, heroData.defaultRecruitsPerTurn, heroData.defaultSummonRange);
        if (playButton is not null) playButton.Interactable = isButtonInteractable;
        for (int i = 0; i < miniHeroPowerCards.Count; i++)
        {
            // With two powers and six slots, slots 0 and 1 are filled and shown and 2 to 5 are
            // switched off, keeping their old data. Powers beyond the last slot are not shown.
            bool has = i < heroData.heroPowers.Count;
            if (has) miniHeroPowerCards[i].SetHeroPowerData(heroData.heroPowers[i]);
            miniHeroPowerCards[i].SceneObject.SetActive(has);
        }
        var units = heroData.battalion.units;
        for (int i = 0; i < miniUnitCards.Count; i++)
        {
            bool has = i < units.Count;
            if (has) miniUnitCards[i].SetUnitData(units[i].unitData);
            miniUnitCards[i].SceneObject.SetActive(has);
        }
        heroSelectionPanel?.SetActive(false);
        SceneObject.SetActive(true);
    }

    /// <summary>
    /// Switches the panel off without bringing heroSelectionPanel back. A card left open is closed
    /// by the next Show.
    /// </summary>
    public void Hide() => SceneObject.SetActive(false);

    public void OnClickMiniUnitCard(MiniUnitCard miniCard)
    {
        // Turns away cards of other panels and cards that have no data yet.
        if (!miniUnitCards.Contains(miniCard) || miniCard.UnitData is null) return;
        // This test has to come before HideCard, which clears the selection: afterwards a second
        // click would open the card again instead of closing it.
        if (ReferenceEquals(selectedMiniUnitCard, miniCard))
        {
            HideCard();
            return;
        }
        // Also closes an open power card. It turns the hero's display on, so the display can only
        // be switched off after it.
        HideCard();
        heroDisplay?.SetActive(false);
        miniCard.SetSelected();
        selectedMiniUnitCard = miniCard;
        unitCard?.Show(miniCard.UnitData, 1);
        hideCardArea?.Open();
    }

    /// <summary>
    /// Works like OnClickMiniUnitCard. If a unit card is open, HideCard drops that selection before
    /// the power is selected, so the two never overlap in the shared area.
    /// </summary>
    public void OnClickMiniHeroPowerCard(MiniHeroPowerCard miniCard)
    {
        if (!miniHeroPowerCards.Contains(miniCard) || miniCard.HeroPower is null) return;
        if (ReferenceEquals(selectedMiniHeroPowerCard, miniCard))
        {
            HideCard();
            return;
        }
        HideCard();
        heroDisplay?.SetActive(false);
        miniCard.SetSelected();
        selectedMiniHeroPowerCard = miniCard;
        heroPowerCard?.Show(miniCard.HeroPower);
        hideCardArea?.Open();
    }

    /// <summary>
    /// Callers need not check IsCardOpen: with nothing open, this only sets the closed state again.
    /// </summary>
    public void HideCard()
    {
        // Closing the area calls back into CloseCards; when it is already closed, close the cards directly.
        if (hideCardArea is { IsOpen: true }) hideCardArea.Close();
        else CloseCards();
    }

    /// <summary>
    /// Runs as the area's onClosed callback, so it must not close the area itself. The mini cards
    /// are unselected before the fields are cleared, as the fields are the only record of which
    /// card was open.
    /// </summary>
    private void CloseCards()
    {
        selectedMiniUnitCard?.SetUnselected();
        selectedMiniHeroPowerCard?.SetUnselected();
        selectedMiniUnitCard = null;
        selectedMiniHeroPowerCard = null;
        unitCard?.Hide();
        heroPowerCard?.Hide();
        heroDisplay?.SetActive(true);
    }

    /// <summary>
    /// The positions in Build are fixed numbers made for this size; the row of powers ends at 344 +
    /// 70 = 414 of 440.
    /// </summary>
    public static readonly Vector2 Size = new(700, 440);

    /// <summary>
    /// Returns an active panel with empty texts; it has no hero until Show is called.
    /// </summary>
    public static HeroDetails Build(Transform parent, Vector2 position)
    {
        SceneObject panel = FrontendUi.Panel(parent, new Vector2(0f, 0f), position, Size, "Hero Details");
        // Awake runs as the component is added: the parts it wires are made first, on a panel not yet active.
        panel.SetActive(false);
        var display = UiBuilder.Rect(panel.Transform, "Hero Display");
        display.GetComponent<RectTransform>()!.Place(Vector2.Zero, Vector2.Zero, new Vector2(Size.X, 200));
        var avatarDisc = UiBuilder.Panel(display.Transform, FrontendUi.Accent, "Avatar", 36);
        avatarDisc.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(24, 22), new Vector2(72, 72));
        var avatarText = FrontendUi.Label(avatarDisc.Transform, "", 40, Vector2.Zero, Vector2.Zero, new Vector2(72, 72), UiBuilder.DarkText, "Initial");
        var name = FrontendUi.Label(display.Transform, "", 36, Vector2.Zero, new Vector2(114, 18), new Vector2(560, 46), FrontendUi.Accent, "Hero Name", TextAlignment.Left);
        var flavor = FrontendUi.Label(display.Transform, "", 20, Vector2.Zero, new Vector2(114, 66), new Vector2(560, 56), FrontendUi.Muted, "Flavor", TextAlignment.TopLeft);
        var stats = FrontendUi.Label(display.Transform, "", 21, Vector2.Zero, new Vector2(24, 140), new Vector2(650, 32), null, "Hero Stats", TextAlignment.Left);

        // Covers the same 700 by 200 space as the hero's display, which is why one is hidden while
        // the other shows. Both big cards share one rectangle inside it.
        var area = UiBuilder.Rect(panel.Transform, "Hide Card Area");
        area.GetComponent<RectTransform>()!.Place(Vector2.Zero, Vector2.Zero, new Vector2(Size.X, 200));
        var closable = area.AddComponent<UI_ClosableWindow>();
        var unit = UnitCard.Build(area.Transform, new Vector2(14, 10), new Vector2(Size.X - 28, 182));
        var power = HeroPowerCard.Build(area.Transform, new Vector2(14, 10), new Vector2(Size.X - 28, 182));
        // The component does not exist yet, so the button closes the window, and the onClosed
        // callback set in Awake leads on to CloseCards.
        var close = FrontendUi.Button(area.Transform, "×", () => closable.Close(), new Vector2(1f, 0f), new Vector2(-20, 16), new Vector2(36, 36), "Close Card", 24);
        FrontendUi.Tip(close.SceneObject, () => FrontendUi.Text("Cards", "CloseTip"));

        FrontendUi.Label(panel.Transform, FrontendUi.Text("Solo", "Battalion"), 20, Vector2.Zero, new Vector2(24, 204), new Vector2(400, 28), FrontendUi.Muted, "Battalion Header", TextAlignment.Left);
        FrontendUi.Label(panel.Transform, FrontendUi.Text("Solo", "Powers"), 20, Vector2.Zero, new Vector2(24, 314), new Vector2(400, 28), FrontendUi.Muted, "Powers Header", TextAlignment.Left);
        var miniUnits = new List<MiniUnitCard>();
        var miniPowers = new List<MiniHeroPowerCard>();
        for (int i = 0; i < MiniCardSlots; i++)
        {
            miniUnits.Add(MiniUnitCard.Build(panel.Transform, new Vector2(24 + i * 110, 234), new Vector2(102, 70)));
            miniPowers.Add(MiniHeroPowerCard.Build(panel.Transform, new Vector2(24 + i * 110, 344), new Vector2(102, 70)));
        }

        var details = new HeroDetails
        {
            heroDisplay = display,
            avatar = avatarText,
            heroName = name,
            flavorText = flavor,
            heroStats = stats,
            hideCardArea = closable,
            unitCard = unit,
            heroPowerCard = power,
        };
        details.miniUnitCards.AddRange(miniUnits);
        details.miniHeroPowerCards.AddRange(miniPowers);
        panel.AddComponent(details);
        // Hidden while the panel is still inactive, so no empty card shows when it is switched on.
        area.SetActive(false);
        unit.Hide();
        power.Hide();
        panel.SetActive(true);
        return details;
    }
}
