/*
 * Runs board input against the board, tiles and figures of the match presentation, where the other
 * client tests use the simple board. The constructor builds the scene, summons both heroes, adds
 * BoardInput to the board and then builds the interface; tests move the scripted pointer to
 * projected tile positions and check hints, hooks and panels. Units take two steps here: the logic
 * summons them, then UnitFigures.Place gives them a figure. The last test guards the screen layout
 * that left and right drags depend on.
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
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Tests.Client;

/// <summary>Board input on the match presentation's own board, tiles and figures.</summary>
[Collection(MatchScreenCollection.Name)]
public sealed class PresentationBoardInputTests : IDisposable
{
    private readonly Rules.Model.SeamScope data;
    private readonly HeadlessBackend backend = new();
    private readonly EngineHost host;
    private readonly MatchSceneParts parts;
    private readonly TutorialUi ui;

    public PresentationBoardInputTests()
    {
        // The data is loaded anew for each test, since the fixture's shared catalog is private to
        // it.
        var catalog = GameDataLoader.Load(DataFolder.ReadFiles(DataFolder.DefaultPath));
        Localization.LoadDirectory(Path.Combine(DataFolder.DefaultPath, "locales"));
        // The scope is opened before the heroes are looked up and is closed last in Dispose, after
        // the host that uses the data.
        data = catalog.Use();
        MatchScreenFixture.ClearHooks();
        host = new EngineHost(backend) { RethrowComponentExceptions = true };
        host.MakeCurrent();
        parts = MatchScene.Build(host, 5, 6, catalog.Units.allUnitData, withSound: false, unitPoolSize: 1);
        var logic = parts.Board.Logic!;
        var stack = logic.NewActionStack();
        logic.SummonHero(stack, HeroesData.Instance.allHeroData[0], Factions.Ally);
        logic.SummonHero(stack, HeroesData.Instance.allHeroData[1], Factions.Enemy);
        logic.Apply(stack);
        // Without recruits left a card's drop would be refused before its hook is raised.
        logic.BoardState.AllyHero!.RemainingRecruitsThisTurn = 2;
        // The presentation board is built without pointer handling, so the component is added by
        // hand.
        parts.Board.SceneObject.AddComponent<BoardInput>();
        ui = MatchScreenBuilder.Build(host);
        Step(3);
    }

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

    private Vector2 TilePoint(int x, int y)
    {
        // The point lies 0.1 above the tile's origin and goes through the main camera; only the x
        // and y of the projection are kept as the pointer position.
        var p = CameraComponent.Main!.WorldToScreenPoint(parts.Board.Visuals.GetTile(new BoardPosition(x, y)).Transform.Position + new Vector3(0, 0.1f, 0));
        return new Vector2(p.X, p.Y);
    }

    private void DragTo(Vector2 to)
    {
        var from = backend.ScriptedInput.PointerPosition;
        // Twelve moves with a frame after each let the board see the pointer on its way; the last
        // one lands on the target.
        for (int i = 1; i <= 12; i++)
        {
            backend.ScriptedInput.MovePointer(Vector2.Lerp(from, to, i / 12f));
            Step();
        }
    }

    /// <summary>
    /// Follows the steps of the fixture's Deal for a single card: open the controls, run a frame,
    /// set the hand, select the tab, allow picking and locking, then wait 20 frames.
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
        // Applying the stack changes only the logic; without this call the tile would be occupied
        // but show no figure.
        UnitFigures.Place(parts.Board, summon);
        Step();
        var requests = new List<BoardPosition>();
        UnitPicker.requestSummonUnit += u =>
        {
            requests.Add(u.Position);
            // Returning true accepts the summon, which is what lets the card count as summoned at
            // the end.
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
        // Over an occupied tile the drag shows only the refusal: no tile may carry a duel, spell
        // or combined hint.
        Assert.All(parts.Board.Visuals.tiles, t => Assert.False(t.duelHint!.ActiveSelf || t.spellHint!.ActiveSelf || t.duelAndSpellHint!.ActiveSelf));

        DragTo(TilePoint(3, 1));
        // Leaving the tile must take its refusal hint away, and the hovered free tile gets the
        // hint that it can take the unit.
        Assert.False(occupied.cannotDropHint.ActiveSelf);
        Assert.True(parts.Board.Visuals.GetTile(new BoardPosition(3, 1)).canDropHint!.ActiveSelf);
        backend.ScriptedInput.PointerUp();
        Step();

        // One entry with the second tile: hovering over the occupied one raised nothing, and the
        // release raised one request.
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
        // The id ties the panel to the summoned unit, so showing some other unit would fail here.
        Assert.Equal(summon.summonId, ui.unitInfoHud.ShownBoardUnit!.SummonId);

        // The announcement is a routine that advances with the frames; within five of them the
        // recruitment banner has switched the lights from day to night.
        ui.StartRoutine(ui.gamePhaseAnnouncer!.Recruitment(Factions.Ally));
        Step(5);
        Assert.False(parts.DayNight.IsDayTime);
    }

    [Fact]
    public void A_fusion_drag_to_the_right_of_the_screen_fuses_with_the_next_column()
    {
        var logic = parts.Board.Logic!;
        var stack = logic.NewActionStack();
        // Both units are of the same kind and level and stand side by side in one row, a pair that
        // can be fused.
        var a = logic.SummonUnit(stack, MatchScreenFixture.Unit("Piquier"), new BoardPosition(1, 1), true, Factions.Ally, 2, 1)!;
        var b = logic.SummonUnit(stack, MatchScreenFixture.Unit("Piquier"), new BoardPosition(2, 1), true, Factions.Ally, 2, 1)!;
        logic.Apply(stack);
        UnitFigures.Place(parts.Board, a);
        UnitFigures.Place(parts.Board, b);
        var recruitment = ui.recruitment!;
        ui.StartRoutine(recruitment.StartRecruitment(null, [MatchScreenFixture.HandUnit("Mortier")], 1, 2, null));
        // Recruitment opens over time, so 240 frames, four seconds, pass before the drag begins.
        for (int i = 0; i < 240; i++) Step();
        var fusions = new List<(BoardPosition, BoardPosition)>();
        // The hook gives the tile dragged from and then the tile to fuse with.
        FusionInputHandler.requestUnitFusion += (f, t) => fusions.Add((f, t));

        var from = TilePoint(1, 1);
        var to = TilePoint(2, 1);
        backend.ScriptedInput.MovePointer(from);
        backend.ScriptedInput.PointerDown();
        Step();
        // Straight to the screen's right, whatever the tiles' pixels: the next column is there.
        Assert.True(to.X > from.X);
        // The drag goes 60 pixels level to the right and is not aimed at the second tile, so the
        // direction alone has to pick the column.
        DragTo(from + new Vector2(60f, 0f));
        backend.ScriptedInput.PointerUp();
        Step();
        Assert.Equal([(new BoardPosition(1, 1), new BoardPosition(2, 1))], fusions);
    }

    [Fact]
    public void Columns_run_left_to_right_and_rows_away_from_the_player_with_each_hero_beside_its_half()
    {
        var (columns, rows) = parts.Board.GetBoardSize();
        // Each tile is compared with its left neighbour in the same row, so order holds along the
        // whole row even when perspective shifts the rows.
        for (int y = 0; y < rows; y++)
            for (int x = 1; x < columns; x++)
                Assert.True(TilePoint(x - 1, y).X < TilePoint(x, y).X, $"tile ({x - 1}, {y}) is not left of ({x}, {y}) on the screen");
        // Rows are compared in the first column only.
        for (int y = 1; y < rows; y++)
            // The canvas's y grows downwards: the player's edge is at the bottom.
            Assert.True(TilePoint(0, y - 1).Y > TilePoint(0, y).Y, $"row {y - 1} is not below row {y} on the screen");

        Vector2 Screen(HeroTileVisuals tile)
        {
            var p = CameraComponent.Main!.WorldToScreenPoint(tile.Transform.Position);
            return new Vector2(p.X, p.Y);
        }
        var ally = Screen(parts.Board.Visuals.GetHeroTile(Factions.Ally));
        var enemy = Screen(parts.Board.Visuals.GetHeroTile(Factions.Enemy));
        // The ally hero must lie left of the nearest row's first tile and lower on the screen than
        // the farthest row.
        Assert.True(ally.X < TilePoint(0, 0).X && ally.Y > TilePoint(0, rows - 1).Y, "the ally hero is not beside the ally half");
        // The mirror case: right of the last tile in the farthest row, and higher on the screen
        // than the nearest row.
        Assert.True(enemy.X > TilePoint(columns - 1, rows - 1).X && enemy.Y < TilePoint(0, 0).Y, "the enemy hero is not beside the enemy half");
        // The two height checks above would also accept heroes in swapped heights within the
        // board, so their order is compared directly.
        Assert.True(ally.Y > enemy.Y, "the ally hero is not nearer the player than the enemy hero");
    }
}
