/*
 * Shows a flame on one of four diagonals, picked from the caster's faction and the side of the
 * first target, and sized by the caster's level. Play is a routine that ends once the main
 * duration is over, while End, started beside it, waits a little longer, stops the fire and
 * returns the object to the pool. ChosenFire and ChosenDuration keep the last choice readable from
 * outside.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Presentation.Effects;

/// <summary>The diagonal fire of the flame skill, towards the side of its first target.</summary>
public sealed class FireAnim : Component
{
    public float animationDurationWhenRangeOfOneTile = 0.5f;
    public float animationDurationWhenFullRange = 0.9f;
    public float scaleForRangeOfOneTile = 1f;
    public float scaleForFullRange = 2.2f;
    public float animEndDuration = 0.4f;
    public ParticleSystemComponent? upFire;
    public ParticleSystemComponent? upLeftFire;
    public ParticleSystemComponent? upRightFire;
    public ParticleSystemComponent? downLeftFire;
    public ParticleSystemComponent? downRightFire;

    public ParticleSystemComponent? ChosenFire { get; private set; }
    public float ChosenDuration { get; private set; }

    protected override bool WantsUpdate => false;

    public ParticleSystemComponent? ChooseFire(CroiseFlammesSkillAction action)
    {
        if (action.targetPositions.Count == 0) throw new ArgumentException("The flame skill action holds no target position.", nameof(action));
        // Only a strictly smaller x counts as left: with the caster at x 2, a target at x 1 is
        // left, and one at x 2 or 3 is right.
        bool left = action.targetPositions[0].x < action.casterPosition.x;
        return action.casterFaction == Factions.Ally ? (left ? upLeftFire : upRightFire) : (left ? downLeftFire : downRightFire);
    }

    public IEnumerator Play(CroiseFlammesSkillAction action)
    {
        var fire = ChosenFire = ChooseFire(action);
        // Levels below 4 use the one-tile duration and scale, level 4 and up the full-range ones.
        bool oneTile = action.casterLevel < 4;
        float d = ChosenDuration = oneTile ? animationDurationWhenRangeOfOneTile : animationDurationWhenFullRange;
        if (fire is null) yield break;
        fire.Transform.LocalScale = new Vector3(oneTile ? scaleForRangeOfOneTile : scaleForFullRange);
        // The particles outlast Play by animEndDuration: with the defaults, 0.5 + 0.4 = 0.9
        // seconds at one tile and 0.9 + 0.4 = 1.3 at full range.
        fire.Settings.Duration = d + animEndDuration;
        fire.Settings.StartLifetime = (d + animEndDuration, d + animEndDuration);
        fire.Play();
        // Runs on the pooler, apart from the caller's routine, which is free to go on after d
        // seconds.
        ObjectPooler.sceneInstance.StartRoutine(End(fire, SceneObject, animEndDuration + d));
        yield return Wait.Seconds(d);
    }

    private static IEnumerator End(ParticleSystemComponent fire, SceneObject obj, float after)
    {
        yield return Wait.Seconds(after);
        fire.Stop();
        ObjectPooler.ReturnToPool(obj);
    }
}
