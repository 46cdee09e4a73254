/*
 * Moves its object from where it stands to the absorbing unit, one eased step per frame, while a
 * caller runs the Play routine.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine.Animation;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Presentation.Effects;

/// <summary>The flight of an absorbed unit into the unit that absorbs it.</summary>
public sealed class AbsorbedUnitFusionVisuals : Component
{
    public float animationDuration = 0.45f;
    public Ease moveCurve = Ease.InBack;

    protected override bool WantsUpdate => false;

    public IEnumerator Play(Vector3 mainUnitPosition)
    {
        var from = Transform.Position;
        float start = Time.TimeSinceStart;
        while (Time.TimeSinceStart - start < animationDuration)
        {
            float t = (Time.TimeSinceStart - start) / animationDuration;
            Transform.Position = Vector3.Lerp(from, mainUnitPosition, Easing.Evaluate(moveCurve, t));
            yield return null;
        }
        // The loop ends without drawing t = 1, so this puts the object at the end of the curve. A
        // duration of 0 skips the loop and lands here directly.
        Transform.Position = Vector3.Lerp(from, mainUnitPosition, Easing.Evaluate(moveCurve, 1f));
    }
}
