using System.Collections;
using Vellorin.Engine.Animation;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Presentation;

/// <summary>Routines over a figure animator.</summary>
public static class AnimUtil
{
    /// <summary>Longest wait for a state change; a figure that never reacts must not hold the show up.</summary>
    public const float MaxStateWaitSeconds = 2f;

    public static IEnumerator WaitForAnimStart(Animator animator, string clipName)
    {
        float waited = 0f;
        while (animator.CurrentStateName != clipName && waited < MaxStateWaitSeconds)
        {
            yield return null;
            waited += animator.Time.DeltaTime;
        }
    }

    public static IEnumerator WaitUntilNotAnim(Animator animator, string clipName)
    {
        float waited = 0f;
        while (animator.CurrentStateName == clipName && waited < MaxStateWaitSeconds * 4)
        {
            yield return null;
            waited += animator.Time.DeltaTime;
        }
    }

    /// <summary>Fires the trigger, waits for the state it leads to, then waits that state's length × <paramref name="normalizedWaitTime"/>.</summary>
    public static IEnumerator PlayAndWait(Animator animator, int trigger, float normalizedWaitTime)
    {
        int entered = 0;
        void OnEntered(Animator a, AnimatorState s) => entered++;
        animator.StateEntered += OnEntered;
        animator.SetTrigger(trigger);
        float waited = 0f;
        while (entered == 0 && waited < MaxStateWaitSeconds)
        {
            yield return null;
            waited += animator.Time.DeltaTime;
        }
        animator.StateEntered -= OnEntered;
        float duration = GetCurrentStateDuration(animator) * normalizedWaitTime;
        if (duration > 0f) yield return Wait.Seconds(duration);
    }

    public static float GetCurrentStateDuration(Animator animator)
    {
        var state = animator.CurrentState;
        if (state is null) return 0f;
        float speed = state.Speed * animator.Speed;
        return speed <= 0f ? 0f : state.Length / speed;
    }
}
