/*
 * Measures one engine frame on the headless backend, with a scene large enough to show per-frame
 * costs. Setup builds the world and the interface, checks the object count, runs warm-up frames
 * and then checks the routine count, so a scene of the wrong size fails before it is measured. The
 * benchmark method is the same Frame that the warm-up uses, and the scene lives on from call to
 * call.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vellorin.Engine.Backends.Headless;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Benchmarks;

/// <summary>
/// One headless frame of a busy scene: 500 scene objects (480 spinning world objects, an interface of 20
/// widgets) and 20 running routines. The steady-state frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private HeadlessBackend _backend = null!;
    private EngineHost _host = null!;

    private sealed class Spinner : Component
    {
        public float Speed = 1f;
        protected override void Update()
        {
            Transform.LocalRotation = Quaternion.Concatenate(Transform.LocalRotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, Speed * Time.DeltaTime));
            // The matrix is read and dropped so that the new rotation is also turned into a world
            // matrix within the frame.
            _ = Transform.WorldMatrix;
        }
    }

    private sealed class Ticker : Component
    {
        public int Ticks;
        protected override void Start() => StartRoutine(Loop());

        private IEnumerator Loop()
        {
            // One wait object serves all rounds of the loop; creating it inside the loop would add
            // an allocation to a frame meant to have none.
            var wait = Wait.Seconds(0.05f);
            while (true)
            {
                Ticks++;
                yield return null;
                yield return wait;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.SetConsole(false);
        _backend = new HeadlessBackend();
        _host = new EngineHost(_backend);
        var world = new SceneObject("World", _host);
        for (int i = 0; i < 479; i++)
        {
            var o = new SceneObject($"Object {i}", world.Transform);
            // Integer division lays the objects out in rows of 20: i = 45 lands at (5, 0, 2).
            o.Transform.LocalPosition = new Vector3(i % 20, 0, i / 20);
            o.AddComponent(new Spinner { Speed = 0.5f + i % 7 });
            // The first 20 objects carry a Ticker beside their Spinner, which gives the 20
            // routines checked at the end of Setup.
            if (i < 20) o.AddComponent<Ticker>();
        }
        var canvas = UiBuilder.Canvas();
        var panel = UiBuilder.Panel(canvas.Transform, UiBuilder.PanelColor, "Panel");
        panel.AddComponent(new VerticalLayoutGroup { Spacing = 4, ControlChildWidth = true });
        panel.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(10, 10), new Vector2(300, 700));
        for (int i = 0; i < 9; i++)
        {
            var b = UiBuilder.Button(panel.Transform, $"Button {i}"); // a button and its label: 2 objects
            b.GetComponent<RectTransform>()!.SizeDelta = new Vector2(280, 40);
        }
        // 1 + 479 + canvas + panel + 18 = 500 objects.
        if (_host.ObjectCount != 500) throw new InvalidOperationException($"Expected 500 objects, built {_host.ObjectCount}.");
        _backend.ScriptedInput.MovePointer(100, 100);
        // 120 frames make two simulated seconds, so the routines are started and past their first
        // waits before they are counted and measured.
        for (int i = 0; i < 120; i++) Frame();
        if (_host.RunningRoutineCount != 20) throw new InvalidOperationException($"Expected 20 routines, found {_host.RunningRoutineCount}.");
    }

    [Benchmark]
    public void Frame()
    {
        _backend.Advance(1.0 / 60);
        _host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
