using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Input;

/// <summary>
/// The pointer as handlers see it. One instance is reused for every event, so read it during the call and
/// copy what you keep.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in logical canvas units (1280×720, y down).</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Pointer position in window pixels (what a camera ray is cast through).</summary>
    public Vector2 ScreenPosition { get; internal set; }
    /// <summary>Movement since the previous frame, in canvas units.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 PressScreenPosition { get; internal set; }
    public PointerButton Button { get; internal set; }
    /// <summary>Unscaled time of the press.</summary>
    public double PressTime { get; internal set; }
    public bool IsDragging { get; internal set; }
    public float ScrollDelta { get; internal set; }
    /// <summary>The object under the pointer (interface first, else the world), or null.</summary>
    public SceneObject? Hovered { get; internal set; }
    /// <summary>The object the press started on.</summary>
    public SceneObject? Pressed { get; internal set; }
    /// <summary>Where the world ray hit, when the object under the pointer is in the 3D world.</summary>
    public WorldRaycastHit? WorldHit { get; internal set; }
    public bool OverInterface { get; internal set; }
}
