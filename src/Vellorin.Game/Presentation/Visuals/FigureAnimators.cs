/*
 * Builds the animation state machines for figures, hero and unit bodies, and auras, with poses
 * written as formulas instead of clips. The four properties build a controller at first use and
 * then hand out the same one; this works because each pose receives the animator it has to move.
 * In the formulas t is progress through the state, from 0 to 1. Triggers enter a state from
 * anywhere, and exit transitions lead back to the resting state.
 */
using System.Numerics;
using Vellorin.Engine.Animation;

namespace Vellorin.Game.Presentation.Visuals;

/// <summary>
/// The state machines of figures. The figure's own animator scales it in and out (summon, death, respawn);
/// the body's animator poses it (strike, spell, guard, hit, bump, walk). Poses move the animator's own object.
/// </summary>
public static class FigureAnimators
{
    private static AnimatorController? figure;
    private static AnimatorController? body;
    private static AnimatorController? hero;
    private static AnimatorController? aura;

    public static AnimatorController Figure => figure ??= BuildFigure();
    public static AnimatorController Body => body ??= BuildBody(isHero: false);
    public static AnimatorController Hero => hero ??= BuildBody(isHero: true);
    public static AnimatorController Aura => aura ??= BuildAura();

    /// <summary>
    /// Each controller gets the full parameter set, including names it has no transition for; the
    /// figure controller, for one, reacts to just three of the triggers.
    /// </summary>
    private static void AddParameters(AnimatorController c)
    {
        foreach (var name in AnimatorParams.TriggerNames) c.AddTrigger(name);
        c.AddBool("IsMoving");
        c.AddBool("SmallerSize");
        c.AddInt("Direction");
    }

    /// <summary>
    /// The null source stands for any state. Going to itself is allowed, so a second hit during
    /// GetHit starts the pose over.
    /// </summary>
    private static AnimatorTransition Any(string to, string trigger) =>
        new(null, to, hasExitTime: false, 0f, [AnimatorCondition.If(trigger)]) { CanTransitionToSelf = true };

    private static AnimatorController BuildFigure()
    {
        var c = new AnimatorController();
        // Writes full scale and the origin, which clears what a summon or respawn pose left
        // behind.
        c.AddState(AnimatorParams.IdleClipName, 1f, loop: true, pose: (a, t) => { a.Transform.LocalScale = Vector3.One; a.Transform.LocalPosition = Vector3.Zero; })
         .AddState(AnimatorParams.SummonClipName, 0.45f, pose: (a, t) =>
         {
             // OutBack runs past 1 before it settles, so the figure pops slightly too large.
             float s = Easing.Evaluate(Ease.OutBack, t);
             // The floor of 0.001 keeps the scale above zero, as the easing starts at 0.
             a.Transform.LocalScale = new Vector3(MathF.Max(0.001f, s));
             // Drops from 0.6 above the tile to the ground.
             a.Transform.LocalPosition = new Vector3(0, (1f - t) * 0.6f, 0);
         })
         .AddState(AnimatorParams.DieClipName, 0.55f, pose: (a, t) =>
         {
             // InBack dips below 0 at first, so the figure swells a little before it shrinks.
             float s = 1f - Easing.Evaluate(Ease.InBack, t);
             // Height shrinks faster than width: the extra factor falls from 1 to 0.6 and is 0.8
             // halfway.
             a.Transform.LocalScale = new Vector3(MathF.Max(0.001f, s), MathF.Max(0.001f, s * (1f - 0.4f * t)), MathF.Max(0.001f, s));
             a.Transform.LocalPosition = new Vector3(0, -0.2f * t, 0);
         })
         .AddState("Respawn", 0.4f, pose: (a, t) =>
         {
             float s = Easing.Evaluate(Ease.OutCubic, t);
             a.Transform.LocalScale = new Vector3(MathF.Max(0.001f, s));
             a.Transform.LocalPosition = Vector3.Zero;
         });
        AddParameters(c);
        c.AddTransition(Any(AnimatorParams.SummonClipName, "Summon"));
        c.AddTransition(Any(AnimatorParams.DieClipName, "Destroy"));
        c.AddTransition(Any("Respawn", "Respawn"));
        // Summon and Respawn return to Idle. Die has no exit, so a dead figure stays tiny until
        // one of the triggers fires.
        c.AddExitTransition(AnimatorParams.SummonClipName, AnimatorParams.IdleClipName);
        c.AddExitTransition("Respawn", AnimatorParams.IdleClipName);
        return c;
    }

    private static AnimatorController BuildBody(bool isHero)
    {
        // Stretches the hero's strike from 0.45 to 0.63 and the spell from 0.7 to 0.98; the other
        // states last the same for both.
        float k = isHero ? 1.4f : 1f;
        var c = new AnimatorController();
        c.AddState(AnimatorParams.IdleClipName, 2.4f, loop: true, pose: (a, t) =>
        {
            float breathe = MathF.Sin(t * MathF.PI * 2f);
            a.Transform.LocalPosition = new Vector3(0, 0.012f * breathe, 0);
            // The shift of 1 radian keeps the sway out of step with the breathing. Both are whole
            // sine periods, so the loop has no jump.
            a.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.05f * MathF.Sin(t * MathF.PI * 2f + 1f), 0, 0);
            a.Transform.LocalScale = new Vector3(1f, 1f + 0.015f * breathe, 1f);
        })
        .AddState("Walk", 0.4f, loop: true, pose: (a, t) =>
        {
            // The absolute value turns one sine period into two hops, while the roll below swings
            // once to each side: one hop per side.
            float hop = MathF.Abs(MathF.Sin(t * MathF.PI * 2f));
            a.Transform.LocalPosition = new Vector3(0, 0.07f * hop, 0);
            a.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, 0, 0.12f * MathF.Sin(t * MathF.PI * 2f));
            a.Transform.LocalScale = Vector3.One;
        })
        .AddState(AnimatorParams.AttackClipName, 0.45f * k, pose: (a, t) =>
        {
            // Wind up, then strike forward with a forward tilt.
            float wind = t < 0.35f ? t / 0.35f : 1f - (t - 0.35f) / 0.65f;
            // Positive pitch tips the top towards +Z, the way figures face. The wind-up leans back
            // to -0.35 radians at t = 0.35; the strike then arcs from 0 to 0.6 at t = 0.675 and
            // back to 0.
            float lean = t < 0.35f ? -0.35f * wind : 0.6f * MathF.Sin((t - 0.35f) / 0.65f * MathF.PI);
            a.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, lean, 0);
            a.Transform.LocalPosition = new Vector3(0, 0.05f * MathF.Sin(t * MathF.PI), 0);
            a.Transform.LocalScale = Vector3.One;
        })
        .AddState(AnimatorParams.SpellClipName, 0.7f * k, pose: (a, t) =>
        {
            // Rise, spin once, come down.
            float rise = MathF.Sin(t * MathF.PI);
            a.Transform.LocalPosition = new Vector3(0, 0.25f * rise, 0);
            // The eased angle covers one full turn, so the spin ends facing as it began.
            a.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(Easing.Evaluate(Ease.InOutCubic, t) * MathF.PI * 2f, -0.15f * rise, 0);
            a.Transform.LocalScale = new Vector3(1f + 0.1f * rise);
        })
        .AddState(AnimatorParams.BuffClipName, 0.5f, pose: (a, t) =>
        {
            // Crouch and swell: a guard stance that reads as "stronger".
            float s = MathF.Sin(t * MathF.PI);
            // The squared term is weak at first and strong at the peak: height is 0.99 at s = 0.2
            // and 1.15 at s = 1, while width reaches 1.22.
            a.Transform.LocalScale = new Vector3(1f + 0.22f * s, 1f - 0.1f * s + 0.25f * s * s, 1f + 0.22f * s);
            a.Transform.LocalPosition = Vector3.Zero;
            a.Transform.LocalRotation = Quaternion.Identity;
        })
        .AddState(AnimatorParams.GetHitClipName, 0.4f, pose: (a, t) =>
        {
            float s = MathF.Sin(t * MathF.PI);
            // Tips back by up to 0.45 radians and shakes sideways three times, fading out with 1 -
            // t.
            a.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, -0.45f * s, 0.2f * MathF.Sin(t * MathF.PI * 6f) * (1f - t));
            a.Transform.LocalPosition = new Vector3(0, 0, 0);
            a.Transform.LocalScale = Vector3.One;
        })
        .AddState("Bump", 0.4f, pose: (a, t) =>
        {
            float s = MathF.Sin(t * MathF.PI);
            // Width grows by as much as height shrinks: 1.25 against 0.75 at the middle.
            a.Transform.LocalScale = new Vector3(1f + 0.25f * s, 1f - 0.25f * s, 1f + 0.25f * s);
            a.Transform.LocalPosition = Vector3.Zero;
            a.Transform.LocalRotation = Quaternion.Identity;
        })
        .AddState(AnimatorParams.SummonClipName, 0.5f, pose: (a, t) =>
        {
            float hop = MathF.Sin(t * MathF.PI);
            a.Transform.LocalPosition = new Vector3(0, 0.18f * hop, 0);
            a.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, 0, 0);
            a.Transform.LocalScale = new Vector3(1f, 1f + 0.1f * hop, 1f);
        })
        .AddState(AnimatorParams.DieClipName, 0.8f, pose: (a, t) =>
        {
            // Heroes fall over; they do not come back.
            a.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, -1.4f * Easing.Evaluate(Ease.OutCubic, t), 0);
            a.Transform.LocalPosition = new Vector3(0, -0.1f * t, 0);
        });
        AddParameters(c);
        c.AddTransition(Any(AnimatorParams.AttackClipName, "Attack"));
        c.AddTransition(Any(AnimatorParams.SpellClipName, "Spell"));
        c.AddTransition(Any(AnimatorParams.BuffClipName, "Defend"));
        c.AddTransition(Any(AnimatorParams.GetHitClipName, "GetHit"));
        c.AddTransition(Any("Bump", "Bump"));
        c.AddTransition(Any(AnimatorParams.SummonClipName, "Summon"));
        c.AddTransition(Any(AnimatorParams.DieClipName, "Destroy"));
        // Walking starts from Idle, so IsMoving set during a strike takes effect once the strike
        // has returned there.
        c.AddTransition(AnimatorParams.IdleClipName, "Walk", AnimatorCondition.If("IsMoving"));
        c.AddTransition("Walk", AnimatorParams.IdleClipName, AnimatorCondition.IfNot("IsMoving"));
        // Die is left out so that a fallen body keeps its last pose; Walk leaves through its own
        // bool above.
        foreach (var s in new[] { AnimatorParams.AttackClipName, AnimatorParams.SpellClipName, AnimatorParams.BuffClipName, AnimatorParams.GetHitClipName, "Bump", AnimatorParams.SummonClipName })
            c.AddExitTransition(s, AnimatorParams.IdleClipName);
        return c;
    }

    private static AnimatorController BuildAura()
    {
        var c = new AnimatorController();
        // Tiny rather than zero, as with the floors in the figure poses.
        c.AddState("Hidden", 1f, loop: true, pose: (a, t) => a.Transform.LocalScale = new Vector3(0.001f))
         .AddState("Grow", 0.4f, pose: (a, t) => a.Transform.LocalScale = new Vector3(MathF.Max(0.001f, Easing.Evaluate(Ease.OutBack, t))))
         .AddState("Shown", 1.2f, loop: true, pose: (a, t) => a.Transform.LocalScale = new Vector3(1f + 0.06f * MathF.Sin(t * MathF.PI * 2f)))
         .AddState("Shrink", 0.3f, pose: (a, t) => a.Transform.LocalScale = new Vector3(MathF.Max(0.001f, 1f - t)));
        AddParameters(c);
        c.AddTransition(Any("Grow", "Grow"));
        c.AddTransition(Any("Shrink", "Shrink"));
        // Grow leads into the pulsing loop, which lasts until a trigger arrives; Shrink leads back
        // to Hidden.
        c.AddExitTransition("Grow", "Shown");
        c.AddExitTransition("Shrink", "Hidden");
        return c;
    }
}
