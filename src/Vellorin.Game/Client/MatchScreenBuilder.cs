/*
 * Puts the match interface together from code and returns the container through which other code
 * reaches its parts. Build creates the canvas, then calls one area builder after another; they
 * make objects with the small widget helpers, give the components their references and hand the
 * main component back for TutorialUi. The order of those calls is also the drawing order, since
 * later siblings lie over earlier ones. Positions are offsets from an anchor on a 1280 by 720
 * layout, with y growing downwards. Several parts share one rectangle and count on their
 * components to show one at a time.
 */
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Client;

/// <summary>
/// Builds the interface of a match screen in code: the hand and the tabs of the recruitment panel, the end-turn
/// control, the details panels, the banners, the info tip and the tooltip, under one canvas tagged "UI" that
/// carries the <see cref="TutorialUi"/> container. The modes wire the end-turn toggle to their controller.
/// </summary>
public static class MatchScreenBuilder
{
    /// <summary>
    /// Cards step by 118 + 10 = 128 units from x 24, so the eighth starts at 920 and ends at 1038,
    /// short of the end-turn control at 1100. A ninth would end at 1166 and run under that control.
    /// </summary>
    public const int CardSlots = 8;
    /// <summary>
    /// Used for the own row and the enemy row alike. Slots are 196 wide with 12 between them, so
    /// the fifth starts at 24 + 4 * 208 = 856 and ends at 1052; a sixth would run into the end-turn
    /// control.
    /// </summary>
    public const int PowerSlots = 5;
    /// <summary>
    /// The veil, the outlines and the drag ghost are computed from this size. The picture height
    /// and the text rows inside a card are fixed numbers, so a change of height means moving those
    /// by hand.
    /// </summary>
    public static readonly Vector2 CardSize = new(118, 150);
    public const float CardSpacing = 10f;
    /// <summary>
    /// Cards and power slots share this top edge. At a height of 150 they end at 702, inside the
    /// panel strip, which runs from 536 to 720.
    /// </summary>
    public const float CardsTop = 552f;

    private static readonly ColorRgba CardColor = new(40, 46, 66, 245);
    private static readonly ColorRgba Gold = new(250, 210, 90);
    private static readonly ColorRgba Panel = new(24, 28, 42, 238);
    private static readonly ColorRgba Dim = new(180, 186, 200);

    /// <summary>Where the details panels stand: at the right, under the enemy's plate, clear of your own hero and the tabs.</summary>
    public static readonly Vector2 DetailsPanelPosition = new(-20, 132);

    public static TutorialUi Build(EngineHost host)
    {
        // Runs before the new panels are created, so the clearing cannot touch anything they set
        // up while they are being added.
        ViewSwitcher.Clear();
        // MatchBoardLocator.FindInUi searches under objects with this tag; without it, the lookup
        // would pass this canvas by.
        var canvas = new SceneObject("UI", host) { Tag = MatchBoardLocator.UiTag };
        canvas.AddComponent(new RectTransform()).Stretch();
        // The panel, tabs and end-turn control run edge to edge across the 1280-unit canvas, so this canvas keeps
        // its size at larger interface sizes; the menus, banners and texts over the match grow.
        canvas.AddComponent(new Canvas { SortOrder = 10, MaxScale = 1f });
        // Added before its contents exist. The fields are filled one by one below, so anything
        // that reads the container while the parts are being built can still find them null.
        var ui = canvas.AddComponent<TutorialUi>();
        var t = canvas.Transform;

        // A child of the canvas and not of the controls area, so it stays visible while the
        // recruitment panel is hidden. It must exist before BuildRecruitment, which takes its
        // Text.
        var turnText = Label(t, "", 26, TextAlignment.TopLeft, "Turn Number", Vector2.Zero, new Vector2(24, 16), new Vector2(300, 36));
        ui.unitInfoHud = BuildUnitInfoHud(t);
        ui.heroPowerInfoHud = BuildHeroPowerInfoHud(t);
        ui.recruitment = BuildRecruitment(t, turnText.GetComponent<Text>()!, out var locking);
        // After the panel, so it draws over the panel's strip.
        ui.endTurnButton = BuildEndTurnButton(t);
        // The panel is built before the button, so the link between them can only be made here,
        // once both exist.
        ui.recruitment.endTurnButton = ui.endTurnButton;
        ui.unitLocking = locking;
        ui.gamePhaseAnnouncer = BuildAnnouncer(t);
        ui.heroesAnnouncer = BuildHeroAnnouncer(t);
        ui.infoTip = BuildInfoTip(t);
        BuildTooltip(t);
        BuildGuidance(t, ui);
        // Sits on the same object as TutorialUi, so the shortcuts find the container with their
        // own GetComponent and need no wider search.
        canvas.AddComponent<MatchKeyboardShortcuts>();
        canvas.AddComponent<DetailsPanelCloser>();
        return ui;
    }

    // ---------------------------------------------------------------- small widgets

    private static SceneObject Label(Transform parent, string text, float size, TextAlignment align, string name, Vector2 anchor, Vector2 position, Vector2 rectSize)
    {
        var obj = UiBuilder.Label(parent, text, size, align, name);
        // The anchor is a fraction of the parent and the position an offset from that point.
        // Anchor (1, 0) with x -20, for example, keeps the right edge 20 units inside the parent's
        // right side.
        obj.GetComponent<RectTransform>()!.Place(anchor, position, rectSize);
        return obj;
    }

    private static Text LocalizedLabel(Transform parent, string table, string key, float size, TextAlignment align, string name, Vector2 anchor, Vector2 position, Vector2 rectSize)
    {
        // The text is looked up here once for the first display; the component attached next
        // fetches it again whenever the language changes.
        var obj = Label(parent, MatchTexts.Get(table, key), size, align, name, anchor, position, rectSize);
        // The prefix is needed: inside this class the bare name LocalizedLabel means this method,
        // not the component.
        Client.LocalizedLabel.Attach(obj, table, key);
        return obj.GetComponent<Text>()!;
    }

    /// <summary>
    /// The corner is a radius. 0 gives square edges, and half the side of a square box gives a
    /// disc, as with the 70-unit logo and its 35.
    /// </summary>
    private static SceneObject Box(Transform parent, string name, ColorRgba color, Vector2 anchor, Vector2 position, Vector2 size, float corner = 8)
    {
        var obj = UiBuilder.Panel(parent, color, name, corner);
        obj.GetComponent<RectTransform>()!.Place(anchor, position, size);
        return obj;
    }

    private static SceneObject TextButton(Transform parent, string table, string key, Action onClick, Vector2 anchor, Vector2 position, Vector2 size, string name)
    {
        var obj = UiBuilder.Button(parent, MatchTexts.Get(table, key), onClick, 20, name);
        obj.GetComponent<RectTransform>()!.Place(anchor, position, size);
        // LocalizedLabel writes to the Text on its own object, so it has to go on the caption
        // child; on the button object it would find no Text of the caption.
        if (obj.GetComponentInChildren<Text>() is { } caption) Client.LocalizedLabel.Attach(caption.SceneObject, table, key);
        return obj;
    }

    // ---------------------------------------------------------------- recruitment panel

    private static Recruitment BuildRecruitment(Transform canvas, Text turnText, out UnitLocking locking)
    {
        // What this method builds hangs under this object, apart from the drag ghost, so switching
        // controlsArea shows or hides the panel as one.
        var controls = UiBuilder.Rect(canvas, "Controls Area");
        controls.GetComponent<RectTransform>()!.Stretch();
        var strip = Box(controls.Transform, "Panel Strip", new ColorRgba(18, 22, 34, 220), Vector2.Zero, new Vector2(0, 536), new Vector2(1280, 184), 0);
        // The strip is only a backdrop. Taken out of pointer hits, it does not catch presses meant
        // for something behind it.
        strip.GetComponent<Image>()!.RaycastTarget = false;

        var recruitment = controls.AddComponent<Recruitment>();
        recruitment.controlsArea = controls;
        recruitment.turnNumberText = turnText;

        // Components that subscribe to their tab when they wake get their references before they are added.
        recruitment.recruitsTabButton = Tab(controls.Transform, "Recruits Tab", "TabRecruits", 0);
        recruitment.heroPowersTabButton = Tab(controls.Transform, "Hero Powers Tab", "TabHeroPowers", 1);
        recruitment.enemyInfoTabButton = Tab(controls.Transform, "Enemy Info Tab", "TabEnemy", 2);
        var tabs = new RecruitmentTabButtons();
        // The list runs left to right, in the order of the index given to Tab, so stepping through
        // it follows the screen. It is filled before AddComponent so that the component wakes with
        // its buttons in place.
        tabs.buttons.AddRange([recruitment.recruitsTabButton, recruitment.heroPowersTabButton, recruitment.enemyInfoTabButton]);
        recruitment.tabButtons = controls.AddComponent(tabs);

        // Recruits.
        var recruitsObj = UiBuilder.Rect(controls.Transform, "Recruits");
        recruitsObj.GetComponent<RectTransform>()!.Stretch();
        // The counter's label is a child of the controls area and not of recruitsObj, so hiding
        // the recruits page alone does not hide the number.
        var recruits = recruitsObj.AddComponent(new RecruitsTab
        {
            recruitsTabButton = recruitment.recruitsTabButton,
            remainingRecruitsText = Label(controls.Transform, "", 22, TextAlignment.Right, "Remaining Recruits", Vector2.Zero, new Vector2(850, 514), new Vector2(220, 32)).GetComponent<Text>(),
        });
        // Lives on the recruits page but goes back through the out parameter, because the
        // container keeps its own reference to it.
        locking = recruitsObj.AddComponent<UnitLocking>();
        float x0 = 24;
        for (int i = 0; i < CardSlots; i++)
        {
            var card = BuildCard(recruitsObj.Transform, i, new Vector2(x0 + i * (CardSize.X + CardSpacing), CardsTop));
            recruits.unitPickers.Add(card);
            // Both lists receive the same pickers in the same order, so an index means the same
            // card in either of them.
            locking.unitPickers.Add(card);
        }
        recruitment.recruitsTab = recruits;
        // One ghost serves the whole hand. It is created under the canvas after the controls area,
        // so it draws over the panel while a card is dragged, and it can only be given to the
        // cards once they exist.
        var ghost = BuildDragGhost(canvas);
        foreach (var card in recruits.unitPickers) card.dragGhost = ghost;

        // Own hero powers.
        var powersObj = UiBuilder.Rect(controls.Transform, "Hero Powers");
        powersObj.GetComponent<RectTransform>()!.Stretch();
        var powers = powersObj.AddComponent(new HeroPowersTab { heroPowersTabButton = recruitment.heroPowersTabButton });
        // The three awakening texts share this rectangle, so two shown together would print over
        // each other. It fits between the last tab, which ends at 584, and the remaining-recruits
        // text, which starts at 850: 590 + 250 = 840.
        var status = new Vector2(590, 500);
        var statusSize = new Vector2(250, 32);
        var next = Label(powersObj.Transform, "", 20, TextAlignment.Right, "Next Awakening", Vector2.Zero, status, statusSize);
        // The object and its Text are kept separately, one to switch on and off and the other to
        // write to. The other two states have fixed wording, so their objects are enough.
        powers.nextAwakeningText = next;
        powers.nextAwakeningLabel = next.GetComponent<Text>();
        powers.awakeningInProgressText = LocalizedLabel(powersObj.Transform, "Recruitment", "AwakeningInProgress", 20, TextAlignment.Right, "Awakening In Progress", Vector2.Zero, status, statusSize).SceneObject;
        powers.noAwakeningText = LocalizedLabel(powersObj.Transform, "Recruitment", "NoAwakening", 20, TextAlignment.Right, "No Awakening", Vector2.Zero, status, statusSize).SceneObject;
        // No state is known yet while building, so the three texts start hidden instead of
        // overlapping.
        foreach (var o in new[] { powers.nextAwakeningText, powers.awakeningInProgressText, powers.noAwakeningText }) o.SetActive(false);
        for (int i = 0; i < PowerSlots; i++) powers.heroPowerPickers.Add(BuildPowerSlot(powersObj.Transform, i));
        recruitment.heroPowersTab = powers;

        // Enemy powers.
        var enemyObj = UiBuilder.Rect(controls.Transform, "Enemy Info");
        enemyObj.GetComponent<RectTransform>()!.Stretch();
        var enemy = enemyObj.AddComponent(new EnemyInfoTab { enemyInfoTabButton = recruitment.enemyInfoTabButton });
        // These slots land on the same coordinates as the own powers and over the same area as the
        // cards. The three pages are stacked, so only one should be active at a time.
        for (int i = 0; i < PowerSlots; i++) enemy.enemyHeroPowerPickers.Add(BuildPowerSlot(enemyObj.Transform, i));
        recruitment.enemyInfoTab = enemy;

        // Hidden last, so the components above were added under an active panel. Recruitment can
        // still reach it through controlsArea.
        controls.SetActive(false);
        return recruitment;
    }

    private static RectTransform BuildDragGhost(Transform canvas)
    {
        // The ghost is the card at 0.8 of its size, 94.4 by 120. The picture width follows the
        // same factor: 94.4 - 14 = 80.4 leaves 7 units on each side.
        var ghost = Box(canvas, "Drag Ghost", new ColorRgba(40, 46, 66, 200), Vector2.Zero, Vector2.Zero, CardSize * 0.8f, 10);
        // The ghost follows the pointer, so it must not count as a hit itself; otherwise it would
        // hide the drop target beneath it.
        ghost.GetComponent<Image>()!.RaycastTarget = false;
        ghost.GetComponent<Image>()!.OutlineColor = Gold;
        ghost.GetComponent<Image>()!.OutlineThickness = 2;
        var picture = Box(ghost.Transform, "Picture", new ColorRgba(90, 90, 110), Vector2.Zero, new Vector2(7, 7), new Vector2(CardSize.X * 0.8f - 14, 64), 6);
        picture.GetComponent<Image>()!.RaycastTarget = false;
        // Only the ghost's RectTransform is returned, so the picture and this name can be reached
        // only as its children. Check what looks them up before renaming or moving them.
        Label(ghost.Transform, "", 15, TextAlignment.Center, "Name", Vector2.Zero, new Vector2(4, 76), new Vector2(CardSize.X * 0.8f - 8, 24));
        ghost.SetActive(false);
        return ghost.GetComponent<RectTransform>()!;
    }

    private static TabButton Tab(Transform parent, string name, string key, int index)
    {
        // Tabs step by 190 units at a width of 180, so the third runs from 404 to 584. They end at
        // y 536, exactly where the strip begins.
        var obj = Box(parent, name, new ColorRgba(48, 56, 80), Vector2.Zero, new Vector2(24 + index * 190, 496), new Vector2(180, 40), 8);
        obj.AddComponent<Button>().PlaysClickSound = true;
        var label = UiBuilder.Label(obj.Transform, MatchTexts.Get("Recruitment", key), 20);
        label.GetComponent<RectTransform>()!.Stretch();
        Client.LocalizedLabel.Attach(label, "Recruitment", key);
        // Added last, so it wakes with the Button and the caption already on the object.
        return obj.AddComponent<TabButton>();
    }

    /// <summary>A hand card: picture, name, level stars, lock badge, recruited veil and focus outline.</summary>
    public static UnitPicker BuildCard(Transform parent, int index, Vector2 topLeft)
    {
        // The index only names the object; the place comes from topLeft. The order in which the
        // children are made below matters, as each one draws over those before it.
        var card = Box(parent, $"Card {index}", CardColor, Vector2.Zero, topLeft, CardSize, 10);
        // Starting 3 units outside the card and 6 units larger, the frame shows evenly on each
        // side: 124 by 156 around 118 by 150.
        var focus = Box(card.Transform, "Focus Outline", ColorRgba.Transparent, Vector2.Zero, new Vector2(-3, -3), CardSize + new Vector2(6, 6), 12);
        var focusImage = focus.GetComponent<Image>()!;
        focusImage.OutlineColor = Gold;
        focusImage.OutlineThickness = 3;
        focusImage.RaycastTarget = false;
        focus.SetActive(false);
        // Reaches 6 units beyond the card, twice as far as the focus outline, so both frames can
        // be told apart when they are on together.
        var keys = Box(card.Transform, "Keys Highlight", new ColorRgba(255, 255, 255, 28), Vector2.Zero, new Vector2(-6, -6), CardSize + new Vector2(12, 12), 14);
        var keysImage = keys.GetComponent<Image>()!;
        keysImage.OutlineColor = new ColorRgba(120, 200, 255);
        keysImage.OutlineThickness = 4;
        keysImage.RaycastTarget = false;
        keys.SetActive(false);
        var picture = Box(card.Transform, "Picture", new ColorRgba(90, 90, 110), Vector2.Zero, new Vector2(8, 8), new Vector2(CardSize.X - 16, 78), 6);
        picture.GetComponent<Image>()!.RaycastTarget = false;
        var name = Label(card.Transform, "", 17, TextAlignment.Center, "Name", Vector2.Zero, new Vector2(4, 90), new Vector2(CardSize.X - 8, 26));
        var level = Label(card.Transform, "", 18, TextAlignment.Center, "Level", Vector2.Zero, new Vector2(4, 116), new Vector2(CardSize.X - 8, 26));
        level.GetComponent<Text>()!.Color = Gold;
        // Anchored to the top right corner with offset (6, -6), so the badge sticks out 6 units
        // past the card on both sides.
        var lockBadge = Box(card.Transform, "Lock Visuals", Gold, new Vector2(1, 0), new Vector2(6, -6), new Vector2(66, 26), 6);
        lockBadge.GetComponent<Image>()!.RaycastTarget = false;
        var lockText = UiBuilder.Label(lockBadge.Transform, MatchTexts.Get("Recruitment", "Locked"), 15);
        Client.LocalizedLabel.Attach(lockText, "Recruitment", "Locked");
        lockText.GetComponent<RectTransform>()!.Stretch();
        lockText.GetComponent<Text>()!.Color = UiBuilder.DarkText;
        lockBadge.SetActive(false);
        // Made after the other children, so it covers picture, texts and lock badge. Its alpha of
        // 190 out of 255 lets the card show through dimly.
        var veil = Box(card.Transform, "Recruited Marker", new ColorRgba(10, 12, 20, 190), Vector2.Zero, Vector2.Zero, CardSize, 10);
        veil.GetComponent<Image>()!.RaycastTarget = false;
        var veilText = UiBuilder.Label(veil.Transform, MatchTexts.Get("Recruitment", "Recruited"), 18);
        Client.LocalizedLabel.Attach(veilText, "Recruitment", "Recruited");
        veilText.GetComponent<RectTransform>()!.Stretch();
        veil.SetActive(false);

        var anims = card.AddComponent<PickerAnims>();
        // Only the focus frame is handed to the animations; the keys highlight goes straight to
        // the picker below.
        anims.focusVisuals.Add(focus);
        // The initializer runs before the outer AddComponent, so UnitLockVisuals is already on the
        // card when the picker arrives. Both hold the same lock badge, so a change made through
        // one is seen by the other.
        var picker = card.AddComponent(new UnitPicker
        {
            nameText = name.GetComponent<Text>(),
            picture = picture.GetComponent<Image>(),
            levelText = level.GetComponent<Text>(),
            recruitedMarker = veil,
            lockVisuals = lockBadge,
            unitLockVisuals = card.AddComponent(new Presentation.Visuals.UnitLockVisuals { lockVisuals = lockBadge }),
            pickerAnims = anims,
            keysHighlight = keys,
        });
        // The text is a callback and not a string, because the card is empty now and its unit,
        // level and modifiers can change later.
        card.AddComponent(new HoverTooltip { text = () => CardTooltip(picker) });
        return picker;
    }

    private static string? CardTooltip(UnitPicker picker)
    {
        // Gives null when the card is empty, the unit data is not loaded or the id is unknown. The
        // order matters: HasInstance is checked before Instance is used, and the id before
        // UnitData is read.
        if (picker.Unit is not { } unit || !UnitsData.HasInstance || !UnitsData.Instance.Contains(unit.UnitId)) return null;
        var data = unit.UnitData;
        // Health and attack are the base values for the unit's level plus its own modifier: a base
        // of 10 with a modifier of -2 is shown as 8. Name, level, health and attack reach the
        // localized text in this order.
        return MatchTexts.Get("Recruitment", "CardTooltip", MatchTexts.UnitName(data), unit.Level, data.GetBaseHealth(unit.Level) + unit.HealthModifier, data.GetBaseAttack(unit.Level) + unit.AttackModifier);
    }

    private static HeroPowerPicker BuildPowerSlot(Transform parent, int index)
    {
        var size = new Vector2(196, 150);
        var slot = Box(parent, $"Power Slot {index}", CardColor, Vector2.Zero, new Vector2(24 + index * (size.X + 12), CardsTop), size, 10);
        // The frames are nested: this one stands 3 units outside the slot and the focus outline 6,
        // so a slot that can be picked and has the focus shows both.
        var canPick = Box(slot.Transform, "Can Pick", ColorRgba.Transparent, Vector2.Zero, new Vector2(-3, -3), size + new Vector2(6, 6), 12);
        var canPickImage = canPick.GetComponent<Image>()!;
        canPickImage.OutlineColor = new ColorRgba(120, 230, 140);
        canPickImage.OutlineThickness = 3;
        canPickImage.RaycastTarget = false;
        canPick.SetActive(false);
        var focus = Box(slot.Transform, "Focus Outline", ColorRgba.Transparent, Vector2.Zero, new Vector2(-6, -6), size + new Vector2(12, 12), 14);
        var focusImage = focus.GetComponent<Image>()!;
        focusImage.OutlineColor = Gold;
        focusImage.OutlineThickness = 3;
        focusImage.RaycastTarget = false;
        focus.SetActive(false);
        var logo = Box(slot.Transform, "Logo", new ColorRgba(90, 90, 110), Vector2.Zero, new Vector2(10, 10), new Vector2(70, 70), 35);
        logo.GetComponent<Image>()!.RaycastTarget = false;
        var name = Label(slot.Transform, "", 19, TextAlignment.TopLeft, "Name", Vector2.Zero, new Vector2(88, 12), new Vector2(102, 76));
        var tier = BuildTierDisplay(slot.Transform, new Vector2(10, 96));
        // Anchored to the bottom right corner and moved 8 units inwards, clear of the logo and the
        // tier stars on the left.
        var picked = Box(slot.Transform, "Picked", new ColorRgba(120, 230, 140), new Vector2(1, 1), new Vector2(-8, -8), new Vector2(86, 26), 6);
        var pickedText = UiBuilder.Label(picked.Transform, MatchTexts.Get("HeroPowerPanel", "Picked"), 15);
        Client.LocalizedLabel.Attach(pickedText, "HeroPowerPanel", "Picked");
        pickedText.GetComponent<RectTransform>()!.Stretch();
        pickedText.GetComponent<Text>()!.Color = UiBuilder.DarkText;
        picked.SetActive(false);
        var anims = slot.AddComponent<PickerAnims>();
        anims.canPickVisuals.Add(canPick);
        anims.focusVisuals.Add(focus);
        var picker = slot.AddComponent(new HeroPowerPicker
        {
            heroPowerLogo = logo.GetComponent<Image>(),
            heroPowerName = name.GetComponent<Text>(),
            activateWhenPicked = picked,
            tierDisplay = tier,
            pickerAnims = anims,
        });
        // Read through picker on demand, as heroPower is not set yet here. A slot without a power
        // gives null, not a lone dash.
        slot.AddComponent(new HoverTooltip { text = () => picker.heroPower is { } p ? MatchTexts.PowerName(p) + " — " + HeroPowerInfoHud.Description(p, 0, false) : null });
        return picker;
    }

    private static HeroPowerTierDisplay BuildTierDisplay(Transform parent, Vector2 topLeft)
    {
        var row = UiBuilder.Rect(parent, "Tier");
        row.GetComponent<RectTransform>()!.Place(Vector2.Zero, topLeft, new Vector2(120, 40));
        row.AddComponent(new Image { Color = ColorRgba.Transparent });
        var display = row.AddComponent<HeroPowerTierDisplay>();
        // The three labels hold one, two and three stars in the same place, so a tier is shown by
        // switching on a single label: stars[1] alone gives two stars. They all start off.
        for (int i = 0; i < 3; i++)
        {
            var star = Label(row.Transform, new string('★', i + 1), 24, TextAlignment.Left, $"Tier {i + 1}", Vector2.Zero, Vector2.Zero, new Vector2(120, 40));
            star.GetComponent<Text>()!.Color = Gold;
            star.SetActive(false);
            display.stars.Add(star);
        }
        return display;
    }

    // ---------------------------------------------------------------- end of turn

    private static EndTurnButton BuildEndTurnButton(Transform canvas)
    {
        // Ends at x 1260, 20 units from the right edge, and stands in the strip beside the cards.
        var obj = Box(canvas, "End Turn", new ColorRgba(70, 96, 160), Vector2.Zero, new Vector2(1100, 566), new Vector2(160, 120), 14);
        var image = obj.GetComponent<Image>()!;
        var toggle = obj.AddComponent(new Toggle { TargetGraphic = image });
        // The three captions fill the same rectangle, one for each state of the button, so
        // EndTurnButton has to keep just one of them active.
        var recruiting = LocalizedLabel(obj.Transform, "Recruitment", "EndTurn", 22, TextAlignment.Center, "While Recruiting", Vector2.Zero, Vector2.Zero, new Vector2(160, 120)).SceneObject;
        var done = LocalizedLabel(obj.Transform, "Recruitment", "CancelEndTurn", 20, TextAlignment.Center, "When Done Recruiting", Vector2.Zero, Vector2.Zero, new Vector2(160, 120)).SceneObject;
        var fighting = LocalizedLabel(obj.Transform, "Recruitment", "Fighting", 22, TextAlignment.Center, "While Fighting", Vector2.Zero, Vector2.Zero, new Vector2(160, 120)).SceneObject;
        var pulse = obj.AddComponent<GrowShrinkPulse>();
        var button = obj.AddComponent(new EndTurnButton
        {
            endOfTurnButton = toggle,
            background = image,
            textWhileRecruiting = recruiting,
            textWhenDoneRecruiting = done,
            textWhileFighting = fighting,
            endTurnAnimation = pulse,
        });
        // Set after EndTurnButton is added, so the toggle leaves this method disabled whatever
        // that component did on waking. Something must enable it before the player can end a turn.
        toggle.Interactable = false;
        return button;
    }

    // ---------------------------------------------------------------- details panels

    private static UnitInfoHud BuildUnitInfoHud(Transform canvas)
    {
        // The component goes on this holder and the visible panel is a child, so switching the
        // panel off leaves the component's own object active.
        var holder = UiBuilder.Rect(canvas, "Unit Info Hud");
        holder.GetComponent<RectTransform>()!.Stretch();
        var content = Box(holder.Transform, "Unit Details", Panel, new Vector2(1, 0), DetailsPanelPosition, new Vector2(330, 380), 12);
        var c = content.Transform;
        // The rows are stacked by hand in a box 380 high: description 150 to 236, tile legend 238
        // to 288, level buttons 290 to 326 and action button 330 to 370. Making one taller means
        // moving those below it.
        var display = content.AddComponent(new UnitInfosDisplay
        {
            nameText = Label(c, "", 28, TextAlignment.TopLeft, "Name", Vector2.Zero, new Vector2(104, 16), new Vector2(210, 36)).GetComponent<Text>(),
            picture = Box(c, "Picture", new ColorRgba(90, 90, 110), Vector2.Zero, new Vector2(16, 16), new Vector2(76, 76), 8).GetComponent<Image>(),
            levelStars = Label(c, "", 24, TextAlignment.TopLeft, "Stars", Vector2.Zero, new Vector2(104, 56), new Vector2(120, 30)).GetComponent<Text>(),
            healthText = Label(c, "", 30, TextAlignment.Left, "Health", Vector2.Zero, new Vector2(56, 104), new Vector2(60, 36)).GetComponent<Text>(),
            healthModifierText = Label(c, "", 20, TextAlignment.Left, "Health Modifier", Vector2.Zero, new Vector2(104, 110), new Vector2(50, 28)).GetComponent<Text>(),
            attackText = Label(c, "", 30, TextAlignment.Left, "Attack", Vector2.Zero, new Vector2(206, 104), new Vector2(60, 36)).GetComponent<Text>(),
            attackModifierText = Label(c, "", 20, TextAlignment.Left, "Attack Modifier", Vector2.Zero, new Vector2(254, 110), new Vector2(50, 28)).GetComponent<Text>(),
            descriptionText = Label(c, "", 18, TextAlignment.TopLeft, "Description", Vector2.Zero, new Vector2(16, 150), new Vector2(298, 86)).GetComponent<Text>(),
        });
        // What the marks on the tiles mean, where the player looks when they appear.
        LocalizedLabel(c, "Match", "TileLegend", 14, TextAlignment.TopLeft, "Tile Legend", Vector2.Zero, new Vector2(16, 238), new Vector2(298, 50)).Color = Dim;
        display.levelStars!.Color = Gold;
        // The heart is a symbol and needs no translation, so it is a plain label; the mark for
        // attack is a word and follows the language.
        var heart = Label(c, "♥", 28, TextAlignment.Left, "Health Icon", Vector2.Zero, new Vector2(20, 104), new Vector2(30, 36));
        heart.GetComponent<Text>()!.Color = new ColorRgba(230, 90, 90);
        var sword = LocalizedLabel(c, "Recruitment", "AttackShort", 18, TextAlignment.Left, "Attack Icon", Vector2.Zero, new Vector2(160, 110), new Vector2(46, 28));
        sword.Color = Dim;
        // Must come before the buttons, because their callbacks are bound to this very instance.
        var hud = holder.AddComponent(new UnitInfoHud { content = content, unitInfosDisplay = display });
        // The caption is a sign and has no table entry, so the button is made directly and not
        // through TextButton.
        var down = UiBuilder.Button(c, "<", hud.PreviewLevelDown, 24, "Level Down");
        down.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(16, 290), new Vector2(48, 36));
        LocalizedLabel(c, "Recruitment", "LevelPreview", 18, TextAlignment.Center, "Level Preview", Vector2.Zero, new Vector2(70, 290), new Vector2(190, 36)).Color = Dim;
        var up = UiBuilder.Button(c, ">", hud.PreviewLevelUp, 24, "Level Up");
        up.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(266, 290), new Vector2(48, 36));
        // Withdraw, Lock and Unlock share one rectangle, so the panel has to show only the one
        // that fits the unit. If they were all active, Unlock, built last, would cover the others.
        hud.withdrawButton = TextButton(c, "Recruitment", "Withdraw", hud.WithdrawUnit, Vector2.Zero, new Vector2(16, 330), new Vector2(298, 40), "Withdraw");
        hud.lockButton = TextButton(c, "Recruitment", "Lock", hud.LockUnit, Vector2.Zero, new Vector2(16, 330), new Vector2(298, 40), "Lock");
        hud.unlockButton = TextButton(c, "Recruitment", "Unlock", hud.UnlockUnit, Vector2.Zero, new Vector2(16, 330), new Vector2(298, 40), "Unlock");
        return hud;
    }

    private static HeroPowerInfoHud BuildHeroPowerInfoHud(Transform canvas)
    {
        var holder = UiBuilder.Rect(canvas, "Hero Power Info Hud");
        holder.GetComponent<RectTransform>()!.Stretch();
        // Takes the same place and size as the unit details. If both were open, this one would lie
        // on top, as it is built later.
        var content = Box(holder.Transform, "Hero Power Details", Panel, new Vector2(1, 0), DetailsPanelPosition, new Vector2(330, 380), 12);
        var c = content.Transform;
        var hud = holder.AddComponent(new HeroPowerInfoHud
        {
            content = content,
            icon = Box(c, "Icon", new ColorRgba(90, 90, 110), Vector2.Zero, new Vector2(16, 16), new Vector2(76, 76), 38).GetComponent<Image>(),
            nameText = Label(c, "", 24, TextAlignment.TopLeft, "Name", Vector2.Zero, new Vector2(104, 16), new Vector2(214, 60)).GetComponent<Text>(),
            tierDisplay = BuildTierDisplay(c, new Vector2(104, 62)),
            descriptionText = Label(c, "", 18, TextAlignment.TopLeft, "Description", Vector2.Zero, new Vector2(16, 108), new Vector2(298, 120)).GetComponent<Text>(),
            flavorText = Label(c, "", 16, TextAlignment.TopLeft, "Flavor", Vector2.Zero, new Vector2(16, 232), new Vector2(298, 56)).GetComponent<Text>(),
            usageText = Label(c, "", 18, TextAlignment.Left, "Usage", Vector2.Zero, new Vector2(16, 292), new Vector2(298, 30)).GetComponent<Text>(),
        });
        hud.flavorText!.Color = Dim;
        // Built after the component, whose method it calls, and stored back so that the panel can
        // control the button.
        hud.selectButton = TextButton(c, "HeroPowerPanel", "Select", hud.SelectHeroPower, Vector2.Zero, new Vector2(16, 330), new Vector2(298, 40), "Select");
        return hud;
    }

    // ---------------------------------------------------------------- announcements

    private static GamePhaseAnnouncer BuildAnnouncer(Transform canvas)
    {
        var obj = UiBuilder.Rect(canvas, "Game Phase Announcer");
        obj.GetComponent<RectTransform>()!.Stretch();
        var announcer = obj.AddComponent<GamePhaseAnnouncer>();
        // The four banners lie in the same spot and differ only in colour and text. The second key
        // is the title's key with "Sub" added, and both must exist in the Announcements table.
        announcer.announceRecruitmentWhenAttacking = Banner(obj.Transform, "Recruitment Attacking", "RecruitmentAttacking", "RecruitmentAttackingSub", new ColorRgba(170, 70, 50, 235));
        announcer.announceRecruitmentWhenDefending = Banner(obj.Transform, "Recruitment Defending", "RecruitmentDefending", "RecruitmentDefendingSub", new ColorRgba(50, 100, 170, 235));
        announcer.announceBattle = Banner(obj.Transform, "Battle", "Battle", "BattleSub", new ColorRgba(190, 140, 40, 235));
        announcer.announceHeroAwakening = Banner(obj.Transform, "Hero Awakening", "HeroAwakening", "HeroAwakeningSub", new ColorRgba(120, 70, 170, 235));
        return announcer;
    }

    private static AnnounceGamePhaseAnim Banner(Transform parent, string name, string titleKey, string subKey, ColorRgba color)
    {
        var holder = UiBuilder.Rect(parent, name);
        holder.GetComponent<RectTransform>()!.Stretch();
        // As wide as the layout and raised 70 units above the middle, which keeps it clear of the
        // cards: it covers y 215 to 365.
        var panel = Box(holder.Transform, name + " Banner", color, new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(1280, 150), 0);
        panel.GetComponent<Image>()!.RaycastTarget = false;
        var edge = Box(panel.Transform, "Edge", new ColorRgba(255, 230, 160, 200), new Vector2(0, 0), Vector2.Zero, new Vector2(1280, 4), 0);
        // Replaces the fixed size just given by margins: with 146 left free below, 150 - 146 = 4
        // units remain as a line along the top, and its width follows the banner.
        edge.GetComponent<RectTransform>()!.Stretch(0, 0, 0, 146);
        var title = UiBuilder.Label(panel.Transform, MatchTexts.Get("Announcements", titleKey), 54);
        // The margins divide the 150 units of height: the title takes 14 to 94 and the subtitle 96
        // to 136, so the two do not touch.
        title.GetComponent<RectTransform>()!.Stretch(0, 14, 0, 56);
        Client.LocalizedLabel.Attach(title, "Announcements", titleKey);
        var sub = UiBuilder.Label(panel.Transform, MatchTexts.Get("Announcements", subKey), 24);
        Client.LocalizedLabel.Attach(sub, "Announcements", subKey);
        sub.GetComponent<RectTransform>()!.Stretch(0, 96, 0, 14);
        sub.GetComponent<Text>()!.Color = new ColorRgba(240, 232, 210);
        // The animation sits on the stretched holder and gets the panel as the part to unfold, so
        // the holder keeps its size while the panel changes.
        return holder.AddComponent(new AnnounceGamePhaseAnim { unfoldablePanel = panel });
    }

    private static HeroAnnouncer BuildHeroAnnouncer(Transform canvas)
    {
        var obj = UiBuilder.Rect(canvas, "Heroes Announcer");
        obj.GetComponent<RectTransform>()!.Stretch();
        var announcer = obj.AddComponent<HeroAnnouncer>();
        // Both sides come from the same method; the anchor's x of 0 or 1 tells it which way to lay
        // the banner out. The out values are the texts and portraits the announcer fills in later.
        announcer.AllyAnim = HeroBanner(obj.Transform, "Ally Hero", new Vector2(0, 0.5f), new Vector2(0, -60), new ColorRgba(50, 90, 170, 240), out var allyName, out var allyNick, out var allyPortrait);
        announcer.EnemyAnim = HeroBanner(obj.Transform, "Enemy Hero", new Vector2(1, 0.5f), new Vector2(0, -60), new ColorRgba(170, 60, 50, 240), out var enemyName, out var enemyNick, out var enemyPortrait);
        var vsHolder = UiBuilder.Rect(obj.Transform, "Versus");
        vsHolder.GetComponent<RectTransform>()!.Stretch();
        // Two banners of 600 leave a gap of 1280 - 1200 = 80 in the middle. The disc is 120 wide
        // and made last, so it overlaps each banner by 20 units and draws over both.
        var vs = Box(vsHolder.Transform, "Versus Banner", new ColorRgba(250, 210, 90, 250), new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(120, 120), 60);
        var vsText = UiBuilder.Label(vs.Transform, MatchTexts.Get("Announcements", "Versus"), 48);
        vsText.GetComponent<RectTransform>()!.Stretch();
        vsText.GetComponent<Text>()!.Color = UiBuilder.DarkText;
        announcer.VSAnim = vsHolder.AddComponent(new AnnounceGamePhaseAnim { unfoldablePanel = vs });
        (announcer.allyHeroName, announcer.allyNickname, announcer.allyPortrait) = (allyName, allyNick, allyPortrait);
        (announcer.enemyHeroName, announcer.enemyNickname, announcer.enemyPortrait) = (enemyName, enemyNick, enemyPortrait);
        return announcer;
    }

    private static AnnounceGamePhaseAnim HeroBanner(Transform parent, string name, Vector2 anchor, Vector2 position, ColorRgba color, out Text heroName, out Text nickname, out Image portrait)
    {
        var holder = UiBuilder.Rect(parent, name);
        holder.GetComponent<RectTransform>()!.Stretch();
        var panel = Box(holder.Transform, name + " Banner", color, anchor, position, new Vector2(600, 170), 0);
        var rect = panel.GetComponent<RectTransform>()!;
        // Centre-pivoted, so the banner can unfold from either edge.
        rect.Pivot = new Vector2(0.5f, 0.5f);
        // Moving the pivot from the edge to the centre would shift the banner by half its width,
        // and this makes up for it. With a width of 600 the left centre is at 300 and the right
        // one 300 in from the right edge; change the width and this number together.
        rect.AnchoredPosition = position + new Vector2(anchor.X < 0.5f ? 300 : -300, 0);
        bool left = anchor.X < 0.5f;
        // Portrait and texts are mirrored: on either side the portrait stands 24 units in from the
        // outer edge of the screen.
        var p = Box(panel.Transform, "Portrait", new ColorRgba(90, 90, 110), new Vector2(left ? 0 : 1, 0.5f), new Vector2(left ? 24 : -24, 0), new Vector2(120, 120), 60);
        portrait = p.GetComponent<Image>()!;
        var align = left ? TextAlignment.Left : TextAlignment.Right;
        // The offset of 160 is the portrait's margin of 24, its width of 120 and a gap of 16. On
        // the right the sign and the alignment are turned round, so the text grows towards the
        // middle.
        heroName = Label(panel.Transform, "", 40, align, "Hero Name", new Vector2(left ? 0 : 1, 0), new Vector2(left ? 160 : -160, 36), new Vector2(400, 50)).GetComponent<Text>()!;
        nickname = Label(panel.Transform, "", 24, align, "Nickname", new Vector2(left ? 0 : 1, 0), new Vector2(left ? 160 : -160, 96), new Vector2(400, 36)).GetComponent<Text>()!;
        nickname.Color = new ColorRgba(235, 230, 220);
        return holder.AddComponent(new AnnounceGamePhaseAnim { unfoldablePanel = panel, holdSeconds = 1.6f });
    }

    // ---------------------------------------------------------------- tips

    private static InfoTip BuildInfoTip(Transform canvas)
    {
        var holder = UiBuilder.Rect(canvas, "Info Tip");
        holder.GetComponent<RectTransform>()!.Stretch();
        var content = Box(holder.Transform, "Tip", new ColorRgba(250, 240, 210, 245), new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(560, 60), 12);
        var text = UiBuilder.Label(content.Transform, "", 22);
        text.GetComponent<RectTransform>()!.Stretch(12, 0, 12, 0);
        text.GetComponent<Text>()!.Color = UiBuilder.DarkText;
        // InfoTip sits on the very object it shows and hides, unlike the details panels with their
        // separate holder. Its Start switches the object off, so the tip is hidden until a message
        // comes.
        var tip = content.AddComponent(new InfoTip { content = content, messageText = text.GetComponent<Text>() });
        return tip;
    }

    // ---------------------------------------------------------------- mentor guidance

    /// <summary>The mentor's two message boxes, the pointing arrow and the hand; hidden until a mode shows them.</summary>
    private static void BuildGuidance(Transform canvas, TutorialUi ui)
    {
        // Built after the tooltip and the banners, so the mentor's boxes and pointers draw over
        // them.
        var plainHolder = UiBuilder.Rect(canvas, "Message Box");
        plainHolder.GetComponent<RectTransform>()!.Stretch();
        // Left of the board, under the hero's plate and the speed buttons: the details panels own the right side.
        var plain = Box(plainHolder.Transform, "Mentor Message", new ColorRgba(250, 240, 210, 245), Vector2.Zero, new Vector2(14, 184), new Vector2(350, 176), 12);
        plain.GetComponent<Image>()!.OutlineColor = Gold;
        plain.GetComponent<Image>()!.OutlineThickness = 2;
        var box = plainHolder.AddComponent(new MessageBox { content = plain });
        // The out arguments write straight into the component's fields, which C# allows for fields
        // but not for properties. The message fits exactly: it starts at 24 + 52 = 76, and 76 +
        // 100 = 176 is the height of the box.
        FillSpeaker(plain.Transform, 52, 18, out box.speakerPicture, out box.speakerName, out box.message, new Vector2(318, 100));
        ui.messageBox = box;

        var importantHolder = UiBuilder.Rect(canvas, "Important Message Box");
        importantHolder.GetComponent<RectTransform>()!.Stretch();
        // Serves as the content of the important message, with the window as its child, so
        // switching the veil off hides both. Stretch below replaces the fixed size, so it also
        // covers a canvas of other proportions.
        var veil = Box(importantHolder.Transform, "Veil", new ColorRgba(0, 0, 0, 120), Vector2.Zero, Vector2.Zero, new Vector2(1280, 720), 0);
        veil.GetComponent<RectTransform>()!.Stretch();
        // Right of the board under the enemy's plate, so the arrow and the hand stay visible on the tiles and cards they show.
        var window = Box(veil.Transform, "Mentor Window", new ColorRgba(250, 240, 210, 250), new Vector2(1f, 0f), new Vector2(-14, 140), new Vector2(400, 330), 16);
        window.GetComponent<Image>()!.OutlineColor = Gold;
        window.GetComponent<Image>()!.OutlineThickness = 3;
        var important = importantHolder.AddComponent(new ImportantMessageBox { content = veil, window = window });
        // The larger avatar puts the message at 24 + 72 = 96, so it ends at 256. The confirm
        // button starts at 330 - 20 - 52 = 258, just below it.
        FillSpeaker(window.Transform, 72, 20, out important.speakerPicture, out important.speakerName, out important.message, new Vector2(368, 160));
        // Needs the message box component first, as the press calls its OnConfirm.
        var confirm = TextButton(window.Transform, "Tutorial", "Confirm", important.OnConfirm, new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(220, 52), "Confirm");
        important.confirmButton = confirm.GetComponent<Button>();
        ui.importantMessageBox = important;

        var arrowHolder = UiBuilder.Rect(canvas, "Pointing Arrow");
        arrowHolder.GetComponent<RectTransform>()!.Stretch();
        // Made after the veil, so the arrow stays bright above it. Aligned to the bottom, its
        // point lies near the lower edge of its rectangle, which matters when it is placed over a
        // target.
        var arrow = Label(arrowHolder.Transform, "▼", 64, TextAlignment.Bottom, "Arrow", Vector2.Zero, Vector2.Zero, new Vector2(80, 72));
        arrow.GetComponent<Text>()!.Color = new ColorRgba(255, 200, 60);
        ui.pointingArrow = arrowHolder.AddComponent(new PointingArrow { arrow = arrow.GetComponent<RectTransform>() });

        var handHolder = UiBuilder.Rect(canvas, "Pointing Hand");
        handHolder.GetComponent<RectTransform>()!.Stretch();
        // Aligned to the top, opposite to the arrow, because the finger points up and its tip is
        // near the upper edge.
        var hand = Label(handHolder.Transform, "☝", 96, TextAlignment.Top, "Hand", Vector2.Zero, Vector2.Zero, new Vector2(100, 110));
        hand.GetComponent<Text>()!.Color = new ColorRgba(255, 200, 60);
        var handGroup = hand.AddComponent<CanvasGroup>();
        // The hand lies over the thing the player is asked to press, so it has to let the pointer
        // through.
        handGroup.BlocksRaycasts = false;
        ui.pointingHand = handHolder.AddComponent(new PointingHand { hand = hand.GetComponent<RectTransform>(), group = handGroup });
    }

    private static void FillSpeaker(Transform parent, float avatarSize, float textSize, out Image picture, out Text name, out Text message, Vector2 messageSize)
    {
        // Half the side as corner radius makes the picture round at either avatar size.
        picture = Box(parent, "Speaker Picture", new ColorRgba(120, 150, 200), Vector2.Zero, new Vector2(16, 14), new Vector2(avatarSize, avatarSize), avatarSize / 2).GetComponent<Image>()!;
        picture.RaycastTarget = false;
        // The speaker's initial, seen while no portrait is drawn.
        var initial = UiBuilder.Label(picture.Transform, "", avatarSize * 0.55f, TextAlignment.Center, "Initial");
        // This label is not returned, so code that sets the initial has to find it as a child of
        // the picture.
        initial.GetComponent<RectTransform>()!.Stretch();
        // Starts 12 units right of the picture and ends level with the message. With an avatar of
        // 52 and a message width of 318 it begins at 80 and is 254 wide, and 80 + 254 = 334 = 16 +
        // 318.
        name = Label(parent, "", textSize + 4, TextAlignment.Left, "Speaker Name", Vector2.Zero, new Vector2(28 + avatarSize, 14), new Vector2(messageSize.X - avatarSize - 12, avatarSize)).GetComponent<Text>()!;
        name.Color = new ColorRgba(150, 90, 20);
        // Begins 10 units below the picture, whose top is at 14, so a larger avatar pushes the
        // message down and the caller's box must have the height for it.
        message = Label(parent, "", textSize, TextAlignment.TopLeft, "Message", Vector2.Zero, new Vector2(16, 24 + avatarSize), messageSize).GetComponent<Text>()!;
        message.Color = UiBuilder.DarkText;
    }

    private static void BuildTooltip(Transform canvas)
    {
        var holder = UiBuilder.Rect(canvas, "Tooltip");
        holder.GetComponent<RectTransform>()!.Stretch();
        var content = Box(holder.Transform, "Tooltip Box", new ColorRgba(12, 14, 22, 240), Vector2.Zero, Vector2.Zero, new Vector2(320, 64), 8);
        // The box can come to lie under the pointer; if it counted as a hit, it would take the
        // hover away from the object it describes.
        content.GetComponent<Image>()!.RaycastTarget = false;
        var text = UiBuilder.Label(content.Transform, "", 17, TextAlignment.Left);
        // Margins of 10 at the sides and 4 above and below leave 300 by 56 for the text at the
        // starting size, and they stay the same if the box is resized.
        text.GetComponent<RectTransform>()!.Stretch(10, 4, 10, 4);
        // The component goes on the holder, so it stays on an active object while the box itself
        // is hidden.
        holder.AddComponent(new TooltipPanel { content = content, text = text.GetComponent<Text>() });
    }
}
