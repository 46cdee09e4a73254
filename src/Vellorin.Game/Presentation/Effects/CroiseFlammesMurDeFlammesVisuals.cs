/*
 * Turns its object towards a target unit and starts its particle systems, which Awake collects
 * from the children, inactive ones included, unless the list was already filled.
 */
using System.Numerics;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Presentation.Effects;

/// <summary>A jet of flame from a hero's tile at the attacker that reached it.</summary>
public sealed class CroiseFlammesMurDeFlammesVisuals : Component
{
    public readonly List<ParticleSystemComponent> particles = [];

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        if (particles.Count == 0) SceneObject.GetComponentsInChildren(particles, includeInactive: true);
    }

    public void Play(UnitVisual targetUnit)
    {
        // The target's offset on its tile is added so the jet points at the figure itself.
        Transform.LookAt(targetUnit.Transform.Position + targetUnit.localUnitPositionOnTile);
        foreach (var p in particles) p.Play();
    }
}
