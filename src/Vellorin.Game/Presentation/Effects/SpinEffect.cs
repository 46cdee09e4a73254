using System.Numerics;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Presentation.Effects;

/// <summary>Turns its object about its up axis (a swinging blade, a spinning mark).</summary>
public sealed class SpinEffect : Component
{
    public float degreesPerSecond = 90f;
    public Vector3 axis = Vector3.UnitY;

    protected override void Update() =>
        Transform.LocalRotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, degreesPerSecond * Time.DeltaTime * MathF.PI / 180f) * Transform.LocalRotation);
}
