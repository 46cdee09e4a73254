using System.Collections;
using System.Numerics;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Client;

/// <summary>A fusion arrow: it stands on the origin tile, turns to the target and keeps sliding towards it.</summary>
public sealed class FusionHintVisual : Component
{
    public const float Lift = 0.45f;
    public const float CycleSeconds = 0.9f;

    private RoutineHandle? pointAt;

    public Vector3 Origin { get; private set; }
    public Vector3 Target { get; private set; }

    public void PointAt(Vector3 origin, Vector3 target)
    {
        Origin = origin + new Vector3(0, Lift, 0);
        Target = target + new Vector3(0, Lift, 0);
        Transform.Position = Origin;
        Transform.LookAt(Target);
        if (pointAt is not null) StopRoutine(pointAt);
        pointAt = SceneObject.ActiveInHierarchy ? StartRoutine(PointAtAnim()) : null;
    }

    public void StopPointing()
    {
        if (pointAt is not null) StopRoutine(pointAt);
        pointAt = null;
    }

    private IEnumerator PointAtAnim()
    {
        float t = 0;
        while (true)
        {
            t = (t + Time.DeltaTime / CycleSeconds) % 1f;
            // Out along 60 % of the way, then back to the origin tile.
            Transform.Position = Vector3.Lerp(Origin, Target, 0.6f * MathF.Sin(t * MathF.PI));
            yield return Wait.NextFrame;
        }
    }
}
