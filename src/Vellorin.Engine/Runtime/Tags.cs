namespace Vellorin.Engine.Runtime;

/// <summary>The tags scene components look each other up by.</summary>
public static class Tags
{
    public const string Board = "Board";
    public const string UI = "UI";
    public const string Player = "Player";
    public const string GameController = "GameController";
    public const string Unit = "Unit";
    public const string Sun = "Sun";
    public const string MainCamera = "MainCamera";
}
