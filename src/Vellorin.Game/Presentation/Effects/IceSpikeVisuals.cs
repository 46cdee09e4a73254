/*
 * Drops its object in a straight line onto a position, then shakes the camera, leaves a pooled
 * explosion at the point of impact and returns itself to the pool. All of this is one routine, and
 * the return comes last because the explosion takes its position from the spike.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Presentation.Effects;

/// <summary>An ice spike that falls from the sky onto a tile and shatters.</summary>
public sealed class IceSpikeVisuals : Component
{
    public float startYPosition = 4f;
    public float endYPosition = 0.25f;
    public float fallFromSkyDuration = 0.3f;
    public CameraShakePreset? shakePreset = CameraShakePreset.Small;
    public Template? explosionTemplate;

    protected override bool WantsUpdate => false;

    public IEnumerator Play(Vector3 position)
    {
        // Only x and z of the given position are used; the heights come from the fields.
        Transform.Position = new Vector3(position.X, startYPosition, position.Z);
        float start = Time.TimeSinceStart;
        while (Time.TimeSinceStart - start <= fallFromSkyDuration)
        {
            // Progress follows elapsed time: by default, 0.15 seconds in gives t = 0.5 and a
            // height of 4 - 3.75 * 0.5 = 2.125.
            float t = (Time.TimeSinceStart - start) / fallFromSkyDuration;
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, startYPosition + (endYPosition - startYPosition) * t, p.Z);
            yield return null;
        }
        if (shakePreset is not null) CameraShake.ShakeAll(shakePreset);
        if (explosionTemplate is not null)
        {
            var explosion = ObjectPooler.GetOrCreatePooledObject(explosionTemplate);
            explosion.Transform.Position = Transform.Position;
            explosion.GetComponent<PlayParticleEffects>()?.PlayThenReturnToPooler();
        }
        ObjectPooler.ReturnToPool(SceneObject);
    }
}
