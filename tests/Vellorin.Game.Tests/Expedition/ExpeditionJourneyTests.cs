using Vellorin.Game.Modes.Expedition;
using Vellorin.Game.Modes.Solo;
using Vellorin.Game.Profile;
using Vellorin.Game.Tests.Profile;
using Vellorin.Game.Tests.Solo;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Expedition;

/// <summary>Whole expeditions through the real map controller and fight controller, headless.</summary>
[Collection(SoloTestsCollection.Name)]
public class ExpeditionJourneyTests
{
    [Fact]
    public void A_scripted_player_loses_a_fight_wins_the_others_takes_rewards_and_clears_the_first_stage()
    {
        using var rig = new ExpeditionRig(seed: 5);
        using var folder = new TempFolder();
        string savePath = folder.File("save.murn");
        var profile = new PlayerData();
        ExpeditionStageData stage = rig.Catalog.Stages[0];
        rig.Policies.Enqueue(SoloAutoPlayer.Policy.Passive);
        ExpeditionGameScene.Parts parts = rig.Start(stage);
        parts.Controller.profile = () => profile;
        parts.Controller.saveProfile = () => { profile.PrepareSerialization(); new SaveFileStore(savePath).Save(profile); };
        ExpeditionLeader player = parts.Stage.Player!;
        int startLives = stage.player.lives;
        Assert.Equal(startLives, parts.Lives.ActiveHearts);
        Assert.Equal(stage.EnemyCount, parts.Stage.EnemiesLeft);

        // Walking: the step towards an empty tile moves the leader; towards a missing tile nothing happens.
        parts.Navigation.NavigateLeader(NavigationDirection.Down);
        rig.Step(3);
        Assert.Equal(stage.playerStartPosition, player.Position);
        parts.Navigation.NavigateLeader(NavigationDirection.Right);
        rig.RunUntil(() => !parts.Navigation.IsBusy);
        Assert.Equal(stage.playerStartPosition + new BoardPosition(1, 0), player.Position);

        // The first fight is lost (the scripted player only ends its turns): one heart goes, the foe stays.
        MapDriver.PlayUntil(rig, parts, () => parts.Fight.FightsPlayed == 1 && parts.Navigation.CanNavigate);
        Assert.Equal(ExpeditionFightPhase.FightStatus.PlayerLost, parts.Fight.LastOutcome);
        Assert.Equal(startLives - 1, player.Lives);
        Assert.Equal(startLives - 1, parts.Lives.ActiveHearts);
        Assert.Equal(stage.EnemyCount, parts.Stage.EnemiesLeft);
        BoardPosition besideFoe = player.Position;
        Assert.True(parts.Stage.IsEnemy(player, MapDriver.NextDirection(parts.Stage)!.Value), "the fight starts from the tile next to the foe");

        // The rest: greedy fights, a reward taken through the reward screen after each win, until the last leader falls.
        var taken = new List<LootData>();
        parts.LootUi.lootInfoHud!.onSelectLoot += taken.Add;
        MapDriver.PlayUntil(rig, parts, () => parts.Controller.StageWon || parts.Controller.IsOver);
        Assert.True(parts.Controller.StageWon, "the scripted player cleared the stage");
        Assert.Equal(0, parts.Stage.EnemiesLeft);
        Assert.True(parts.EndUi.IsVictoryShown);
        Assert.Equal(stage.EnemyCount, taken.Count);
        Assert.NotEqual(besideFoe, player.Position);
        // The rewards changed the leader as they say, for the later fights.
        Assert.Equal(stage.player.health + taken.OfType<LootData_Armure>().Sum(l => l.healthBuff), player.Health);
        Assert.Equal(stage.player.battalion.units.Count + taken.OfType<LootData_Renfort>().Count(), player.Battalion.units.Count);
        int livesLost = parts.Fight.FightsPlayed - stage.EnemyCount;
        Assert.True(livesLost >= 1);
        Assert.True(player.Lives >= 1 && player.Lives <= ExpeditionLeaderData.MaxLives);

        // The profile on disk holds the stage as won; the map stays walkable.
        PlayerData saved = new SaveFileStore(savePath).Load();
        Assert.True(saved.expeditionPlayerData.IsStageWon(stage.id));
        Assert.False(saved.expeditionPlayerData.IsStageWon(rig.Catalog.Stages[1].id));
        parts.EndUi.HideVictoryBanner();
        Assert.False(parts.Controller.IsOver);
        Assert.True(parts.Navigation.CanNavigate);
    }

    [Fact]
    public void Losing_with_the_last_life_ends_the_expedition_with_the_defeat_banner()
    {
        using var rig = new ExpeditionRig(seed: 3);
        ExpeditionStageData stage = rig.Catalog.Stages[0];
        rig.Policies.Enqueue(SoloAutoPlayer.Policy.Passive);
        rig.Policies.Enqueue(SoloAutoPlayer.Policy.Passive);
        ExpeditionGameScene.Parts parts = rig.Start(WithLives(stage, 2));
        MapDriver.PlayUntil(rig, parts, () => parts.Controller.IsOver);
        Assert.Equal(2, parts.Fight.FightsPlayed);
        Assert.Equal(0, parts.Stage.Player!.Lives);
        Assert.Equal(0, parts.Lives.ActiveHearts);
        Assert.True(parts.EndUi.IsDefeatShown);
        Assert.False(parts.Controller.StageWon);
    }

    private static ExpeditionStageData WithLives(ExpeditionStageData stage, int lives)
    {
        var copy = new ExpeditionStageData { id = stage.id, name = stage.name, nameString = stage.nameString, order = stage.order, tiles = stage.tiles, playerStartPosition = stage.playerStartPosition, player = stage.player.Clone() };
        copy.player.lives = lives;
        return copy;
    }

    /// <summary>
    /// Every shipped stage, from its starting values, is cleared by the greedy scripted player in some run, and
    /// is no walkover: some fight is lost along the way. Re-run this after retuning units or leaders.
    /// </summary>
    [Fact]
    public void Every_shipped_stage_is_winnable_and_not_trivial()
    {
        ExpeditionCatalog catalog;
        using (var probe = new ExpeditionRig(seed: 0)) catalog = probe.Catalog;
        Assert.True(catalog.Stages.Count >= 3);
        var report = new List<string>();
        foreach (ExpeditionStageData stage in catalog.Stages)
        {
            int wins = 0, fightsLost = 0, fights = 0;
            for (int seed = 1; seed <= 10 && (wins == 0 || fightsLost == 0); seed++)
            {
                using var rig = new ExpeditionRig(seed * 7919 + stage.order);
                ExpeditionGameScene.Parts parts = rig.Start(stage);
                parts.Controller.profile = () => null;
                MapDriver.PlayUntil(rig, parts, () => parts.Controller.StageWon || parts.Controller.IsOver);
                if (parts.Controller.StageWon) wins++;
                fights += parts.Fight.FightsPlayed;
                fightsLost += parts.Fight.FightsPlayed - (stage.EnemyCount - parts.Stage.EnemiesLeft);
            }
            report.Add($"{stage.name}: {wins} cleared, {fightsLost} of {fights} fights lost");
            Assert.True(wins > 0, "no run cleared " + string.Join("; ", report));
            Assert.True(fightsLost > 0, "no fight was lost: " + string.Join("; ", report));
        }
    }
}
