using System.Numerics;
using Vellorin.Game.Client;
using Vellorin.Game.Client.Preview;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Client;

[Collection(MatchScreenCollection.Name)]
public sealed class BoardUnitInputTests
{
    private static Vector2 AtAngle(Vector2 from, float degrees, float length = 60f)
    {
        float r = degrees * MathF.PI / 180f;
        // The canvas's y grows downwards: up on the screen is a smaller y.
        return from + new Vector2(MathF.Cos(r), -MathF.Sin(r)) * length;
    }

    [Theory]
    [InlineData(30f, 1, 0)]
    [InlineData(100f, 0, 1)]
    [InlineData(44f, 1, 0)]
    [InlineData(46f, 0, 1)]
    [InlineData(170f, -1, 0)]
    [InlineData(-60f, 0, -1)]
    [InlineData(-179f, -1, 0)]
    public void The_drag_angle_picks_the_neighbour(float degrees, int dx, int dy)
    {
        Assert.Equal(new BoardPosition(dx, dy), FusionInputHandler.DirectionOf(Vector2.Zero, AtAngle(Vector2.Zero, degrees)));
    }

    [Fact]
    public void Columns_run_left_to_right_and_rows_away_from_the_player()
    {
        using var f = new MatchScreenFixture();
        int columns = f.Logic.numberOfColumns, rows = f.Logic.numberOfRows;
        for (int y = 0; y < rows; y++)
            for (int x = 1; x < columns; x++)
                Assert.True(f.TilePoint(x - 1, y).X < f.TilePoint(x, y).X, $"tile ({x - 1}, {y}) is not left of ({x}, {y}) on the screen");
        for (int y = 1; y < rows; y++)
            // The canvas's y grows downwards: the player's edge is at the bottom.
            Assert.True(f.TilePoint(0, y - 1).Y > f.TilePoint(0, y).Y, $"row {y - 1} is not below row {y} on the screen");
    }

    [Fact]
    public void Dragging_a_selected_unit_at_30_degrees_asks_to_fuse_it_with_its_right_neighbour()
    {
        using var f = new MatchScreenFixture();
        var moving = f.Place("Piquier", Factions.Ally, new BoardPosition(1, 1), level: 3);
        f.Place("Piquier", Factions.Ally, new BoardPosition(2, 1), level: 3);
        f.Place("Piquier", Factions.Ally, new BoardPosition(1, 2), level: 2);
        SetRecruiting(f);
        var fusions = new List<(BoardPosition From, BoardPosition To)>();
        FusionInputHandler.requestUnitFusion += (a, b) => fusions.Add((a, b));

        var start = f.TilePoint(1, 1);
        f.Press(start);
        var unit = f.Board.GetUnit(moving.SummonId)!;
        Assert.True(unit.SceneObject.GetComponent<UnitVisualSelection>()!.IsSelected);
        Assert.True(f.Hud.IsVisible);
        Assert.True(f.Tile(1, 1).IsSelectedHintShown);
        // The only same-level neighbour of the same kind gets an arrow.
        Assert.Equal(1, f.Board.ArrowsInUse);

        f.DragTo(AtAngle(start, 30f, 70f));
        var target = (SimpleBoardUnit)f.Board.GetUnit(new BoardPosition(2, 1))!;
        Assert.True(target.IsGrowingAndShrinking);
        f.Release();

        Assert.Equal([(new BoardPosition(1, 1), new BoardPosition(2, 1))], fusions);
        Assert.False(unit.SceneObject.GetComponent<FusionInputHandler>()!.Enabled);
        Assert.False(target.IsGrowingAndShrinking);
        Assert.Equal(0, f.Board.ArrowsInUse);
    }

    [Fact]
    public void A_fusion_drag_towards_no_valid_neighbour_raises_nothing()
    {
        using var f = new MatchScreenFixture();
        f.Place("Piquier", Factions.Ally, new BoardPosition(1, 1), level: 3);
        f.Place("Piquier", Factions.Ally, new BoardPosition(1, 2), level: 2);
        SetRecruiting(f);
        int raised = 0;
        FusionInputHandler.requestUnitFusion += (_, _) => raised++;

        var start = f.TilePoint(1, 1);
        f.Press(start);
        f.DragTo(AtAngle(start, 100f, 70f));
        f.Release();
        Assert.Equal(0, raised);
        Assert.Equal("wrong", f.Sounds.Played[^1]);
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(4, 0)]
    public void Two_neighbours_of_the_same_kind_show_an_arrow_up_to_level_3(int level, int arrows)
    {
        using var f = new MatchScreenFixture();
        var unit = f.Place("Cavalier", Factions.Ally, new BoardPosition(2, 1), level);
        f.Place("Cavalier", Factions.Ally, new BoardPosition(2, 2), level);
        f.Place("Cavalier", Factions.Enemy, new BoardPosition(1, 1), level);
        var hints = FusionHints.For(f.Board);
        hints.Show(unit.SummonId);
        Assert.Equal(arrows, hints.hints.Count);
        hints.HideHints();
        Assert.Equal(0, f.Board.ArrowsInUse);
    }

    [Fact]
    public void A_press_on_the_background_clears_the_selection()
    {
        using var f = new MatchScreenFixture();
        var placed = f.Place("Piquier", Factions.Ally, new BoardPosition(1, 1));
        f.Press(f.TilePoint(1, 1));
        f.Release();
        var selection = f.Board.GetUnit(placed.SummonId)!.SceneObject.GetComponent<UnitVisualSelection>()!;
        Assert.True(selection.IsSelected);
        // Outside recruitment the unit only shows its details: no fusion input.
        Assert.False(selection.GetComponent<FusionInputHandler>()!.Enabled);

        f.Press(f.TilePoint(4, 5));
        f.Release();
        Assert.False(selection.IsSelected);
        Assert.False(f.Hud.IsVisible);
    }

    private static void SetRecruiting(MatchScreenFixture f)
    {
        var routine = f.Recruitment.StartRecruitment(null, [MatchScreenFixture.HandUnit("Mortier")], 1, 2, null);
        f.Ui.StartRoutine(routine);
        f.StepSeconds(3f);
        Assert.True(f.Recruitment.IsRecruiting);
    }
}
