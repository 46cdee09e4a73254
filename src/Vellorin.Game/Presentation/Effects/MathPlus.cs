using System.Numerics;

namespace Vellorin.Game.Presentation.Effects;

/// <summary>Interpolations of the presentation's effects.</summary>
public static class MathPlus
{
    /// <summary>
    /// The straight interpolation from start to end (progress clamped to 0..1) lifted along <paramref name="axes"/>
    /// by a parabola that is 0 at 0 and 1 and <paramref name="maxHeight"/> at 0.5 (unclamped, so below the line past 1).
    /// </summary>
    public static Vector3 QuadraticLerp(Vector3 start, Vector3 end, float maxHeight, float progress, Vector3 axes)
    {
        var line = Vector3.Lerp(start, end, Math.Clamp(progress, 0f, 1f));
        return line + axes * (4f * maxHeight * progress - 4f * maxHeight * progress * progress);
    }
}
