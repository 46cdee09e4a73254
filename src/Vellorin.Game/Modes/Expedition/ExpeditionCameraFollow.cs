/*
 * Eases the camera towards the target's position plus an offset, jumping there on the first update
 * that has a target.
 */
using System.Numerics;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Modes.Expedition;

/// <summary>Keeps the camera behind and above the player's leader, catching up smoothly as it walks.</summary>
public sealed class ExpeditionCameraFollow : Component
{
    public Func<Transform?>? target;
    public Vector3 offset = new(0f, 6.2f, -5.4f);
    public float catchUpPerSecond = 4f;

    private bool placed;

    protected override void LateUpdate()
    {
        if (target?.Invoke() is not { } t) return;
        Vector3 goal = t.Position + offset;
        float k = placed ? Math.Clamp(catchUpPerSecond * Time.DeltaTime, 0f, 1f) : 1f;
        placed = true;
        Transform.Position = Vector3.Lerp(Transform.Position, goal, k);
        // Aims from the camera's own smoothed position rather than the target's, so the viewing
        // angle stays constant while it lags.
        Transform.LookAt(Transform.Position - offset + new Vector3(0, 0.4f, 0));
    }
}
