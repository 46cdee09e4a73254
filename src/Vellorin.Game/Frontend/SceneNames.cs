namespace Vellorin.Game.Frontend;

/// <summary>The scene names of the front end and the solo match.</summary>
public static class SceneNames
{
    public const string LoadingScene = "LoadingScene";
    public const string HomeScreen = "HomeScreen";
    public const string MatchmakingSolo = "Matchmaking_Solo";
    public const string SoloPlay = "SoloPlay";
    public const string Stats = "Stats";
    public const string Matchmaking = "Matchmaking";
    public const string CreateGame = "CreateGame";
    public const string JoinGame = "JoinGame";
    public const string GameScreenPvP = "GameScreenPvP";
}
