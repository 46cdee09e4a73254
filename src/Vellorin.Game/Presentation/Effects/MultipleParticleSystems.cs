/*
 * Starts a group of particle systems at the board's animation speed and returns the object to the
 * pool once none of them is alive. PlayAllParticles sets isPlaying, and Update checks the systems
 * only while it is set.
 */
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Presentation.Effects;

/// <summary>A group of particle systems played together (the cloud of a duel); gives itself back when all are done.</summary>
public sealed class MultipleParticleSystems : Component
{
    public readonly List<ParticleSystemComponent> childrenParticleSystems = [];
    public AnimationSpeedFactors? speedFactors;
    public bool isPlaying;
    private ActionAnims? anims;

    protected override void Awake()
    {
        // A list filled beforehand is kept; the children are searched only when it is empty.
        if (childrenParticleSystems.Count == 0) SceneObject.GetComponentsInChildren(childrenParticleSystems, includeInactive: true);
    }

    public MultipleParticleSystems PlayAllParticles()
    {
        // The lookup is repeated until it finds something, while the factor is read anew on each
        // play.
        anims ??= PresentationSpeed.FindAnims();
        float factor = PresentationSpeed.Factor(anims);
        foreach (var ps in childrenParticleSystems)
        {
            ps.SimulationSpeed = factor;
            ps.Play();
        }
        isPlaying = true;
        return this;
    }

    public bool IsAnimationFinished()
    {
        foreach (var ps in childrenParticleSystems) if (ps.IsAlive) return false;
        return true;
    }

    protected override void Update()
    {
        if (!isPlaying || !IsAnimationFinished()) return;
        // Cleared before the return, so one run gives the object back once.
        isPlaying = false;
        ObjectPooler.ReturnToPool(SceneObject);
    }
}
