using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Presentation.Visuals;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Frontend;

/// <summary>A unit figure shown alone off the board (home screen, units screen): no numbers, facing the viewer.</summary>
public static class ShowcaseFigure
{
    public static UnitVisual Build(UnitData data, Transform parent, int level)
    {
        var root = FigureTemplates.BuildUnit(data.name, parent);
        var unit = root.GetComponent<UnitVisual>() ?? throw new InvalidOperationException("The figure of " + data.name + " has no UnitVisual.");
        unit.Init(data, Guid.NewGuid().ToString(), Factions.Ally, BoardPosition.UndefinedPosition, level, 0, 0, isMobile: true);
        unit.stats?.SceneObject.SetActive(false);
        root.Transform.LocalPosition = Vector3.Zero;
        // The ally figures face the far side of the board; here they turn round to the viewer.
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        return unit;
    }
}
