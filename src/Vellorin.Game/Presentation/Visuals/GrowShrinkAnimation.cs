/*
 * Swells an object's scale and brings it back, one step per frame. Play sets a target size and the
 * growing flag; Update then multiplies the scale up until X reaches the target, and down until X
 * is back at rest, where the saved scale is restored to remove any overshoot. The resting scale is
 * captured once, by the first Play or Stop, and later swells are measured from it.
 */
using System.Numerics;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Presentation.Visuals;

/// <summary>A short swell of its object (a number that changed, a figure being dragged), once or repeated.</summary>
public sealed class GrowShrinkAnimation : Component
{
    public float growShrinkFactor = 0.1f;
    public float speed = 1f;
    /// <summary>
    /// Seconds from the start of one swell to the next; zero or less plays it once.
    /// </summary>
    public float interval;
    public bool atStart;

    private bool growing;
    private bool shrinking;
    private bool started;
    private bool hasRestingScale;
    private Vector3 restingScale;
    private float targetScale;
    private float lastRepeat;

    public bool IsPlaying => growing || shrinking;

    protected override void Start()
    {
        if (atStart) Play();
    }

    public void Play()
    {
        TakeRestingScale();
        // A resting X of 2 and a factor of 0.1 give 2.2, even when Play interrupts a running
        // swell.
        targetScale = restingScale.X * (1f + growShrinkFactor);
        growing = true;
        shrinking = false;
        started = true;
        lastRepeat = Time.TimeSinceStart;
    }

    public void Stop()
    {
        TakeRestingScale();
        growing = shrinking = started = false;
        Transform.LocalScale = restingScale;
    }

    protected override void OnDisable() => Stop();

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (growing)
        {
            Transform.LocalScale *= 1f + dt * speed;
            if (Transform.LocalScale.X >= targetScale) { growing = false; shrinking = true; }
        }
        else if (shrinking)
        {
            Transform.LocalScale *= 1f - dt * speed;
            if (Transform.LocalScale.X <= restingScale.X) { shrinking = false; Transform.LocalScale = restingScale; }
        }
        else if (started && interval > 0f && Time.TimeSinceStart - lastRepeat >= interval)
        {
            Play();
        }
    }

    private void TakeRestingScale()
    {
        if (hasRestingScale) return;
        restingScale = Transform.LocalScale;
        hasRestingScale = true;
    }
}
