/*
 * Lets the player browse all units and their levels beside a turning 3D figure. Build fills the
 * list of unit buttons and wires the widgets; Start then chooses the first unit. Choose marks the
 * button, scrolls the list and calls Show, which replaces the figure and the texts, while SetLevel
 * only updates what is already there. Buttons and keys both end in these two methods, so figure,
 * texts and level display stay in step. Update handles the keys and lets the list follow the
 * keyboard focus.
 */
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Client;
using Vellorin.Game.Presentation.Visuals;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Frontend;

/// <summary>
/// The units screen ("UnitsDetails"): every unit of the game, at any of its levels, with its abilities in words
/// and its figure turning in the middle. Keys: N and P choose the next and previous unit, 1 to 4 the level.
/// </summary>
public sealed class UnitsDetailsScreen : Component
{
    public UnitInfosDisplay? unitInfosDisplay;
    public ScrollView? scrollbar;
    public Transform? UnitPawnParent;
    public UnitVisual? UnitPawn;
    public UnitRotator? rotator;
    public LevelDisplay? levelDisplay;
    /// <summary>
    /// Filled by Build in list order. ChosenIndex and the index captured by each button's click
    /// both count into this list.
    /// </summary>
    public readonly List<(UnitData Unit, Button Button)> unitChoices = [];
    /// <summary>
    /// Belongs to the screen, not to a unit: choosing another unit keeps the level.
    /// </summary>
    public int currentUnitVisualLevel = 1;
    public float enterSceneTime;

    public int ChosenIndex { get; private set; }
    /// <summary>
    /// Null while the list is empty, since ChosenIndex is 0 even then.
    /// </summary>
    public UnitData? ChosenUnit => ChosenIndex >= 0 && ChosenIndex < unitChoices.Count ? unitChoices[ChosenIndex].Unit : null;

    protected override void Start()
    {
        // Real time, not game time, so the reading time reported on destruction does not depend on
        // the time scale.
        enterSceneTime = Time.RealtimeSinceStart;
        Choose(0);
        if (unitChoices.Count > 0) Host.Ui.SetFocus(unitChoices[0].Button);
    }

    protected override void Update()
    {
        // While a text field is being edited, letters and digits belong to the text and must not
        // change the unit or level.
        if (Host.Ui.Focused is InputField { IsEditing: true }) return;
        FollowFocus();
        var input = Host.Input;
        if (input.GetKeyDown(Key.N)) Next();
        if (input.GetKeyDown(Key.P)) Previous();
        for (int level = UnitData.MinLevel; level <= UnitData.MaxLevel; level++)
        {
            // Relies on the digit keys following one another in the enum: level 3 gives Digit0 +
            // 3, the key 3.
            if (input.GetKeyDown(Key.Digit0 + level)) SetLevel(level);
        }
    }

    /// <summary>How long the player read the units, for the analytics.</summary>
    protected override void OnDestroy() =>
        Services.GameAnalytics.OnReadUnitDetails(TimeSpan.FromSeconds(Math.Max(0f, Time.RealtimeSinceStart - enterSceneTime)));

    /// <summary>
    /// The focus seen at the last check. The list scrolls only when the focus changes, so the
    /// player can scroll away from the focused button without being pulled back.
    /// </summary>
    private Selectable? followed;

    /// <summary>The list scrolls to the unit button the keyboard focus moved to, so it is never out of sight.</summary>
    private void FollowFocus()
    {
        var focused = Host.Ui.Focused;
        if (focused == followed) return;
        // Stored before the test for a press, so that a focus moved by the pointer is not scrolled
        // to after the release either.
        followed = focused;
        // A press moves the focus too; scrolling then would slide another button under the pointer before its release.
        if (Host.Input.GetPointer(PointerButton.Left)) return;
        int index = unitChoices.FindIndex(c => c.Button == focused);
        // Maps the first unit to 0 and the last to 1: with 11 units, index 5 gives 5 / 10 = 0.5.
        // The count must be above 1, or this would divide by zero. A focus outside the list gives
        // index -1 and leaves the list alone.
        if (index >= 0 && scrollbar is not null && unitChoices.Count > 1) scrollbar.VerticalNormalizedPosition = index / (float)(unitChoices.Count - 1);
    }

    /// <summary>Shows the unit of the list at the index (clamped to the list).</summary>
    public void Choose(int index)
    {
        if (unitChoices.Count == 0) return;
        ChosenIndex = Math.Clamp(index, 0, unitChoices.Count - 1);
        for (int i = 0; i < unitChoices.Count; i++)
        {
            if (unitChoices[i].Button.GetComponent<Image>() is { } image) image.Color = i == ChosenIndex ? FrontendUi.Selected : UiBuilder.ButtonColor;
        }
        // A single unit has nowhere to scroll and would divide by zero, so it gets 0.
        if (scrollbar is not null) scrollbar.VerticalNormalizedPosition = unitChoices.Count > 1 ? ChosenIndex / (float)(unitChoices.Count - 1) : 0f;
        Show();
    }

    /// <summary>
    /// Rebuilds the figure for the chosen unit and refreshes the panel at the current level.
    /// </summary>
    private void Show()
    {
        UnitData? unit = ChosenUnit;
        if (unit is null) return;
        // The old figure must go first, or both would stand in the same place under the parent.
        if (UnitPawn is not null) SceneObject.Destroy(UnitPawn.SceneObject);
        UnitPawn = null;
        if (UnitPawnParent is not null)
        {
            UnitPawn = ShowcaseFigure.Build(unit, UnitPawnParent, currentUnitVisualLevel);
            UnitPawn.UpdateUnitLevel(currentUnitVisualLevel);
        }
        if (unitInfosDisplay is not null)
        {
            // Set before Show, which is not passed a level here.
            unitInfosDisplay.CurrentLevelDisplayed = currentUnitVisualLevel;
            unitInfosDisplay.Show(unit, 0, 0);
        }
        levelDisplay?.SetLevel(currentUnitVisualLevel);
    }

    /// <summary>
    /// Goes round at the end: with 12 units, index 11 gives 12 % 12 = 0. The focus moves along, so
    /// the arrow from the keyboard focus starts at the unit on show.
    /// </summary>
    public void Next()
    {
        if (unitChoices.Count == 0) return;
        Choose((ChosenIndex + 1) % unitChoices.Count);
        Host.Ui.SetFocus(unitChoices[ChosenIndex].Button);
    }

    public void Previous()
    {
        if (unitChoices.Count == 0) return;
        // Adding the count keeps the value from going negative, as % in C# keeps the sign: with 12
        // units, index 0 gives 11 % 12 = 11, where -1 % 12 would stay -1.
        Choose((ChosenIndex + unitChoices.Count - 1) % unitChoices.Count);
        Host.Ui.SetFocus(unitChoices[ChosenIndex].Button);
    }

    public void LevelUp() => SetLevel(UnitInfosDisplay.NextLevel(currentUnitVisualLevel));

    public void LevelDown() => SetLevel(UnitInfosDisplay.PreviousLevel(currentUnitVisualLevel));

    /// <summary>
    /// Changes the level of the existing figure without building a new one. The level is not
    /// checked here, so callers must pass one from MinLevel to MaxLevel, as the digit keys do.
    /// </summary>
    public void SetLevel(int level)
    {
        currentUnitVisualLevel = level;
        UnitPawn?.UpdateUnitLevel(level);
        if (unitInfosDisplay is not null)
        {
            unitInfosDisplay.CurrentLevelDisplayed = level;
            unitInfosDisplay.Show();
        }
        levelDisplay?.SetLevel(level);
    }

    public static void Build(Scene scene)
    {
        var host = scene.Host;
        FrontendUi.FigureStage(host, distance: 6.6f, height: 1.8f, lookAt: new Vector3(0.15f, 1.05f, 0f));
        // No backdrop, because the figure stands in the world and has to be seen through the
        // screen.
        var canvas = FrontendUi.Screen(FrontendUi.Text("UnitsScreen", "Title"), FrontendUi.Text("UnitsScreen", "Subtitle"), backdrop: false);
        var navigation = canvas.AddComponent<SceneNavigation>();
        var screen = canvas.AddComponent<UnitsDetailsScreen>();

        var list = UiBuilder.ScrollView(canvas.Transform, new Vector2(300, 480), 8);
        list.Name = "Unit List";
        list.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(40, 136), new Vector2(300, 480));
        screen.scrollbar = list.GetComponent<ScrollView>();
        var content = screen.scrollbar!.Content!.Transform;
        if (UnitsData.HasInstance)
        {
            int i = 0;
            foreach (UnitData unit in UnitsData.Instance.allUnitData)
            {
                // A fresh variable per button. If the clicks captured i itself, they would all see
                // its final value, and Choose would clamp that to the last unit.
                int index = i++;
                var button = UiBuilder.Button(content, Names.Of(unit), () => screen.Choose(index), 22, "Unit " + unit.name);
                button.GetComponent<RectTransform>()!.SizeDelta = new Vector2(284, 50);
                var swatch = UiBuilder.Panel(button.Transform, UnitPortraitColors.For(unit.unitId), "Swatch", 4);
                swatch.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(10, 15), new Vector2(20, 20));
                // The swatch lets the pointer through, so a press on it still chooses the unit.
                swatch.GetComponent<Image>()!.RaycastTarget = false;
                screen.unitChoices.Add((unit, button.GetComponent<Button>()!));
            }
        }

        // The figure stands at the world's origin, seen between the list and the panel; the area over it turns it.
        var pawnParent = new SceneObject("Unit Pawn Parent", host);
        // Show puts each new figure under this parent.
        screen.UnitPawnParent = pawnParent.Transform;
        var area = UiBuilder.Rect(canvas.Transform, "Turn Area");
        area.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(360, 136), new Vector2(420, 440));
        // Fully transparent: it draws nothing, but gives the area a surface that can catch the
        // pointer for the rotator.
        area.AddComponent(new Image { Color = new ColorRgba(0, 0, 0, 0) });
        // Turns the parent and not the figure, so the rotator needs no new target when Show
        // replaces the figure, and the angle reached carries over to the next unit.
        screen.rotator = area.AddComponent(new UnitRotator { DisplayedUnit = pawnParent.Transform });
        FrontendUi.Tip(area, () => FrontendUi.Text("UnitsScreen", "TurnTip"));
        // The two buttons sit below the turn area, which ends at 136 + 440 = 576, so pressing them
        // does not start a drag.
        var prev = FrontendUi.Button(canvas.Transform, FrontendUi.Text("UnitsScreen", "Previous"), screen.Previous, Vector2.Zero, new Vector2(380, 590), new Vector2(185, 50), "Previous Unit", 22);
        var next = FrontendUi.Button(canvas.Transform, FrontendUi.Text("UnitsScreen", "Next"), screen.Next, Vector2.Zero, new Vector2(575, 590), new Vector2(185, 50), "Next Unit", 22);
        FrontendUi.Tip(prev.SceneObject, () => FrontendUi.Text("UnitsScreen", "PreviousTip"));
        FrontendUi.Tip(next.SceneObject, () => FrontendUi.Text("UnitsScreen", "NextTip"));

        var panel = FrontendUi.Panel(canvas.Transform, Vector2.Zero, new Vector2(800, 136), new Vector2(440, 504), "Unit Infos");
        // Its texts are created empty here; Show fills them once Start has chosen a unit.
        var infos = panel.AddComponent<UnitInfosDisplay>();
        infos.nameText = FrontendUi.Label(panel.Transform, "", 32, Vector2.Zero, new Vector2(24, 16), new Vector2(392, 42), FrontendUi.Accent, "Unit Name", TextAlignment.Left);
        screen.levelDisplay = LevelDisplay.Build(panel.Transform, Vector2.Zero, new Vector2(24, 62), new Vector2(160, 30), 26);
        FrontendUi.Label(panel.Transform, FrontendUi.Text("UnitsScreen", "AttackLabel"), 22, Vector2.Zero, new Vector2(24, 104), new Vector2(110, 30), FrontendUi.Muted, "Attack Label", TextAlignment.Left);
        infos.attackText = FrontendUi.Label(panel.Transform, "", 26, Vector2.Zero, new Vector2(136, 102), new Vector2(60, 32), null, "Attack", TextAlignment.Left);
        FrontendUi.Label(panel.Transform, FrontendUi.Text("UnitsScreen", "HealthLabel"), 22, Vector2.Zero, new Vector2(220, 104), new Vector2(110, 30), FrontendUi.Muted, "Health Label", TextAlignment.Left);
        infos.healthText = FrontendUi.Label(panel.Transform, "", 26, Vector2.Zero, new Vector2(332, 102), new Vector2(60, 32), null, "Health", TextAlignment.Left);
        FrontendUi.Label(panel.Transform, FrontendUi.Text("UnitsScreen", "Abilities"), 20, Vector2.Zero, new Vector2(24, 146), new Vector2(392, 28), FrontendUi.Muted, "Abilities Header", TextAlignment.Left);
        infos.descriptionText = FrontendUi.Label(panel.Transform, "", 20, Vector2.Zero, new Vector2(24, 176), new Vector2(392, 236), null, "Description", TextAlignment.TopLeft);
        screen.unitInfosDisplay = infos;
        var down = FrontendUi.Button(panel.Transform, FrontendUi.Text("UnitsScreen", "LevelDown"), screen.LevelDown, new Vector2(0f, 1f), new Vector2(24, -20), new Vector2(186, 50), "Level Down", 22);
        var up = FrontendUi.Button(panel.Transform, FrontendUi.Text("UnitsScreen", "LevelUp"), screen.LevelUp, new Vector2(1f, 1f), new Vector2(-24, -20), new Vector2(186, 50), "Level Up", 22);
        FrontendUi.Tip(down.SceneObject, () => FrontendUi.Text("UnitsScreen", "LevelDownTip"));
        FrontendUi.Tip(up.SceneObject, () => FrontendUi.Text("UnitsScreen", "LevelUpTip"));

        FrontendUi.Button(canvas.Transform, FrontendUi.Text("Home", "Back"), navigation.HomeScreen, new Vector2(0f, 1f), new Vector2(40, -24), new Vector2(200, 56), "Back Button", 24);
        FrontendUi.Label(canvas.Transform, FrontendUi.Text("UnitsScreen", "KeysHint"), 17, new Vector2(0f, 1f), new Vector2(260, -34), new Vector2(980, 30), FrontendUi.Muted, "Keys Hint", TextAlignment.Left);
        // The back key leads to the same place as the Back button.
        canvas.AddComponent<MenuKeys>().onBack = navigation.HomeScreen;
        FrontendUi.AddTooltipBox(canvas.Transform);
    }
}
