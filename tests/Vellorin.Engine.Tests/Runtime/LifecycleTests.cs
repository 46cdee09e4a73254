/*
 * Pins down when component hooks run as objects are created, activated, disabled and destroyed. A
 * Recorder writes each hook call to a list shared by the objects of a test, so the order across
 * objects is compared as one sequence. Objects made without naming a host join the one TestHost
 * sets up, which is why each test creates it first and then steps it. Searches, templates,
 * transforms and delayed destruction are covered at the end.
 */
using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Tests.Runtime;

public class LifecycleTests
{
    /// <summary>
    /// Logs each hook under its object's name, so one list can hold the calls of several objects.
    /// </summary>
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Must be set in the object initializer: on an active object Awake runs inside
        /// AddComponent and already writes to the list.
        /// </summary>
        public List<string> Events = null!;
        /// <summary>
        /// Runs inside Update, after the event is logged, so a test can act in the middle of a
        /// frame.
        /// </summary>
        public Action<Recorder>? OnUpdate;
        private string Id => SceneObject.Name;
        protected internal override void Awake() => Events.Add($"{Id}.Awake");
        protected internal override void OnEnable() => Events.Add($"{Id}.OnEnable");
        protected internal override void Start() => Events.Add($"{Id}.Start");
        protected internal override void Update() { Events.Add($"{Id}.Update"); OnUpdate?.Invoke(this); }
        protected internal override void LateUpdate() => Events.Add($"{Id}.LateUpdate");
        protected internal override void OnDisable() => Events.Add($"{Id}.OnDisable");
        protected internal override void OnDestroy() => Events.Add($"{Id}.OnDestroy");
    }

    private static Recorder Make(string name, List<string> log, Transform? parent = null, bool active = true)
    {
        var obj = new SceneObject(name, parent);
        // Deactivation comes before the component is added; otherwise Awake and OnEnable would run
        // at once.
        if (!active) obj.SetActive(false);
        return obj.AddComponent(new Recorder { Events = log });
    }

    [Fact]
    public void Hooks_run_in_order_and_objects_created_during_a_frame_start_on_the_next()
    {
        using var t = new TestHost();
        var log = new List<string>();
        var a = Make("A", log);
        Assert.Equal(["A.Awake", "A.OnEnable"], log);
        log.Clear();

        // The callback removes itself first, so B is created once and not again in the second
        // step.
        a.OnUpdate = self => { self.OnUpdate = null; Make("B", log); };
        t.Step();
        // B wakes immediately, inside A's Update, but gets no Start, Update or LateUpdate in this
        // frame.
        Assert.Equal(["A.Start", "A.Update", "B.Awake", "B.OnEnable", "A.LateUpdate"], log);
        log.Clear();

        t.Step();
        // B starts before A updates: pending starts run ahead of the frame's updates, not just
        // before each object's own.
        Assert.Equal(["B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate"], log);
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_and_skips_the_rest_of_it()
    {
        using var t = new TestHost();
        var log = new List<string>();
        var a = Make("A", log);
        var b = Make("B", log);
        Make("C", log, b.Transform);
        t.Step();
        log.Clear();

        // Destroy only marks the object during a frame, so B can still reach its SceneObject here.
        a.OnUpdate = _ => { SceneObject.Destroy(b.SceneObject); Assert.NotNull(b.SceneObject); };
        t.Step();
        // B and its child C get neither Update nor LateUpdate once marked. At the end of the frame
        // both are disabled before either is destroyed, parent first.
        Assert.Equal(["A.Update", "A.LateUpdate", "B.OnDisable", "C.OnDisable", "B.OnDestroy", "C.OnDestroy"], log);
        Assert.True(b.IsDestroyed);
        Assert.Null(SceneObject.Find("B"));
        Assert.Null(SceneObject.Find("C"));
        Assert.Equal(1, t.Host.ObjectCount);
    }

    [Fact]
    public void Inactive_objects_wake_on_first_activation_and_start_once()
    {
        using var t = new TestHost();
        var log = new List<string>();
        var parent = new SceneObject("P");
        parent.SetActive(false);
        // C is active itself, but its parent is not, so it stays asleep and the step below logs
        // nothing.
        var c = Make("C", log, parent.Transform);
        t.Step();
        Assert.Empty(log);
        Assert.False(c.SceneObject.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["C.Awake", "C.OnEnable"], log);
        t.Step();
        // Toggling between frames calls OnDisable and OnEnable again, but Awake and Start are not
        // repeated.
        parent.SetActive(false);
        parent.SetActive(true);
        t.Step();
        Assert.Equal(["C.Awake", "C.OnEnable", "C.Start", "C.Update", "C.LateUpdate", "C.OnDisable", "C.OnEnable", "C.Update", "C.LateUpdate"], log);
    }

    [Fact]
    public void Disabled_component_is_awake_but_waits_to_start_until_enabled()
    {
        using var t = new TestHost();
        var log = new List<string>();
        var obj = new SceneObject("D");
        var d = obj.AddComponent(new Recorder { Events = log, Enabled = false });
        t.Step();
        // Awake depends on the object being active, not on the component being enabled; OnEnable
        // and Start wait for Enabled.
        Assert.Equal(["D.Awake"], log);
        d.Enabled = true;
        t.Step();
        Assert.Equal(["D.Awake", "D.OnEnable", "D.Start", "D.Update", "D.LateUpdate"], log);
    }

    [Fact]
    public void Destroying_an_object_never_awoken_calls_no_hooks()
    {
        using var t = new TestHost();
        var log = new List<string>();
        var c = Make("Z", log, active: false);
        // No step follows: outside a frame the object is destroyed at once. As Awake never ran,
        // OnDisable and OnDestroy are left out too.
        SceneObject.Destroy(c.SceneObject);
        Assert.Empty(log);
        Assert.True(c.IsDestroyed);
    }

    [Fact]
    public void Searches_find_by_name_tag_and_type_within_the_hierarchy()
    {
        using var t = new TestHost();
        var log = new List<string>();
        var board = new SceneObject("Board") { Tag = "Board" };
        var unit1 = new SceneObject("U1", board.Transform) { Tag = "Unit" };
        var unit2 = new SceneObject("U2", board.Transform) { Tag = "Unit" };
        var r = unit2.AddComponent(new Recorder { Events = log });
        // From here the searches have to pass over U1, although it carries the same tag as U2.
        unit1.SetActive(false);

        Assert.Same(board, SceneObject.FindWithTag("Board"));
        Assert.Equal([unit2], SceneObject.FindObjectsWithTag("Unit"));
        Assert.Same(r, board.GetComponentInChildren<Recorder>());
        Assert.Same(r, SceneObject.FindObjectOfType<Recorder>());
        Assert.Null(unit1.GetComponent<Recorder>());
        // U1 now has a Recorder as well, but being inactive it counts only when includeInactive is
        // given.
        unit1.AddComponent(new Recorder { Events = log });
        Assert.Single(board.GetComponentsInChildren<Recorder>());
        Assert.Equal(2, board.GetComponentsInChildren<Recorder>(includeInactive: true).Count);
    }

    [Fact]
    public void Templates_build_under_their_parent_and_world_matrices_follow_it()
    {
        using var t = new TestHost();
        var root = new SceneObject("Root");
        root.Transform.LocalPosition = new(10, 0, 0);
        root.Transform.LocalScale = new(2, 2, 2);
        var template = new Template("Arrow", parent => new SceneObject("Arrow", parent) { Tag = "Hint" });
        var inst = SceneObject.Instantiate(template, root.Transform);
        inst.Transform.LocalPosition = new(1, 0, 0);
        Assert.Same(root.Transform, inst.Transform.Parent);
        // The local offset is scaled by the parent and then moved: 10 + 2 × 1 = 12. After the
        // parent moves to (0, 5, 0) the same offset gives (2, 5, 0), so the world position is not
        // left stale.
        Assert.Equal(new System.Numerics.Vector3(12, 0, 0), inst.Transform.Position);
        root.Transform.LocalPosition = new(0, 5, 0);
        Assert.Equal(new System.Numerics.Vector3(2, 5, 0), inst.Transform.Position);
        // The new parent is the root's own child, which would close a loop in the hierarchy, so it
        // is refused.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(inst.Transform));
    }
}

/// <summary>
/// Checks the overload of Destroy that takes a delay.
/// </summary>
public class DelayedDestroyTests
{
    [Fact]
    public void A_delayed_destroy_waits_for_scaled_time()
    {
        using var t = new TestHost();
        var fx = new SceneObject("Fire");
        t.Step();
        // The delay counts game time: 2 × 0.1 s is too little, five steps at time scale 0 add
        // nothing, and one more step of 0.1 s completes the 0.3 s.
        SceneObject.Destroy(fx, 0.3f);
        t.Steps(2, 0.1);
        Assert.False(fx.IsDestroyed);
        t.Host.Time.TimeScale = 0;
        t.Steps(5, 0.1);
        Assert.False(fx.IsDestroyed);
        t.Host.Time.TimeScale = 1;
        t.Step(0.1);
        Assert.True(fx.IsDestroyed);
        Assert.Null(SceneObject.Find("Fire"));
    }
}
