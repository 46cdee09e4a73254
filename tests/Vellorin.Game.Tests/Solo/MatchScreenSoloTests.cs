/*
 * Plays one whole solo match on the animated screen, with a scripted player in place of a person.
 * The match setup and the auto-play switch are static and are set before the scene loads, and the
 * finally block resets them. The test then steps frames until the controller reports the end, and
 * checks that the player acted, that a hero died and that the closing banner shows.
 */
using Vellorin.Game.Modes;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Frontend;
using Vellorin.Game.Modes.Solo;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Solo;

[Collection(SoloTestsCollection.Name)]
public class MatchScreenSoloTests
{
    [Fact]
    [Trait("Category", "Slow")]
    public void The_scripted_player_plays_a_whole_match_on_the_animated_match_screen()
    {
        using var rig = new SoloRig(seed: 11);
        MatchSetup.Current = new StaticData { allyHero = rig.Hero(0), enemyHero = rig.Hero(2), allyUsername = "Tester" };
        SoloPlayScene.AutoPlay = true;
        try
        {
            rig.Host.Scenes.Register(SceneNames.SoloPlay, scene => SoloPlayScene.Build(scene, rig.Catalog.Board));
            rig.Host.Scenes.Load(SceneNames.SoloPlay);
            rig.Step();
            var controller = SceneObject.FindWithTag("GameController")!.GetComponent<SoloGameController>()!;
            // The match has 60,000 frames to finish, so one that stalls fails instead of running
            // on.
            rig.RunUntil(() => controller.IsOver, 60_000);
            var player = SceneObject.Find("Auto Player")!.GetComponent<SoloAutoPlayer>()!;
            Assert.True(player.Recruits > 0);
            Assert.True(controller.board!.HasDeadHero());
            // Past the first awakening the player's pick went through the screen's power view.
            if (controller.turnId >= rig.Catalog.Board.firstHeroAwakeningTurn)
            {
                Assert.True(player.PowerPicks > 0);
                Assert.NotEmpty(controller.board.BoardState.GetHero(Factions.Ally).HeroPowers);
            }
            var overlay = SceneObject.Find("Match Overlay")!.GetComponent<MatchScreen>()!;
            // The banner is read a few frames after the end, because the overlay needs frames to
            // show it.
            rig.Step(5);
            Assert.True(overlay.IsBannerShown);
        }
        finally
        {
            SoloPlayScene.AutoPlay = false;
            rig.Host.Time.TimeScale = 1f;
            MatchSetup.Current = new StaticData();
        }
    }
}
