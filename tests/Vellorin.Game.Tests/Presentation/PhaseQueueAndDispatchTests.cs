/*
 * Checks the order in which game phases run and how a list of actions is handed to the animations
 * that claim them. BuildBoard makes a small board without a match, whose only animation is
 * MarkerAnim. It claims Marker actions and leaves Unanimated ones, and it logs the start and end
 * of each. The tests start a queue or a PlayAll routine, step the simulated clock and compare the
 * log, so the order of its entries is the main result.
 */
using System.Collections;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Presentation;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Visuals;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Tests.Presentation;

public sealed class PhaseQueueAndDispatchTests : IDisposable
{
    private readonly PresentationHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Marker(string name) : GameAction
    {
        public string Name { get; } = name;
    }

    /// <summary>
    /// An action that no animation on the test board claims, used to show that such actions cost no
    /// time.
    /// </summary>
    private sealed class Unanimated : GameAction;

    /// <summary>Claims the markers; each takes a fixed time and logs its start and end.</summary>
    private sealed class MarkerAnim : ActionAnim
    {
        public readonly List<string> log = [];
        public float seconds = 0.2f;

        public override bool CanPlayAnim(GameAction animatedAction) => animatedAction is Marker;

        public override IEnumerator PlayAnim(GameAction animatedAction)
        {
            var name = ((Marker)animatedAction).Name;
            log.Add("start " + name);
            yield return Wait.Seconds(seconds);
            log.Add("end " + name);
        }
    }

    /// <summary>
    /// The animation is put on the holder before ActionAnims receives it, and the holder carries
    /// nothing else, so an action that is not a Marker finds no animation. The queue sits on an
    /// object of its own, apart from the board.
    /// </summary>
    private (GamePhaseQueue Queue, ActionAnims Anims, MarkerAnim Anim) BuildBoard()
    {
        var board = new SceneObject("Board", host.Host) { Tag = "Board" };
        var holder = new SceneObject("Animations", host.Host, board.Transform);
        var anim = holder.AddComponent<MarkerAnim>();
        var anims = board.AddComponent(new ActionAnims { allAnimations = holder });
        board.AddComponent<Board>();
        var queue = new SceneObject("Controller", host.Host).AddComponent<GamePhaseQueue>();
        return (queue, anims, anim);
    }

    /// <summary>
    /// As an iterator it does nothing when called. The start is logged only once the queue runs the
    /// phase, so the log shows when it really began.
    /// </summary>
    private static IEnumerator Phase(List<string> log, string name, float seconds)
    {
        log.Add("start " + name);
        yield return Wait.Seconds(seconds);
        log.Add("end " + name);
    }

    [Fact]
    public void PhasesAppendedWhileOneRuns_RunInOrder_EachAfterThePreviousEnded()
    {
        var (queue, _, _) = BuildBoard();
        var log = new List<string>();
        queue.Append(Phase(log, "A", 0.3f));
        // This frame starts A, so the next three phases are appended while one is in progress.
        host.Step();
        Assert.Equal(["start A"], log);
        queue.Append(Phase(log, "B", 0.1f));
        queue.Append(Phase(log, "C", 0f));
        queue.Append(Phase(log, "D", 0.2f));
        // Four phases log two entries each. C takes no time but must still keep its place between
        // B and D.
        Assert.True(host.RunUntil(() => log.Count == 8, 5));
        Assert.Equal(["start A", "end A", "start B", "end B", "start C", "end C", "start D", "end D"], log);
    }

    [Fact]
    public void CancelAll_DropsPendingPhases_AndStopsTheOneInProgress()
    {
        var (queue, _, _) = BuildBoard();
        var log = new List<string>();
        queue.Append(Phase(log, "A", 1f));
        queue.Append(Phase(log, "B", 0f));
        // After this frame A is running and B is waiting, so the cancel meets both kinds.
        host.Step();
        queue.CancelAll();
        // A phase appended after the cancel must still run, so cancelling empties the queue
        // without closing it.
        queue.Append(Phase(log, "C", 0f));
        host.RunUntil(() => log.Contains("end C"), 3);
        Assert.Equal(["start A", "start C", "end C"], log);
    }

    [Fact]
    public void PlayAll_SkipsActionsWithoutAnimation_AtOnce()
    {
        var (_, anims, anim) = BuildBoard();
        anim.seconds = 0f;
        // The queue serves here only as a component to run the routine on. Nothing is appended to
        // it.
        var runner = new SceneObject("Runner", host.Host).AddComponent<GamePhaseQueue>();
        var routine = runner.StartRoutine(anims.PlayAll([new Unanimated(), new Unanimated(), new Marker("m"), new Unanimated()]));
        // The marker waits zero seconds, so the whole list is one frame of work; nothing waits on the others.
        host.Step();
        Assert.False(routine.IsRunning);
        Assert.Equal(["start m", "end m"], anim.log);
        Assert.Null(anims.GetAnim(new Unanimated()));
    }

    [Fact]
    public void Pause_LetsTheCurrentActionFinish_AndTheNextStartsOnlyAfterResume()
    {
        var (_, anims, anim) = BuildBoard();
        var runner = new SceneObject("Runner", host.Host).AddComponent<GamePhaseQueue>();
        runner.StartRoutine(anims.PlayAll([new Marker("1"), new Marker("2")]));
        host.Step();
        anims.Pause();
        // A full second is far longer than the marker's 0.2, so the second marker had time to
        // start if the pause did not hold it back.
        host.RunUntil(() => false, 1);
        Assert.Equal(["start 1", "end 1"], anim.log);
        // A paused list counts as running, because it still has an action to play.
        Assert.True(anims.IsRunningAnyAnim());
        anims.Resume();
        Assert.True(host.RunUntil(() => anim.log.Count == 4, 2));
        Assert.Equal(["start 1", "end 1", "start 2", "end 2"], anim.log);
        Assert.False(anims.IsRunningAnyAnim());
    }

    [Fact]
    public void PlayAll_PlaysOnlyTheActionsListedWhenItStarted()
    {
        var (_, anims, anim) = BuildBoard();
        anim.seconds = 0.1f;
        var list = new List<GameAction> { new Marker("1") };
        var runner = new SceneObject("Runner", host.Host).AddComponent<GamePhaseQueue>();
        var routine = runner.StartRoutine(anims.PlayAll(list));
        // The list grows after PlayAll was started. Enumerating a changed List throws, so PlayAll
        // has to work from what it took at the start.
        list.Add(new Marker("late"));
        host.RunUntil(() => !routine.IsRunning, 2);
        Assert.Equal(["start 1", "end 1"], anim.log);
    }

    [Theory]
    [InlineData(AnimationSpeed.Regular, 1f)]
    [InlineData(AnimationSpeed.Fast, 2f)]
    [InlineData(AnimationSpeed.LightningFast, 4f)]
    public void SpeedFactors_ScaleTheFixedDurations(AnimationSpeed speed, float factor)
    {
        var factors = new AnimationSpeedFactors { regular = 1f, fast = 2f, lightningFast = 4f };
        Assert.Equal(factor, factors.GetSpeedFactor(speed));
        var (_, anims, _) = BuildBoard();
        anims.speedFactors = factors;
        anims.StaticData.speed = speed;
        host.Step();
        float start = host.Host.Time.TimeSinceStart;
        // The fixed second is divided by the factor, giving 1, 0.5 and 0.25 seconds. The range
        // below allows one extra frame, since the end is noticed only on a frame.
        host.RunUntil(() => anims.IsAnimationFinished(start, 1f), 2);
        Assert.InRange(host.Host.Time.TimeSinceStart - start, 1f / factor - 0.001f, 1f / factor + 1f / 60 + 0.001f);
        // A speed outside the enum is refused, not treated as regular.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => factors.GetSpeedFactor((AnimationSpeed)7));
        Assert.Equal("speed", error.ParamName);
    }

    [Fact]
    public void AnimationPhase_Looping_ReplaysItselfUntilStopped_AndAChainEndsAtItsLastStep()
    {
        var obj = new SceneObject("Mover", host.Host);
        var phase = obj.AddComponent(new AnimationPhase { duration = 0.2f, loop = true, StartPosition = System.Numerics.Vector3.Zero, EndPosition = System.Numerics.Vector3.UnitX });
        var routine = phase.StartRoutine(phase.Play());
        // One second covers about five rounds of 0.2, and the same routine is still the one
        // running.
        host.RunUntil(() => false, 1);
        Assert.True(routine.IsRunning);
        phase.StopRoutine(routine);
        Assert.False(routine.IsRunning);

        // The second phase moves the same object, so the final position tells whether the chain
        // got to its end. Looping is switched off first, as a looping phase would repeat and not
        // hand over.
        var back = obj.AddComponent(new AnimationPhase { duration = 0.1f, StartPosition = System.Numerics.Vector3.UnitX, EndPosition = new System.Numerics.Vector3(0, 0, 2) });
        phase.loop = false;
        phase.NextAnimationPhase = back;
        routine = phase.StartRoutine(phase.Play());
        Assert.True(host.RunUntil(() => !routine.IsRunning, 1));
        Assert.Equal(new System.Numerics.Vector3(0, 0, 2), obj.Transform.LocalPosition);
    }
}
