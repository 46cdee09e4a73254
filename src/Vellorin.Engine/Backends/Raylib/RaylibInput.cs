using System.Numerics;
using Raylib_cs;
using RlKey = Raylib_cs.KeyboardKey;

namespace Vellorin.Engine.Backends.Raylib;

/// <summary>
/// Raylib's keyboard and mouse as our input source, read once per frame. Key presses come from raylib's
/// queue of key events, so a tap pressed and released between two frames still counts once.
/// </summary>
internal sealed class RaylibInput : IInputSource, IDisposable
{
    private readonly PointerTapQueue[] taps = [new(), new(), new()];
    private readonly bool[] down = new bool[3];
    private readonly X11RawButtons? rawButtons;

    private static readonly RlKey[] keyMap = BuildKeyMap();
    private readonly List<char> typed = [];
    private readonly HashSet<RlKey> pressed = [];
    private readonly HashSet<RlKey> consumed = [];

    public Vector2 PointerPosition { get; private set; }
    public float WheelDelta { get; private set; }
    public IReadOnlyList<char> TypedCharacters => typed;

    public RaylibInput()
    {
        // X buttons 1, 2, 3 are left, middle, right. The events are the whole screen's: a press counts only over our window.
        rawButtons = X11RawButtons.TryOpen((button, pressed) =>
        {
            int index = button switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
            if (index < 0) return;
            if (!pressed) taps[index].OnRelease();
            else if (Raylib_cs.Raylib.IsCursorOnScreen()) taps[index].OnPress();
        });
    }

    /// <summary>The button as this frame sees it: sampled by raylib, or held for one frame by a tap that came and went in between.</summary>
    public bool IsPointerDown(PointerButton button) => down[(int)button];

    private static bool Sampled(PointerButton button) => Raylib_cs.Raylib.IsMouseButtonDown(button switch
    {
        PointerButton.Right => MouseButton.Right,
        PointerButton.Middle => MouseButton.Middle,
        _ => MouseButton.Left,
    });

    public void Dispose() => rawButtons?.Dispose();

    public bool IsKeyDown(Key key) => key != Key.None && Raylib_cs.Raylib.IsKeyDown(Map(key));

    public bool WasKeyPressed(Key key)
    {
        if (key == Key.None) return false;
        RlKey k = Map(key);
        return !consumed.Contains(k) && (pressed.Contains(k) || Raylib_cs.Raylib.IsKeyPressed(k) || Raylib_cs.Raylib.IsKeyPressedRepeat(k));
    }

    /// <summary>This frame's press of the key was taken by the window (Alt+Enter): nothing else sees it.</summary>
    public void Consume(RlKey key) => consumed.Add(key);

    /// <summary>Pressed this frame, from the event queue or the frame's key state.</summary>
    public bool WasPressed(RlKey key) => pressed.Contains(key) || Raylib_cs.Raylib.IsKeyPressed(key);

    /// <summary>Takes this frame's pointer, wheel and typed characters (raylib polled them at the end of the last frame).</summary>
    public void Capture()
    {
        PointerPosition = Raylib_cs.Raylib.GetMousePosition();
        rawButtons?.Drain();
        for (int i = 0; i < down.Length; i++) down[i] = taps[i].Resolve(Sampled((PointerButton)i));
        WheelDelta = Raylib_cs.Raylib.GetMouseWheelMove();
        typed.Clear();
        pressed.Clear();
        consumed.Clear();
        for (int k = Raylib_cs.Raylib.GetKeyPressed(); k != 0; k = Raylib_cs.Raylib.GetKeyPressed()) pressed.Add((RlKey)k);
        for (int c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
        {
            if (c is > 0 and <= 0xFFFF) typed.Add((char)c);
        }
    }

    internal static RlKey Map(Key key) => (int)key < keyMap.Length ? keyMap[(int)key] : RlKey.Null;

    private static RlKey[] BuildKeyMap()
    {
        var map = new RlKey[Enum.GetValues<Key>().Max(k => (int)k) + 1];
        void Set(Key k, RlKey r) => map[(int)k] = r;
        Set(Key.Escape, RlKey.Escape); Set(Key.Enter, RlKey.Enter); Set(Key.Space, RlKey.Space);
        Set(Key.Tab, RlKey.Tab); Set(Key.Backspace, RlKey.Backspace); Set(Key.Delete, RlKey.Delete);
        Set(Key.Left, RlKey.Left); Set(Key.Right, RlKey.Right); Set(Key.Up, RlKey.Up); Set(Key.Down, RlKey.Down);
        Set(Key.Home, RlKey.Home); Set(Key.End, RlKey.End);
        Set(Key.LeftShift, RlKey.LeftShift); Set(Key.RightShift, RlKey.RightShift);
        Set(Key.LeftControl, RlKey.LeftControl); Set(Key.RightControl, RlKey.RightControl);
        Set(Key.LeftAlt, RlKey.LeftAlt); Set(Key.RightAlt, RlKey.RightAlt); Set(Key.F11, RlKey.F11);
        for (int i = 0; i < 26; i++) Set(Key.A + i, RlKey.A + i);
        for (int i = 0; i < 10; i++) Set(Key.Digit0 + i, RlKey.Zero + i);
        return map;
    }
}
