/*
 * Flies a rock along an arc, then shakes the cameras and plays an explosion at the landing point.
 * Play owns the flight and gives the rock back to the pool; Impact is a separate routine that owns
 * the explosion object and returns that one when its particles are done.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Presentation.Effects;

/// <summary>A rock thrown in an arc that explodes where it lands.</summary>
public sealed class BombThrowVisuals : Component
{
    public float animationDuration = 0.6f;
    public float maxThrowHeight = 1.6f;
    public CameraShakePreset? shakePreset = CameraShakePreset.Small;
    public Template? explosionTemplate;

    public Vector3 ExplosionPoint { get; private set; }

    protected override bool WantsUpdate => false;

    public IEnumerator Play(Vector3 startPosition, Vector3 endPosition)
    {
        Transform.Position = startPosition;
        Transform.LocalEulerAngles = new Vector3(RandomSource.Range(0, 360), RandomSource.Range(0, 360), RandomSource.Range(0, 360));
        float start = Time.TimeSinceStart;
        while (Time.TimeSinceStart - start < animationDuration)
        {
            Transform.Position = MathPlus.QuadraticLerp(startPosition, endPosition, maxThrowHeight, (Time.TimeSinceStart - start) / animationDuration, Vector3.UnitY);
            yield return null;
        }
        // The blast sits above the landing point: a landing at y = 0 explodes at y = 0.75.
        ExplosionPoint = endPosition + new Vector3(0, 0.75f, 0);
        var pooler = ObjectPooler.sceneInstance;
        // Started on the pooler because this object goes back to the pool on the next line, while
        // the explosion still has to play.
        pooler.StartRoutine(Impact(ExplosionPoint, explosionTemplate, shakePreset));
        ObjectPooler.ReturnToPool(SceneObject);
    }

    /// <summary>
    /// Static and given all its inputs, so it reads nothing from a rock that may already be in use
    /// again.
    /// </summary>
    private static IEnumerator Impact(Vector3 point, Template? template, CameraShakePreset? shake)
    {
        if (shake is not null) CameraShake.ShakeAll(shake);
        if (template is null) yield break;
        var explosion = ObjectPooler.GetOrCreatePooledObject(template);
        explosion.Transform.Position = point;
        var effects = explosion.GetComponent<PlayParticleEffects>();
        if (effects is not null) yield return effects.Play();
        ObjectPooler.ReturnToPool(explosion);
    }
}
