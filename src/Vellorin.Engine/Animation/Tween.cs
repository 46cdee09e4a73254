using System.Collections;
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Engine.Animation;

/// <summary>
/// Routines that move a value over time: yield them from a routine, or start them with StartRoutine.
/// They read the host's frame clock; <paramref name="unscaled"/> ignores the time scale (menus while paused).
/// </summary>
public static class Tween
{
    /// <summary>Calls <paramref name="apply"/> with the eased progress each frame, ending with exactly 1.</summary>
    public static IEnumerator Run(Time time, float duration, Action<float> apply, Ease ease = Ease.Linear, bool unscaled = false)
    {
        if (duration <= 0f)
        {
            apply(Easing.Evaluate(ease, 1f));
            yield break;
        }
        double start = unscaled ? time.RealtimeSinceStartAsDouble : time.TimeSinceStartAsDouble;
        apply(Easing.Evaluate(ease, 0f));
        while (true)
        {
            yield return null;
            double now = unscaled ? time.RealtimeSinceStartAsDouble : time.TimeSinceStartAsDouble;
            float t = (float)Math.Min(1.0, (now - start) / duration);
            apply(Easing.Evaluate(ease, t));
            if (t >= 1f) yield break;
        }
    }

    public static IEnumerator MoveLocal(Time time, Transform target, Vector3 to, float duration, Ease ease = Ease.OutQuad)
    {
        var from = target.LocalPosition;
        return Run(time, duration, t => target.LocalPosition = Vector3.Lerp(from, to, t), ease);
    }

    public static IEnumerator Scale(Time time, Transform target, Vector3 to, float duration, Ease ease = Ease.OutBack)
    {
        var from = target.LocalScale;
        return Run(time, duration, t => target.LocalScale = Vector3.Lerp(from, to, t), ease);
    }

    public static IEnumerator Fade(Time time, CanvasGroup group, float to, float duration, bool unscaled = true)
    {
        var from = group.Alpha;
        return Run(time, duration, t => group.Alpha = from + (to - from) * t, Ease.Linear, unscaled);
    }
}
