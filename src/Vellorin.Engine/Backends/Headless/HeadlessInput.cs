using System.Numerics;

namespace Vellorin.Engine.Backends.Headless;

/// <summary>
/// Input a test scripts between frames. Presses, typed characters and wheel steps made before a frame are
/// what that frame sees as "this frame"; held buttons and keys stay down until released.
/// </summary>
public sealed class HeadlessInput : IInputSource
{
    private readonly bool[] _pointer = new bool[3];
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _pressedPending = new();
    private readonly HashSet<Key> _pressedThisFrame = new();
    private readonly List<char> _typedPending = new();
    private readonly List<char> _typedThisFrame = new();
    private float _wheelPending;

    public Vector2 PointerPosition { get; private set; }
    public float WheelDelta { get; private set; }
    public IReadOnlyList<char> TypedCharacters => _typedThisFrame;

    public bool IsPointerDown(PointerButton button) => _pointer[(int)button];
    public bool IsKeyDown(Key key) => _down.Contains(key);
    public bool WasKeyPressed(Key key) => _pressedThisFrame.Contains(key);

    public void MovePointer(Vector2 screenPosition) => PointerPosition = screenPosition;
    public void MovePointer(float x, float y) => PointerPosition = new Vector2(x, y);
    public void PointerDown(PointerButton button = PointerButton.Left) => _pointer[(int)button] = true;
    public void PointerUp(PointerButton button = PointerButton.Left) => _pointer[(int)button] = false;
    public void Wheel(float delta) => _wheelPending += delta;

    public void Press(Key key)
    {
        _down.Add(key);
        _pressedPending.Add(key);
    }

    public void Release(Key key) => _down.Remove(key);

    /// <summary>Press and release in one step (seen as pressed by the next frame, not held).</summary>
    public void Tap(Key key)
    {
        _pressedPending.Add(key);
    }

    public void Type(string text) => _typedPending.AddRange(text);

    internal void BeginFrame()
    {
        _pressedThisFrame.Clear();
        foreach (var k in _pressedPending) _pressedThisFrame.Add(k);
        _pressedPending.Clear();
        _typedThisFrame.Clear();
        _typedThisFrame.AddRange(_typedPending);
        _typedPending.Clear();
        WheelDelta = _wheelPending;
        _wheelPending = 0;
    }
}
