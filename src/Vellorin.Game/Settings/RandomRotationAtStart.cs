using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Settings;

/// <summary>Turns its object by a random angle (0 to 360 degrees) around each flagged axis when it starts, so repeated props differ.</summary>
public sealed class RandomRotationAtStart : Component
{
    public bool X;
    public bool Y;
    public bool Z;

    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        float Angle(bool on) => on ? RandomSource.Value() * 360f : 0f;
        Transform.LocalEulerAngles = new Vector3(Angle(X), Angle(Y), Angle(Z));
    }
}
