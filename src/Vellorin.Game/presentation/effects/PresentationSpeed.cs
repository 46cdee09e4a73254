using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Presentation;

/// <summary>The animation speed factor of the board of the scene (1 in scenes without a board).</summary>
internal static class PresentationSpeed
{
    public static ActionAnims? FindAnims() => SceneObject.Find("Board")?.GetComponent<ActionAnims>();

    public static float Factor(ActionAnims? anims) => anims?.SpeedFactor ?? 1f;
}
