using Vellorin.Engine.Runtime;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Presentation.Effects;

/// <summary>The animation speed factor of the board of the scene (1 in scenes without a board).</summary>
internal static class PresentationSpeed
{
    public static ActionAnims? FindAnims() => SceneObject.Find("Board")?.GetComponent<ActionAnims>();

    public static float Factor(ActionAnims? anims) => anims?.SpeedFactor ?? 1f;
}
