using System.Numerics;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Presentation.Visuals;

/// <summary>Keeps a screen element over a world anchor, as the main camera sees it.</summary>
public sealed class UnitStatsHudFollow : Component
{
    public Transform? worldAnchor;
    public RectTransform? screenElement;

    protected override void Start() => Follow();

    protected override void LateUpdate() => Follow();

    public void Follow()
    {
        if (worldAnchor is null || screenElement is null || CameraComponent.Main is not { } camera) return;
        var p = camera.WorldToScreenPoint(worldAnchor.Position);
        if (float.IsNaN(p.X)) return;
        screenElement.AnchoredPosition = new Vector2(p.X, p.Y);
    }
}
