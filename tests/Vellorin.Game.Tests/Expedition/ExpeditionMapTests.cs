/*
 * Checks the movement rules of the map on shipped stages, run headless frame by frame. One test
 * walks with scripted arrow keys until an enemy leader blocks the way and a fight begins; the
 * other calls the stage and the navigation phase directly with steps they must refuse. Movement
 * takes frames, so both tests advance the rig before they read the leader's position.
 */
using Vellorin.Engine.Backends;
using Vellorin.Game.Modes.Expedition;
using Vellorin.Game.Tests.Solo;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Expedition;

[Collection(SoloTestsCollection.Name)]
public class ExpeditionMapTests
{
    [Fact]
    public void Holding_an_arrow_walks_tile_after_tile_and_releasing_another_arrow_does_not_stop_it()
    {
        using var rig = new ExpeditionRig(seed: 1);
        ExpeditionGameScene.Parts parts = rig.Start(rig.Catalog.Stages[1]);
        ExpeditionLeader player = parts.Stage.Player!;
        Assert.Equal(new BoardPosition(0, 0), player.Position);
        var keys = rig.Backend.ScriptedInput;
        // Left moves nothing here, as the final x of 0 shows; it is held so that its release
        // happens while Up is still down.
        keys.Press(Key.Left);
        rig.Step(2);
        keys.Press(Key.Up);
        rig.Step(2);
        keys.Release(Key.Left);
        // Up from (0, 0): one tile, then the leader of (0, 2) blocks the way and the fight starts from (0, 1).
        rig.RunUntil(() => !parts.Navigation.CanNavigate, 2000);
        Assert.Equal(new BoardPosition(0, 1), player.Position);
        // The fight may be just announced at this frame. If navigation is still the current phase,
        // the phase it names as next is checked instead.
        Assert.IsType<ExpeditionFightPhase>(parts.Controller.CurrentPhase is ExpeditionNavigationPhase ? parts.Navigation.GetNextPhase() : parts.Controller.CurrentPhase);
        Assert.Same(parts.Stage.TilesByPosition[new BoardPosition(0, 2)].Leader, ExpeditionFightPhase.Opponent);
        keys.Release(Key.Up);
    }

    [Fact]
    public void Map_rules_refuse_a_missing_tile_and_a_step_without_direction()
    {
        using var rig = new ExpeditionRig(seed: 1);
        ExpeditionGameScene.Parts parts = rig.Start(rig.Catalog.Stages[0]);
        var e = Assert.Throws<ApplicationException>(() => parts.Stage.SummonLeader(rig.Catalog.Stages[0].player, new BoardPosition(4, 2)));
        Assert.Equal("ExpeditionStage: There is no tile at position (4, 2).", e.Message);
        var none = Assert.Throws<ArgumentOutOfRangeException>(() => ExpeditionStage.GetTargetPosition(new BoardPosition(0, 0), NavigationDirection.None));
        Assert.Equal("direction", none.ParamName);
        // A step towards no tile does nothing; a None step is ignored.
        parts.Navigation.NavigateLeader(NavigationDirection.Left);
        parts.Navigation.NavigateLeader(NavigationDirection.None);
        // A wrongly accepted step would have five frames to show up as a changed position or a
        // busy phase.
        rig.Step(5);
        Assert.Equal(rig.Catalog.Stages[0].playerStartPosition, parts.Stage.Player!.Position);
        Assert.False(parts.Navigation.IsBusy);
    }
}
