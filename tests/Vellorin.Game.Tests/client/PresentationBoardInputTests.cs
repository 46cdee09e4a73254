/*
 * Tests pointer input against the board, tiles and figures that the match presentation builds,
 * with the match screen on top and no game controller behind it. The constructor builds the scene,
 * summons both heroes and adds the board input; each test then places a unit, moves the scripted
 * pointer and steps frames to see the effect. The summon hooks are static, so they are cleared
 * before and after a test.
 */
using System.Numerics;
using Vellorin.Engine.Backends.Headless;
using Vellorin.Engine.L10n;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Client;
using Vellorin.Game.Data;
using Vellorin.Game.Presentation;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Client;

/// <summary>Board input on the match presentation's own board, tiles and figures.</summary>
[Collection(MatchScreenCollection.Name)]
public sealed class PresentationBoardInputTests : IDisposable
{
    /// <summary>
    /// The open catalog scope; it must stay open as long as the host lives.
    /// </summary>
    private readonly IDisposable data;
    private readonly HeadlessBackend backend = new();
    private readonly EngineHost host;
    private readonly MatchSceneParts parts;
    private readonly TutorialUi ui;

    public PresentationBoardInputTests()
    {
        var catalog = GameDataLoader.Load(DataFolder.ReadFiles(DataFolder.DefaultPath));
        Localization.LoadDirectory(Path.Combine(DataFolder.DefaultPath, "locales"));
        // Opened before the scene is built and before HeroesData.Instance is read below, as both
        // depend on the loaded catalog.
        data = catalog.Use();
        MatchScreenFixture.ClearHooks();
        host = new EngineHost(backend) { RethrowComponentExceptions = true };
        host.MakeCurrent();
        parts = MatchScene.Build(host, 5, 6, catalog.Units.allUnitData, withSound: false, unitPoolSize: 1);
        var logic = parts.Board.Logic!;
        // Summons are collected on a stack and take effect with Apply, so AllyHero can be used
        // only after that call.
        var stack = logic.NewActionStack();
        logic.SummonHero(stack, HeroesData.Instance.allHeroData[0], Factions.Ally);
        logic.SummonHero(stack, HeroesData.Instance.allHeroData[1], Factions.Enemy);
        logic.Apply(stack);
        // No turn is started here to hand out recruits, so they are set directly to let a card be
        // played.
        logic.BoardState.AllyHero!.RemainingRecruitsThisTurn = 2;
        parts.Board.SceneObject.AddComponent<BoardInput>();
        ui = MatchScreenBuilder.Build(host);
        Step(3);
    }

    /// <summary>
    /// The host is disposed while the catalog is still in use, and the scope is closed last.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        MatchScreenFixture.ClearHooks();
        data.Dispose();
    }

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            backend.Advance(1 / 60.0);
            host.RunFrame();
        }
    }

    /// <summary>
    /// Projects a point slightly above the tile's origin through the main camera and drops the
    /// depth, which gives the pointer position that lands on that tile.
    /// </summary>
    private Vector2 TilePoint(int x, int y)
    {
        var p = CameraComponent.Main!.WorldToScreenPoint(parts.Board.Visuals.GetTile(new BoardPosition(x, y)).Transform.Position + new Vector3(0, 0.1f, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Starts from where the pointer is and neither presses nor releases, so one held drag can be
    /// made of several calls.
    /// </summary>
    private void DragTo(Vector2 to)
    {
        var from = backend.ScriptedInput.PointerPosition;
        for (int i = 1; i <= 12; i++)
        {
            backend.ScriptedInput.MovePointer(Vector2.Lerp(from, to, i / 12f));
            Step();
        }
    }

    /// <summary>
    /// Puts a single card in the hand and returns its picker. The controls area has to be active
    /// before the tab is filled, and the 20 frames let the card reach its place before a test reads
    /// its rectangle.
    /// </summary>
    private UnitPicker DealOne()
    {
        var recruitment = ui.recruitment!;
        recruitment.controlsArea!.SetActive(true);
        Step();
        recruitment.recruitsTab!.SetRecruits([MatchScreenFixture.HandUnit("Piquier")]);
        recruitment.recruitsTabButton!.Select();
        recruitment.recruitsTab.EnablePickers(true);
        Step(20);
        return recruitment.recruitsTab.unitPickers.First(p => p.Unit is not null);
    }

    [Fact]
    public void A_card_dragged_over_the_presentation_board_shows_its_drop_hints_and_a_drop_raises_one_summon()
    {
        var logic = parts.Board.Logic!;
        var stack = logic.NewActionStack();
        var summon = logic.SummonUnit(stack, MatchScreenFixture.Unit("Bouclier"), new BoardPosition(1, 0), true, Factions.Ally, 1, 1)!;
        logic.Apply(stack);
        // Apply changes only the logic, so the figure has to be placed on the board separately.
        UnitFigures.Place(parts.Board, summon);
        Step();
        var requests = new List<BoardPosition>();
        // Takes the controller's part: it records the tile and returns true to accept the summon,
        // which is what lets the card count as summoned at the end.
        UnitPicker.requestSummonUnit += u =>
        {
            requests.Add(u.Position);
            return true;
        };
        var card = DealOne();
        var r = card.GetComponent<Engine.Ui.RectTransform>()!.Rect;
        backend.ScriptedInput.MovePointer(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        backend.ScriptedInput.PointerDown();
        Step();

        DragTo(TilePoint(1, 0));
        var occupied = parts.Board.Visuals.GetTile(new BoardPosition(1, 0));
        Assert.True(occupied.cannotDropHint!.ActiveSelf);
        // The drag is over an ally, so no tile may offer a duel or a spell.
        Assert.All(parts.Board.Visuals.tiles, t => Assert.False(t.duelHint!.ActiveSelf || t.spellHint!.ActiveSelf || t.duelAndSpellHint!.ActiveSelf));

        // The button is still held, so this continues the same drag and shows that the first
        // tile's hint goes out once the pointer leaves it.
        DragTo(TilePoint(3, 1));
        Assert.False(occupied.cannotDropHint.ActiveSelf);
        Assert.True(parts.Board.Visuals.GetTile(new BoardPosition(3, 1)).canDropHint!.ActiveSelf);
        backend.ScriptedInput.PointerUp();
        Step();

        // Comparing the whole list catches a second request from the same drop as well as a wrong
        // tile.
        Assert.Equal([new BoardPosition(3, 1)], requests);
        Assert.True(card.HasBeenSummoned);
    }

    [Fact]
    public void A_press_on_a_figure_selects_it_and_the_phase_banners_turn_the_lights()
    {
        var logic = parts.Board.Logic!;
        var stack = logic.NewActionStack();
        var summon = logic.SummonUnit(stack, MatchScreenFixture.Unit("Piquier"), new BoardPosition(2, 1), true, Factions.Ally, 2, 1)!;
        logic.Apply(stack);
        UnitFigures.Place(parts.Board, summon);
        Step(2);
        backend.ScriptedInput.MovePointer(TilePoint(2, 1));
        backend.ScriptedInput.PointerDown();
        Step();
        backend.ScriptedInput.PointerUp();
        Step();
        Assert.True(ui.unitInfoHud!.IsVisible);
        // The ids are compared to show that the panel is about the figure that was pressed and not
        // just any unit.
        Assert.Equal(summon.summonId, ui.unitInfoHud.ShownBoardUnit!.SummonId);

        // The banner runs as a routine over several frames, so the light is checked only after a
        // few of them. The ally's recruitment is expected to bring the night.
        ui.StartRoutine(ui.gamePhaseAnnouncer!.Recruitment(Factions.Ally));
        Step(5);
        Assert.False(parts.DayNight.IsDayTime);
    }
}
