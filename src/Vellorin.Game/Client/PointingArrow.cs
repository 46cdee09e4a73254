using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Client;

/// <summary>A bobbing arrow whose tip points at a point of the screen (canvas coordinates).</summary>
public sealed class PointingArrow : Component
{
    public RectTransform? arrow;
    public float bobPixels = 10f;
    public float bobSeconds = 0.8f;

    private Vector2 target;
    private double shownAt;

    public bool IsShown => arrow is { SceneObject.ActiveSelf: true };
    public Vector2 Target => target;

    protected override void Awake() => arrow?.SceneObject.SetActive(false);

    public void Show(Vector2 screenPosition)
    {
        target = screenPosition;
        shownAt = Time.RealtimeSinceStartAsDouble;
        arrow?.SceneObject.SetActive(true);
        Place(0f);
    }

    public void Hide() => arrow?.SceneObject.SetActive(false);

    protected override void Update()
    {
        if (!IsShown) return;
        double t = (Time.RealtimeSinceStartAsDouble - shownAt) / bobSeconds;
        Place((float)(0.5 - 0.5 * Math.Cos(t * Math.PI * 2)));
    }

    private void Place(float lift)
    {
        if (arrow is null) return;
        // Pivot at the bottom centre: the tip sits on the target and the arrow rises above it.
        arrow.Place(Vector2.Zero, target - new Vector2(0, bobPixels * lift), arrow.SizeDelta, new Vector2(0.5f, 1f));
    }
}
