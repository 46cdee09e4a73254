/*
 * Each frame adds to an accumulated angle and overwrites the object's local rotation from it,
 * while the bob is an offset from the position recorded at Start.
 */
using System.Numerics;
using Vellorin.Engine.Runtime;

namespace Vellorin.EngineSample;

/// <summary>Turns its object steadily about an axis, with an optional bob up and down.</summary>
public sealed class Spinner : Component
{
    private Vector3 basePosition;
    private float angle;

    public Vector3 Axis { get; set; } = Vector3.UnitY;
    public float DegreesPerSecond { get; set; } = 45f;
    public float BobHeight { get; set; }
    public float BobFrequency { get; set; } = 0.5f;

    protected override void Start() => basePosition = Transform.LocalPosition;

    protected override void Update()
    {
        angle += DegreesPerSecond * Time.DeltaTime;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Axis), angle * MathF.PI / 180f);
        // With a BobHeight of 0 the position is left alone, so other code may move the object;
        // otherwise each frame overwrites it.
        if (BobHeight != 0f)
            Transform.LocalPosition = basePosition + new Vector3(0, BobHeight * MathF.Sin(Time.TimeSinceStart * BobFrequency * 2f * MathF.PI), 0);
    }
}
