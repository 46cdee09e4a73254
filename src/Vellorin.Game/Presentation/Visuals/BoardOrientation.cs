using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Presentation.Visuals;

/// <summary>Turns its object to face its side's way across the board, or towards a point.</summary>
public sealed class BoardOrientation : Component
{
    protected override bool WantsUpdate => false;

    public void SetOrientation(Factions faction) =>
        Transform.LookAt(Transform.Position + (faction == Factions.Ally ? new Vector3(0, 0, 1) : new Vector3(0, 0, -1)));

    public void LookAt(Vector3 point)
    {
        var p = new Vector3(point.X, Transform.Position.Y, point.Z);
        Transform.LookAt(p);
    }
}
