/*
 * Checks how scenes are loaded, added and unloaded, and which objects outlive a load. WithScenes
 * registers three scenes as builder callbacks, and loading a name runs its builder, whose objects
 * then belong to that scene. The tests look objects up by name to see what was built or destroyed.
 * Timing matters: a load asked for between frames happens inside the call, while one asked for
 * from a component's Update waits for the end of that frame.
 */
using System.Collections;
using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Tests.Runtime;

public class SceneTests
{
    private sealed class Loader : Component
    {
        public SceneLoadOperation? Op;
        public bool Resumed;
        public IEnumerator LoadThenMark(string scene)
        {
            // Stored before the yield, so that the test can inspect the operation while the
            // routine is still suspended on it.
            Op = Host.Scenes.LoadAsync(scene);
            yield return Op;
            Resumed = true;
        }
    }

    /// <summary>
    /// Counts its hooks, to show that a surviving instance is not woken or started again when the
    /// scene that made it is loaded a second time.
    /// </summary>
    private sealed class Service : Singleton<Service>
    {
        public int Awakes, Starts;
        protected override void OnAwake() => Awakes++;
        protected override void OnStart() => Starts++;
    }

    private static TestHost WithScenes()
    {
        var t = new TestHost();
        t.Host.Scenes.Register("Home", s => _ = new SceneObject("HomeRoot") { Tag = "UI" });
        t.Host.Scenes.Register("Fight", s => _ = new SceneObject("FightRoot") { Tag = "Board" });
        // The builder makes a new Service on each load of Map, which is how the singleton test
        // gets its rival instance.
        t.Host.Scenes.Register("Map", s => { _ = new SceneObject("MapRoot"); new SceneObject("Service").AddComponent<Service>(); });
        return t;
    }

    [Fact]
    public void Single_load_replaces_scenes_and_keeps_survivors()
    {
        using var t = WithScenes();
        var loaded = new List<string>();
        t.Host.Scenes.SceneLoaded += (s, mode) => loaded.Add($"{s.Name}:{mode}");
        t.Host.Scenes.Load("Home");
        var keeper = new SceneObject("Keeper");
        SceneObject.DontDestroyOnLoad(keeper);
        // Created after its parent was made persistent and never marked itself. It lands in the
        // persistent scene through its parent.
        var child = new SceneObject("KeeperChild", keeper.Transform);

        t.Host.Scenes.Load("Fight");
        Assert.Null(SceneObject.Find("HomeRoot"));
        Assert.NotNull(SceneObject.Find("FightRoot"));
        Assert.False(keeper.IsDestroyed);
        Assert.Equal(SceneManager.PersistentSceneName, child.Scene!.Name);
        Assert.Equal("Fight", t.Host.Scenes.ActiveScene!.Name);
        Assert.Equal(["Home:Single", "Fight:Single"], loaded);
    }

    [Fact]
    public void Additive_load_and_unload_touch_only_their_scene()
    {
        using var t = WithScenes();
        t.Host.Scenes.Load("Map");
        t.Host.Scenes.LoadAdditive("Fight");
        Assert.Equal(["Map", "Fight"], t.Host.Scenes.LoadedScenes.Select(s => s.Name));
        // An additive load leaves the active scene as it was. New objects join the active scene,
        // so Spawned belongs to Map and outlives the unloading of Fight.
        Assert.Equal("Map", t.Host.Scenes.ActiveScene!.Name);
        var runtimeObj = new SceneObject("Spawned");
        Assert.Equal("Map", runtimeObj.Scene!.Name);
        Assert.Throws<InvalidOperationException>(() => t.Host.Scenes.LoadAdditive("Fight"));

        var unloaded = new List<string>();
        t.Host.Scenes.SceneUnloaded += s => unloaded.Add(s.Name);
        t.Host.Scenes.Unload("Fight");
        Assert.Equal(["Fight"], unloaded);
        Assert.Null(SceneObject.Find("FightRoot"));
        Assert.NotNull(SceneObject.Find("MapRoot"));
        Assert.NotNull(SceneObject.Find("Spawned"));
        // A registered scene that is not loaded gives InvalidOperationException, whereas a name
        // that was never registered gives ArgumentException.
        Assert.Throws<InvalidOperationException>(() => t.Host.Scenes.Unload("Fight"));
        Assert.Throws<ArgumentException>(() => t.Host.Scenes.Load("Nowhere"));
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_happens_at_its_end_and_resumes_the_waiting_routine()
    {
        using var t = WithScenes();
        t.Host.Scenes.Load("Home");
        var loader = new SceneObject("Loader").AddComponent<Loader>();
        // The routine lives on this component, so its object is put out of reach of loads that
        // replace scenes.
        SceneObject.DontDestroyOnLoad(loader.SceneObject);
        t.Step();
        var h = loader.StartRoutine(loader.LoadThenMark("Fight"));
        Assert.NotNull(SceneObject.Find("FightRoot")); // asked for outside a frame: loads at once
        Assert.True(loader.Op!.IsDone);
        // The operation was done before the routine yielded it, yet the body goes on only in the
        // next frame.
        t.Step();
        Assert.True(loader.Resumed);
        Assert.False(h.IsRunning);

        // During a frame: deferred to the end of the frame.
        bool seenDuring = true;
        var probe = new SceneObject("Probe").AddComponent<Probe>();
        // seenDuring starts as true and only this action can clear it, so the assertion below also
        // proves that Update ran.
        probe.Action = () => { t.Host.Scenes.Load("Home"); seenDuring = SceneObject.Find("HomeRoot") is not null; };
        SceneObject.DontDestroyOnLoad(probe.SceneObject);
        t.Step();
        t.Step();
        Assert.False(seenDuring);
        Assert.NotNull(SceneObject.Find("HomeRoot"));
    }

    private sealed class Probe : Component
    {
        public Action? Action;
        /// <summary>
        /// Clears the field before the call, so the action runs in one frame only and the second
        /// Step does not ask for another load.
        /// </summary>
        protected internal override void Update() { var a = Action; Action = null; a?.Invoke(); }
    }

    [Fact]
    public void Singleton_first_instance_survives_and_later_ones_destroy_their_object()
    {
        using var t = WithScenes();
        t.Host.Scenes.Load("Map");
        var first = Service.Instance!;
        Assert.NotNull(first);
        t.Step();
        Assert.Equal((1, 1), (first.Awakes, first.Starts));

        t.Host.Scenes.Load("Home");
        t.Host.Scenes.Load("Map"); // builds a second Service
        Assert.Same(first, Service.Instance);
        // One persistent root means that the first Service moved there and the second one's object
        // is gone, not merely ignored.
        Assert.Single(t.Host.Scenes.PersistentScene.GetRootObjects());
        Assert.Equal(1, first.Awakes);

        // Instance becomes null within the Destroy call, with no frame in between.
        SceneObject.Destroy(first.SceneObject);
        Assert.Null(Service.Instance);
    }
}
