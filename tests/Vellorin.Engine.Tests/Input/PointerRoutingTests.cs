using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Input;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Engine.Tests.Input;

public class PointerRoutingTests
{
    /// <summary>Records every pointer event it gets.</summary>
    private sealed class Probe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler,
        IDragHandler, IEndDragHandler, ILongPressHandler, IPointerEnterHandler, IPointerExitHandler, IDropHandler
    {
        /// <summary>
        /// Holds the events in the order of delivery, so tests can compare whole sequences.
        /// </summary>
        public List<string> Log { get; } = new();
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        public void OnDrag(PointerEventData e) => Log.Add("drag");
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
        public void OnLongPress(PointerEventData e) => Log.Add("long");
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
        public void OnPointerExit(PointerEventData e) => Log.Add("exit");
        public void OnDrop(PointerEventData e) => Log.Add("drop");
    }

    /// <summary>Everything on screen is one world tile, as if the camera looked at a floor.</summary>
    private sealed class FloorRaycaster(SceneObject floor) : IWorldRaycaster
    {
        /// <summary>
        /// Always reports a hit, so whatever the widget does not take reaches the floor.
        /// </summary>
        public bool Raycast(Vector2 logicalPosition, out WorldRaycastHit hit)
        {
            hit = new WorldRaycastHit(floor, new Vector3(logicalPosition.X, 0, logicalPosition.Y), 10f);
            return true;
        }
    }

    private sealed class Fixture : IDisposable
    {
        public readonly TestHost T = new();
        public readonly Probe World;
        public readonly Probe Widget;
        public readonly CanvasGroup Group;

        /// <summary>
        /// The widget covers (150, 150) but not (600, 500), the two points the tests use. The
        /// closing step lets the pointer enter the tile, which is why World logs start with "enter"
        /// before any press.
        /// </summary>
        public Fixture()
        {
            var floorObj = new SceneObject("Tile");
            World = floorObj.AddComponent<Probe>();
            T.Host.Input.WorldRaycaster = new FloorRaycaster(floorObj);
            var canvas = UiBuilder.Canvas();
            var panel = UiBuilder.Panel(canvas.Transform, new(255, 0, 0), "Widget");
            panel.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100));
            Widget = panel.AddComponent<Probe>();
            Group = canvas.AddComponent<CanvasGroup>();
            T.Step();
        }

        /// <summary>
        /// Each helper ends with a step because the change is only seen when a frame runs.
        /// </summary>
        public void Press(Vector2 at) { T.Input.MovePointer(at); T.Input.PointerDown(); T.Step(); }
        public void Move(Vector2 to) { T.Input.MovePointer(to); T.Step(); }
        public void Release() { T.Input.PointerUp(); T.Step(); }
        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void A_widget_takes_the_pointer_before_the_world_unless_its_group_lets_it_through()
    {
        using var f = new Fixture();
        f.Press(new(150, 150));
        f.Release();
        Assert.Equal(["enter", "down", "up", "click"], f.Widget.Log);
        Assert.Equal(["enter", "exit"], f.World.Log); // the pointer started over the world
        f.World.Log.Clear();

        f.Press(new(600, 500));
        f.Release();
        // The first four entries belong to the earlier click; leaving the widget adds just the
        // exit.
        Assert.Equal(["exit"], f.Widget.Log[4..]);
        Assert.Equal(["enter", "down", "up", "click"], f.World.Log);

        f.Group.BlocksRaycasts = false;
        f.World.Log.Clear();
        f.Press(new(150, 150));
        f.Release();
        // No "enter" this time: the pointer was already over the tile, and with the group open the
        // widget no longer comes between them.
        Assert.Equal(["down", "up", "click"], f.World.Log);
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_and_replaces_the_click()
    {
        using var f = new Fixture();
        f.Press(new(600, 500));
        // A move of 3 stays a press. The next one, about 45 from the press point, begins the drag
        // and reports its first "drag" in the same step.
        f.Move(new(603, 500)); // under the threshold
        f.Move(new(640, 520));
        f.Move(new(680, 540));
        f.Release();
        // The release reports "up", then "drop" to the object under the pointer, here the dragged
        // tile itself, and "end" last.
        Assert.Equal(["enter", "down", "begin", "drag", "drag", "up", "drop", "end"], f.World.Log);
    }

    [Theory]
    [InlineData(0.3, false)]
    [InlineData(0.6, true)]
    public void Holding_long_enough_is_a_long_press_and_makes_no_click(double holdSeconds, bool longPress)
    {
        using var f = new Fixture();
        f.Press(new(600, 500));
        // Steps of 0.1 s give three for the short hold and six for the long one, which places the
        // long-press limit between them.
        for (double s = 0; s < holdSeconds; s += 0.1) f.T.Step(0.1);
        f.Release();
        Assert.Equal(longPress, f.World.Log.Contains("long"));
        Assert.Equal(!longPress, f.World.Log.Contains("click"));
    }

    [Fact]
    public void Releasing_elsewhere_makes_no_click()
    {
        using var f = new Fixture();
        f.Press(new(150, 150));
        // A drag would suppress the click on its own and hide what is tested, the release over
        // another object.
        f.T.Host.Input.DragThreshold = 10_000; // moving does not start a drag here
        f.Move(new(600, 500));
        f.Release();
        Assert.DoesNotContain("click", f.Widget.Log);
        Assert.DoesNotContain("click", f.World.Log);
    }
}

public class MainCameraPointerTests
{
    private sealed class Clicks : Component, IPointerClickHandler
    {
        public int Count;
        public void OnPointerClick(PointerEventData e) => Count++;
    }

    [Fact]
    public void The_default_ray_from_the_main_camera_reaches_a_collider_unless_a_widget_covers_it()
    {
        // The pointer coordinates below are window pixels, so (960, 540) is the centre of this
        // window.
        using var t = new TestHost(1920, 1080);
        var cam = new SceneObject("Main Camera") { Tag = CameraComponent.MainCameraTag };
        cam.Transform.LocalPosition = new Vector3(0, 5, -5);
        // Aimed at the origin, where the tile lies, so the ray through the centre of the screen
        // hits its collider.
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent<CameraComponent>();
        var tile = new SceneObject("Tile");
        tile.AddComponent(new BoxCollider { Size = new Vector3(1, 0.2f, 1) });
        var clicks = tile.AddComponent<Clicks>();
        t.Step();

        // Press and release need a step each, or no frame would see the button down.
        void ClickCentre()
        {
            t.Input.MovePointer(960, 540);
            t.Input.PointerDown();
            t.Step();
            t.Input.PointerUp();
            t.Step();
        }
        ClickCentre();
        Assert.Equal(1, clicks.Count);
        Assert.Same(tile, t.Host.Input.Hovered);

        var canvas = UiBuilder.Canvas();
        // Stretched over the whole canvas and only half opaque: a see-through panel still takes
        // the pointer.
        UiBuilder.Panel(canvas.Transform, new ColorRgba(0, 0, 0, 128)).GetComponent<RectTransform>()!.Stretch();
        ClickCentre();
        // Still 1, so the second click did not reach the tile.
        Assert.Equal(1, clicks.Count);
        Assert.True(t.Host.Input.IsPointerOverInterface);
    }
}
