using System.Numerics;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Presentation.Visuals;

/// <summary>Keeps a screen element over a world anchor, as the main camera sees it, and always whole on the canvas.</summary>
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
        screenElement.AnchoredPosition = KeepOnCanvas(new Vector2(p.X, p.Y), screenElement.SizeDelta, screenElement.Pivot, UiSystem.DefaultLogicalSize);
    }

    /// <summary>The position moved just enough that an element of that size and pivot lies inside the canvas.</summary>
    public static Vector2 KeepOnCanvas(Vector2 position, Vector2 size, Vector2 pivot, Vector2 canvas)
    {
        float minX = size.X * pivot.X, maxX = canvas.X - size.X * (1 - pivot.X);
        float minY = size.Y * pivot.Y, maxY = canvas.Y - size.Y * (1 - pivot.Y);
        return new Vector2(Math.Clamp(position.X, minX, Math.Max(minX, maxX)), Math.Clamp(position.Y, minY, Math.Max(minY, maxY)));
    }
}
