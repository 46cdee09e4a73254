/*
 * Moves its scene object by setting the local position once per frame, with an optional sound,
 * camera shake and animator trigger at the start. Play runs PlayOnce for this step, then hands
 * over to the next phase or repeats. The component takes no updates, so it moves nothing until a
 * caller runs the routine from Play.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine.Animation;
using Vellorin.Engine.Audio;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Presentation;

/// <summary>One movement step of its object from a start point to an end point along a curve; steps chain.</summary>
public sealed class AnimationPhase : Component
{
    public new string Name = "";
    public Ease curve = Ease.InOutQuad;
    public float duration = 0.25f;
    public bool loop;
    public float cropBeginning;
    public float cropEnd;
    public AudioSource? Sound;
    public CameraShakePreset? ShakePreset;
    public AnimationPhase? NextAnimationPhase;
    public Animator? Animator;
    public int AnimatorParamTrigger;
    public string AnimatorClipName = "";
    public Vector3 StartPosition;
    public Vector3 EndPosition;

    public float AnimProgress { get; private set; }

    protected override bool WantsUpdate => false;

    /// <summary>
    /// Here the crop is a fraction of the path: from x = 0 to x = 4, cropBeginning 0.25 starts at
    /// 1, and cropEnd 0.25 below stops at 3.
    /// </summary>
    public Vector3 CroppedStart => cropBeginning == 0f ? StartPosition : StartPosition + (EndPosition - StartPosition) * cropBeginning;

    public Vector3 CroppedEnd => cropEnd == 0f ? EndPosition : EndPosition - (EndPosition - StartPosition) * cropEnd;

    private bool DrivesAnimator => Animator is not null && AnimatorParamTrigger != 0 && AnimatorClipName.Length > 0;

    public IEnumerator Play()
    {
        var step = this;
        while (step is not null)
        {
            yield return step.PlayOnce();
            // A next phase takes over for good, so loop counts only on the last step of a chain.
            // It is read again after each pass, so clearing it lets the current pass finish.
            if (step.NextAnimationPhase is { } next) { yield return next.Play(); yield break; }
            if (!step.loop) yield break;
        }
    }

    private IEnumerator PlayOnce()
    {
        float start = Time.TimeSinceStart;
        AnimProgress = 0f;
        Transform.LocalPosition = CroppedStart;
        if (Sound is { IsActiveAndEnabled: true }) Sound.Play();
        if (ShakePreset is not null) CameraShake.ShakeAll(ShakePreset);
        if (DrivesAnimator)
        {
            Animator!.SetTrigger(AnimatorParamTrigger);
            // Waits for the state this step drives (the attack clip, or the spell clip of spell attackers).
            yield return AnimUtil.WaitForAnimStart(Animator, AnimatorClipName);
        }
        while (Time.TimeSinceStart - start < duration - cropEnd)
        {
            AnimProgress = (Time.TimeSinceStart - start - cropBeginning) / duration;
            Transform.LocalPosition = Vector3.Lerp(CroppedStart, CroppedEnd, Easing.Evaluate(curve, AnimProgress));
            yield return null;
        }
        // Holds the step while the clip is still the current state, for at most 8 seconds (four
        // times MaxStateWaitSeconds).
        if (DrivesAnimator) yield return AnimUtil.WaitUntilNotAnim(Animator!, AnimatorClipName);
        // The loop's last frame usually falls before the end time, so the exact end point is set
        // here.
        Transform.LocalPosition = CroppedEnd;
    }
}
