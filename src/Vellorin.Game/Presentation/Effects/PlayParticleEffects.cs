/*
 * Gathers the particle systems under its object once and plays them together. Play leaves the
 * object to the caller after the wait, while PlayThenReturnToPooler runs the same routine and then
 * gives the object back.
 */
using System.Collections;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Presentation.Effects;

/// <summary>Plays every particle system under its object for <see cref="duration"/> seconds (explosions, sparkles).</summary>
public sealed class PlayParticleEffects : Component
{
    public float duration = 0.8f;
    public readonly List<ParticleSystemComponent> particles = [];

    protected override bool WantsUpdate => false;

    protected override void Awake() => SceneObject.GetComponentsInChildren(particles, includeInactive: true);

    public IEnumerator Play()
    {
        foreach (var p in particles) p.Play();
        // The wait goes by time alone, so a system that runs longer than duration is still going
        // when Play ends.
        yield return Wait.Seconds(duration);
    }

    public void PlayThenReturnToPooler() => StartRoutine(PlayAndReturn());

    private IEnumerator PlayAndReturn()
    {
        yield return Play();
        ObjectPooler.ReturnToPool(SceneObject);
    }
}
