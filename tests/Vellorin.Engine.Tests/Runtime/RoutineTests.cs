/*
 * Drives coroutine-style routines through a headless host, one hand-fed frame at a time, so that
 * each assertion knows how much time and how many frames have passed. A test creates a TestHost,
 * starts an iterator on a component of a scene object, moves the clock with Step or Steps, then
 * compares what the body recorded. Bodies report through captured locals. StartRoutine itself runs
 * a body to its first yield, so counts and logs already hold entries before the first Step.
 */
using System.Collections;
using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Tests.Runtime;

public class RoutineTests
{
    private sealed class Runner : Component { }

    /// <summary>
    /// Call it after the TestHost exists, as each test does. The object is created active, and a
    /// routine can only start on an active one.
    /// </summary>
    private static Runner NewRunner() => new SceneObject("R").AddComponent<Runner>();

    public enum WaitCase { Scaled, Realtime }

    [Theory]
    [InlineData(WaitCase.Scaled, 1f, 0.5, true)]
    [InlineData(WaitCase.Scaled, 0f, 2.0, false)]    // a paused game never ends a scaled wait
    [InlineData(WaitCase.Realtime, 0f, 0.5, true)]   // real time goes on while paused
    [InlineData(WaitCase.Realtime, 1f, 0.4, false)]
    public void Second_waits_follow_scaled_or_real_time(WaitCase kind, float timeScale, double elapsed, bool done)
    {
        using var t = new TestHost();
        t.Host.Time.TimeScale = timeScale;
        bool finished = false;
        IEnumerator Body()
        {
            yield return kind == WaitCase.Scaled ? Wait.Seconds(0.5f) : Wait.SecondsRealtime(0.5f);
            finished = true;
        }
        NewRunner().StartRoutine(Body());
        // Feeds the time in frames of at most 0.1 s. The 1e-9 margin keeps rounding in the summed
        // s from adding a sliver of a frame at the end: 0.5 gives five frames, 0.4 gives four.
        for (double s = 0; s < elapsed - 1e-9; s += 0.1) t.Step(Math.Min(0.1, elapsed - s));
        Assert.Equal(done, finished);
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_then_once_per_frame_after_update()
    {
        using var t = new TestHost();
        var steps = new List<int>();
        IEnumerator Body()
        {
            steps.Add(t.Host.Time.FrameCount);
            yield return null;
            steps.Add(t.Host.Time.FrameCount);
            yield return Wait.NextFrame;
            steps.Add(t.Host.Time.FrameCount);
        }
        var h = NewRunner().StartRoutine(Body());
        Assert.Equal([0], steps);
        // Two frames finish the body, one for each yield. The third shows that a finished routine
        // adds nothing more.
        t.Steps(3);
        Assert.Equal([0, 1, 2], steps);
        Assert.False(h.IsRunning);
    }

    [Fact]
    public void Until_and_while_resume_on_the_frame_the_condition_changes()
    {
        using var t = new TestHost();
        bool flag = false;
        var order = new List<string>();
        IEnumerator A() { yield return Wait.Until(() => flag); order.Add("until"); }
        IEnumerator B() { yield return Wait.While(() => !flag); order.Add("while"); }
        var r = NewRunner();
        r.StartRoutine(A());
        r.StartRoutine(B());
        // The conditions are false for three frames, and one frame after the flip is enough for
        // both. They resume in the order in which they were started.
        t.Steps(3);
        Assert.Empty(order);
        flag = true;
        t.Step();
        Assert.Equal(["until", "while"], order);
    }

    [Fact]
    public void Nested_enumerators_run_inline_and_handles_are_awaited()
    {
        using var t = new TestHost();
        var log = new List<string>();
        var r = NewRunner();
        IEnumerator Inner() { log.Add("inner"); yield return Wait.Seconds(0.1f); log.Add("inner done"); }
        IEnumerator Other() { yield return Wait.Seconds(0.3f); log.Add("other done"); }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("after inner");
            yield return r.StartRoutine(Other());
            log.Add("after other");
        }
        r.StartRoutine(Outer());
        Assert.Equal(["inner"], log);
        // Three frames make 0.15 s, past the inner 0.1 s wait but well short of the 0.3 s wait
        // that follows it. The seven frames below bring the total to 0.5 s, which covers both
        // waits even if each ends a frame late.
        t.Steps(3, 0.05);
        Assert.Equal(["inner", "inner done", "after inner"], log);
        t.Steps(7, 0.05);
        Assert.Equal(["inner", "inner done", "after inner", "other done", "after other"], log);
    }

    [Fact]
    public void Stopping_by_handle_stops_only_that_routine_and_deactivation_stops_all()
    {
        using var t = new TestHost();
        int a = 0, b = 0;
        IEnumerator Count(Action tick) { while (true) { tick(); yield return null; } }
        var r = NewRunner();
        var ha = r.StartRoutine(Count(() => a++));
        r.StartRoutine(Count(() => b++));
        t.Step();
        r.StopRoutine(ha);
        t.Steps(2);
        // Both bodies tick once at the start and once in the first frame. Then a is stopped at 2,
        // while b gets two more frames and reaches 4.
        Assert.Equal((2, 4), (a, b));
        Assert.False(ha.IsRunning);

        r.Enabled = false; // disabling the component keeps its routines
        t.Step();
        Assert.Equal(5, b);
        // Deactivating the object ends the routine for good, where disabling the component did
        // not. An inactive object also refuses new routines with an exception.
        r.SceneObject.SetActive(false);
        t.Step();
        Assert.Equal(5, b);
        Assert.Equal(0, t.Host.RunningRoutineCount);
        Assert.Throws<InvalidOperationException>(() => r.StartRoutine(Count(() => { })));
    }

    [Fact]
    public void A_wait_object_can_be_yielded_again_and_again()
    {
        using var t = new TestHost();
        var wait = Wait.Seconds(0.2f);
        int laps = 0;
        IEnumerator Loop() { while (true) { yield return wait; laps++; } }
        NewRunner().StartRoutine(Loop());
        // One second holds five laps of 0.2 s. The shared wait must count afresh at each yield: if
        // it stayed finished after the first lap, later laps would take no time and the count
        // would pass 5.
        t.Steps(10, 0.1);
        Assert.Equal(5, laps);
    }

    [Fact]
    public void Yielding_something_that_is_not_a_wait_is_an_error()
    {
        using var t = new TestHost();
        IEnumerator Bad() { yield return 42; }
        // The exception comes out of StartRoutine because the first yield is reached inside that
        // call, without a frame. The message names the runtime type of the yielded value.
        var ex = Assert.Throws<InvalidOperationException>(() => NewRunner().StartRoutine(Bad()));
        Assert.Contains("Int32", ex.Message);
    }
}
