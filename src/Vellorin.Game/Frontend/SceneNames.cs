/*
 * Holds the scene names that SceneNavigation and SceneLoader pass to the scene system. They are
 * matched as text: SceneLoader logs an error and stays where it is when a name is not registered,
 * so a value here must change together with its registration.
 */
namespace Vellorin.Game.Frontend;

/// <summary>The names of every scene the navigation can reach.</summary>
public static class SceneNames
{
    /// <summary>
    /// SceneLoader passes through this scene on the way to each target.
    /// </summary>
    public const string LoadingScene = "LoadingScene";
    public const string HomeScreen = "HomeScreen";
    public const string Matchmaking = "Matchmaking";
    public const string CreateGame = "CreateGame";
    public const string JoinGame = "JoinGame";
    public const string GameScreenPvP = "GameScreenPvP";
    /// <summary>
    /// The text has an underscore that the constant's name lacks, so use the constant rather than
    /// retyping it.
    /// </summary>
    public const string MatchmakingSolo = "Matchmaking_Solo";
    public const string SoloPlay = "SoloPlay";
    public const string Tutorial = "Tutorial";
    public const string PuzzleLevelSelection = "PuzzleLevelSelection";
    public const string PuzzleGame = "PuzzleGame";
    public const string ExpeditionGame = "ExpeditionGame";
    public const string ExpeditionFight = "ExpeditionFight";
    /// <summary>The stage editor (debug builds).</summary>
    public const string StageEditor = "StageEditor";
    public const string ShopScreen = "ShopScreen";
    public const string Stats = "Stats";
    public const string Settings = "Settings";
    public const string UnitsDetails = "UnitsDetails";
}
