/*
 * Drives an Animator through a small controller and checks which state it is in, how far its clip
 * has run and when poses and StateEntered fire. Time moves only through TestHost's steps, so each
 * expected value is the step lengths summed, multiplied by the speeds and divided by the clip
 * length. The later tests cover refused configurations, the end points of easing curves and a
 * tween awaited inside a routine.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine.Animation;
using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// The setters take either such a hash or the plain name; the first test uses both for
    /// IsMoving.
    /// </summary>
    private static readonly int Attack = Animator.StringToHash("Attack");
    private static readonly int IsMoving = Animator.StringToHash("IsMoving");
    private static readonly int Direction = Animator.StringToHash("Direction");

    /// <summary>
    /// Builds a fresh controller per call, so no test sees another's setup. The Attack transition
    /// has a null source, meaning no particular state, and the first test takes it from Idle.
    /// Without a pose list the Attack callback does nothing.
    /// </summary>
    private static AnimatorController UnitController(List<float>? attackPoses = null) => new AnimatorController()
        .AddState("Idle", 2f, loop: true)
        .AddState("Attack", 0.5f, pose: (_, t) => attackPoses?.Add(t))
        .AddState("Move", 1f, loop: true)
        .AddState("Turn", 1f, speed: 2f)
        .AddTrigger("Attack").AddBool("IsMoving").AddInt("Direction")
        .AddTransition(null, "Attack", AnimatorCondition.If("Attack"))
        .AddExitTransition("Attack", "Idle")
        .AddTransition("Idle", "Move", AnimatorCondition.If("IsMoving"))
        .AddTransition("Move", "Idle", AnimatorCondition.IfNot("IsMoving"))
        .AddTransition("Idle", "Turn", AnimatorCondition.IntEquals("Direction", 3));

    [Fact]
    public void Triggers_bools_and_ints_drive_transitions_and_exit_time_ends_a_clip()
    {
        using var t = new TestHost();
        var poses = new List<float>();
        var anim = new SceneObject("Body").AddComponent(new Animator { Controller = UnitController(poses) });
        var entered = new List<string>();
        anim.StateEntered += (_, s) => entered.Add(s.Name);
        Assert.Equal("Idle", anim.CurrentStateName);

        // The test subscribes only after Idle has become current, so the initial state is missing
        // from the entered list.
        t.Steps(2, 0.25);
        Assert.Equal(0.25f, anim.NormalizedTime, 3); // 0.5 s of a 2 s loop
        anim.SetTrigger(Attack);
        t.Step(0.1);
        Assert.Equal("Attack", anim.CurrentStateName);
        Assert.False(anim.IsTriggerSet(Attack)); // consumed
        // The step that entered Attack left it at time 0, so only this 0.25 s counts: 0.25 / 0.5
        // gives 0.5.
        t.Step(0.25);
        Assert.Equal(0.5f, anim.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        t.Step(0.3);
        Assert.Equal("Idle", anim.CurrentStateName);
        // The pose callback gets normalized time, not seconds, and the step that runs past the
        // clip's end (0.55 s of 0.5 s) leaves for Idle without another pose.
        Assert.Equal([0f, 0.5f], poses);

        anim.SetBool(IsMoving, true);
        t.Step(0.1);
        Assert.Equal("Move", anim.CurrentStateName);
        anim.SetBool("IsMoving", false);
        anim.SetInteger(Direction, 3);
        // Two steps are needed because one step takes one transition here: Move to Idle first,
        // then Idle to Turn.
        t.Step(0.1);
        t.Step(0.1);
        Assert.Equal(["Attack", "Idle", "Move", "Idle", "Turn"], entered);
        t.Step(0.2);
        Assert.Equal(0.4f, anim.NormalizedTime, 3); // speed 2 over a 1 s clip
        t.Steps(4, 0.25);
        Assert.Equal(1f, anim.NormalizedTime); // a clip without an exit stays at its end
        Assert.True(anim.GetCurrentAnimatorStateInfo().IsName("Turn"));
    }

    [Fact]
    public void Animator_speed_and_time_scale_slow_the_clock_and_a_paused_game_freezes_it()
    {
        using var t = new TestHost();
        var anim = new SceneObject("Body").AddComponent(new Animator { Controller = UnitController(), Speed = 0.5f });
        t.Step(0.2);
        // 0.2 s at speed 0.5 is 0.1 s of a 2 s clip, hence 0.05.
        Assert.Equal(0.05f, anim.NormalizedTime, 4);
        t.Host.Time.TimeScale = 0;
        t.Step(0.2);
        Assert.Equal(0.05f, anim.NormalizedTime, 4);
    }

    [Fact]
    public void Misconfigured_controllers_are_refused()
    {
        var c = new AnimatorController().AddState("Idle", 1f).AddTrigger("Go");
        // In turn: a target state that does not exist, a parameter that was not declared, a
        // transition with no condition, and a state name already taken.
        Assert.Throws<ArgumentException>(() => c.AddTransition("Idle", "Nowhere", AnimatorCondition.If("Go")));
        Assert.Throws<ArgumentException>(() => c.AddTransition("Idle", "Idle", AnimatorCondition.If("Unknown")));
        Assert.Throws<ArgumentException>(() => c.AddTransition("Idle", "Idle"));
        Assert.Throws<ArgumentException>(() => c.AddState("Idle", 2f));
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.InOutSine)]
    public void Every_curve_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
    }

    private sealed class Mover : Component
    {
        public IEnumerator Go() { yield return Tween.MoveLocal(Time, Transform, new Vector3(10, 0, 0), 1f, Ease.Linear); }
    }

    [Fact]
    public void A_tween_yielded_from_a_routine_lands_exactly_on_its_target()
    {
        using var t = new TestHost();
        var m = new SceneObject("M").AddComponent<Mover>();
        var h = m.StartRoutine(m.Go());
        t.Steps(5, 0.1);
        Assert.Equal(5f, m.Transform.LocalPosition.X, 3);
        // Eleven steps make 1.1 s, past the 1 s duration, so the end value is compared without
        // tolerance and the routine has had time to finish.
        t.Steps(6, 0.1);
        Assert.Equal(10f, m.Transform.LocalPosition.X);
        Assert.False(h.IsRunning);
    }
}
