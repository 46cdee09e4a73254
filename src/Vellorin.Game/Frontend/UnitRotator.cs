using System.Numerics;
using Vellorin.Engine.Input;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Frontend;

/// <summary>
/// Turns a shown unit model: it spins slowly on its own, a press stops it, a drag turns it with the pointer and
/// a release lets it spin on at the speed of the last drag step, slowing back to the idle spin.
/// </summary>
public sealed class UnitRotator : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float IdleSpeed = 0.5f;
    /// <summary>Radians per second; a hard flick stops at this speed.</summary>
    public const float MaxSpeed = 7f;
    /// <summary>Degrees of turn per logical pixel of drag.</summary>
    public const float DegreesPerPixel = 0.5f;

    public Transform? DisplayedUnit;

    /// <summary>About the downward axis, in radians per second.</summary>
    public float AngularSpeed { get; private set; }

    private float lastStep;
    private bool held;

    protected override void Start() => AngularSpeed = IdleSpeed;

    protected override void Update()
    {
        if (DisplayedUnit is null || held) return;
        float dt = Time.DeltaTime;
        Turn(AngularSpeed * dt);
        // A flick slows back to the idle spin instead of whirling on for ever.
        float target = AngularSpeed < 0 ? -IdleSpeed : IdleSpeed;
        AngularSpeed += (target - AngularSpeed) * Math.Min(1f, dt * 0.8f);
    }

    public void OnPointerDown(PointerEventData e)
    {
        held = true;
        AngularSpeed = 0f;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!held) return;
        held = false;
        if (!e.IsDragging) AngularSpeed = IdleSpeed;
    }

    public void OnBeginDrag(PointerEventData e) => held = true;

    public void OnDrag(PointerEventData e)
    {
        lastStep = e.Delta.X;
        Turn(DegreesPerPixel * lastStep * MathF.PI / 180f);
    }

    public void OnEndDrag(PointerEventData e)
    {
        held = false;
        AngularSpeed = Math.Clamp(lastStep, -MaxSpeed, MaxSpeed);
    }

    /// <summary>Turns the model about the downward vertical axis.</summary>
    public void Turn(float radians)
    {
        if (DisplayedUnit is null) return;
        DisplayedUnit.LocalRotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(-Vector3.UnitY, radians) * DisplayedUnit.LocalRotation);
    }
}
