/*
 * Lifts an image at a steady speed for a fixed time, with an optional particle effect running
 * beside it. Play sets the starting positions again on each call, so a second run does not begin
 * where the last one ended. The object is left in place when the routine ends.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Presentation.Effects;

/// <summary>Boots rising off a unit that just learned to walk (the uprooting power).</summary>
public sealed class GrantMovementVisuals : Component
{
    public Transform? ImageContainer;
    public Vector2 basePositionXY = new(0f, 0.6f);
    public float animationSpeed = 0.6f;
    public float animationDuration = 0.9f;
    public float offsetByFaction = 0.1f;
    public PlayParticleEffects? particle;

    protected override bool WantsUpdate => false;

    public IEnumerator Play(Factions f)
    {
        if (ImageContainer is not null)
            ImageContainer.LocalPosition = new Vector3(basePositionXY.X, basePositionXY.Y, f == Factions.Ally ? -offsetByFaction : offsetByFaction);
        Transform.LocalPosition = Vector3.Zero;
        if (particle is not null) StartRoutine(particle.Play());
        float start = Time.TimeSinceStart;
        while (Time.TimeSinceStart - start < animationDuration)
        {
            // Scaling by the frame time keeps the climb independent of the frame rate: by default
            // about 0.6 * 0.9 = 0.54 units in all.
            if (ImageContainer is not null) ImageContainer.LocalPosition += new Vector3(0, animationSpeed * Time.DeltaTime, 0);
            yield return null;
        }
    }
}
