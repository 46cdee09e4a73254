/*
 * Follows one stage from the editor to the map: it is opened, edited, saved to a temporary file,
 * read back by the game's loader and played. The saved stage is then broken in the editor to check
 * that saving it is refused. Editor and map are scenes in the same rig, loaded one after the
 * other, and the file carries the edits between them.
 */
using Vellorin.Game.Modes.Expedition;
using Vellorin.Game.Modes.Expedition.Editor;
using Vellorin.Game.Tests.Profile;
using Vellorin.Game.Tests.Solo;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Expedition;

[Collection(SoloTestsCollection.Name)]
public class StageEditorTests
{
    [Fact]
    public void A_stage_edited_and_saved_in_the_editor_is_played_by_the_game_and_an_invalid_one_is_refused()
    {
        using var rig = new ExpeditionRig(seed: 2);
        using var folder = new TempFolder();
        string path = folder.File("edited.json");
        ExpeditionStageMaker? maker = null;
        // The builder assigns the captured variable on each load, so the second load of the editor
        // below replaces maker with a new instance.
        rig.Host.Scenes.Register(StageEditorScene.SceneName, scene => maker = StageEditorScene.Build(scene, rig.Rules));
        rig.Host.Scenes.Load(StageEditorScene.SceneName);
        rig.Step(2);
        ExpeditionStageData original = rig.Catalog.Stages[0];
        int tiles = maker!.stageData.tiles.Count;
        Assert.Equal(tiles, maker.stage!.TilesByPosition.Count);

        // A new tile beside the start, a leader on it with more health, and the start moved.
        var fresh = new BoardPosition(0, -1);
        maker.ToggleTile(fresh);
        Assert.True(maker.stage.TilesByPosition.ContainsKey(fresh));
        // The leader calls act on the focused tile, so the focus must be set before the leader is
        // added and edited.
        maker.Focus(fresh);
        maker.ToggleLeader();
        maker.EditLeader(l => l.health += 5);
        LootPack? pack = maker.EditedLeader!.lootPack;
        maker.NextLootPack();
        LootPack? chosen = maker.EditedLeader!.lootPack;
        // This makes sure the pack really changed; otherwise the id comparison after loading could
        // pass on an unedited value.
        Assert.NotSame(pack, chosen);
        maker.Focus(new BoardPosition(1, 0));
        maker.SetPlayerStart();
        Assert.True(maker.Save(path), maker.Status);

        // The game reads the saved file and plays it.
        ExpeditionStageData saved = ExpeditionDataLoader.LoadStage("edited.json", File.ReadAllText(path), rig.Rules, rig.Catalog);
        Assert.Equal(tiles + 1, saved.tiles.Count);
        Assert.Equal(new BoardPosition(1, 0), saved.playerStartPosition);
        ExpeditionLeaderData added = saved.tiles.Single(t => t.position == fresh).leader!;
        Assert.Equal(Factions.Enemy, added.faction);
        Assert.Equal(chosen?.id, added.lootPack?.id);
        // This would also fail if the editor had changed the catalog's own stage, because the
        // original count would then have grown too.
        Assert.Equal(original.EnemyCount + 1, saved.EnemyCount);
        ExpeditionGameScene.Parts parts = rig.Start(saved);
        rig.Step(2);
        Assert.Equal(new BoardPosition(1, 0), parts.Stage.Player!.Position);
        Assert.True(parts.Stage.TilesByPosition[fresh].IsEnemy());
        Assert.Equal(added.health, parts.Stage.TilesByPosition[fresh].Leader!.Health);

        // A stage without a tile under its start is refused with the reason, and the file is left as it was.
        rig.Host.Scenes.Load(StageEditorScene.SceneName);
        rig.Step(2);
        maker.Load(path);
        // The tile exists, so toggling removes it and leaves the start position with nothing under
        // it.
        maker.ToggleTile(maker.stageData.playerStartPosition);
        // The text is taken before the refused save, so that even a partial rewrite of the file
        // would show.
        string before = File.ReadAllText(path);
        Assert.False(maker.Save(path));
        Assert.Contains("no tile at the player's start", maker.Status, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllText(path));
    }
}
