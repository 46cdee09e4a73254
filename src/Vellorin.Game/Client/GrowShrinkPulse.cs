/*
 * Scales a widget's rect along a sine wave between StartPulse and StopPulse, each frame working
 * from the size read in Awake, so the swelling never adds up from frame to frame.
 */
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Client;

/// <summary>A widget that swells and shrinks gently while it asks for attention.</summary>
public sealed class GrowShrinkPulse : Component
{
    public float amplitude = 0.06f;
    public float frequency = 1.6f;

    private RectTransform? rect;
    private Vector2 restSize;
    private float phase;

    public bool IsPulsing { get; private set; }

    protected override void Awake()
    {
        rect = GetComponent<RectTransform>();
        restSize = rect?.SizeDelta ?? Vector2.Zero;
    }

    public void StartPulse()
    {
        IsPulsing = true;
        phase = 0;
    }

    public void StopPulse()
    {
        IsPulsing = false;
        if (rect is not null) rect.SizeDelta = restSize;
    }

    protected override void Update()
    {
        if (!IsPulsing || rect is null) return;
        phase += Time.UnscaledDeltaTime;
        // With the defaults the factor swings between 0.94 and 1.06, 1.6 times per second of
        // unscaled time; phase 0 gives a factor of 1, so a pulse starts from the rest size.
        rect.SizeDelta = restSize * (1f + amplitude * MathF.Sin(phase * frequency * 2f * MathF.PI));
    }
}
