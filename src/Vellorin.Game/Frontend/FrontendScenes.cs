/*
 * Ties each front-end and match scene name to the method that builds it. Register calls no builder
 * itself; it hands the scene manager method groups, or lambdas where a builder also needs the
 * board. The puzzle scenes are added by their own class, using the same manager and board.
 */
using Vellorin.Engine.Runtime;
using Vellorin.Game.Modes.Solo;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Frontend;

/// <summary>Registers the front-end scenes and the solo match scene. The home screen shows an entry for each mode registered.</summary>
public static class FrontendScenes
{
    public static void Register(SceneManager scenes, BoardSettings board)
    {
        scenes.Register(SceneNames.LoadingScene, LoadingScreen.Build);
        scenes.Register(SceneNames.HomeScreen, HomeScreen.Build);
        scenes.Register(SceneNames.MatchmakingSolo, SoloMatchmaking.Build);
        // The lambda captures the board passed to Register, so this scene and the others given a
        // board share one BoardSettings object.
        scenes.Register(SceneNames.SoloPlay, scene => SoloPlayScene.Build(scene, board));
        scenes.Register(SceneNames.Stats, PlayerDataDisplay.Build);
        scenes.Register(SceneNames.Matchmaking, Matchmaking.MatchmakingScreens.BuildQuickGame);
        scenes.Register(SceneNames.CreateGame, Matchmaking.MatchmakingScreens.BuildCreateGame);
        scenes.Register(SceneNames.JoinGame, Matchmaking.MatchmakingScreens.BuildJoinGame);
        scenes.Register(SceneNames.GameScreenPvP, scene => Modes.Online.OnlinePlayScene.Build(scene, board));
        scenes.Register(SceneNames.ExpeditionGame, Modes.Expedition.ExpeditionGameScene.Build);
        scenes.Register(SceneNames.ExpeditionFight, scene => Modes.Expedition.Fight.ExpeditionFightScene.Build(scene, board));
        scenes.Register(SceneNames.Settings, Settings.SettingsScreen.Build);
        // Registering the scene does not put it on the home screen; this separate entry does.
        HomeMenu.Add(new HomeEntry("Settings Button", SceneNames.Settings, HomeColumn.More, 50, "Settings", n => n.Settings()));
        scenes.Register(SceneNames.Tutorial, scene => Modes.Tutorial.TutorialScene.Build(scene, board));
        scenes.Register(SceneNames.ShopScreen, ShopManager.Build);
        scenes.Register(SceneNames.UnitsDetails, UnitsDetailsScreen.Build);
        Modes.Puzzle.PuzzleScenes.Register(scenes, board);
        scenes.Register(Presentation.Replay.ReplaysScreen.SceneName, Presentation.Replay.ReplaysScreen.Build);
    }
}
