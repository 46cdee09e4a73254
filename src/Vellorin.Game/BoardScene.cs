using Vellorin.Engine.Runtime;
using Vellorin.Game.Presentation;

namespace Vellorin.Game;

/// <summary>The "Board" scene: the default board of the loaded data with the heroes, drawn by the match presentation.</summary>
internal static class BoardScene
{
    public const string Name = BoardViewScene.Name;

    public static void Register(SceneManager scenes, int columns, int rows) => BoardViewScene.Register(scenes, columns, rows);
}
