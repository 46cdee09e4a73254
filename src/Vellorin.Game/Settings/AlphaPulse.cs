using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Settings;

/// <summary>Fades a picture back and forth between its own colour and the same colour at <see cref="targetAlpha"/>.</summary>
public sealed class AlphaPulse : Component
{
    public float pulseFrequency = 1f;
    public float targetAlpha = 0.3f;
    public Image? img;
    public ColorRgba baseColor;
    public ColorRgba endColor;
    public float i;

    protected override void Start()
    {
        img ??= GetComponent<Image>();
        if (img is null) return;
        baseColor = img.Color;
        endColor = baseColor with { A = (byte)Math.Clamp(targetAlpha * 255f, 0f, 255f) };
    }

    protected override void Update()
    {
        if (img is null) return;
        i += Time.DeltaTime * pulseFrequency;
        float t = PingPong(i);
        img.Color = Presentation.Visuals.PresentationLook.Mix(baseColor, endColor, t);
    }

    /// <summary>0 → 1 → 0 as the value grows, with period 2.</summary>
    public static float PingPong(float value)
    {
        float m = value % 2f;
        if (m < 0) m += 2f;
        return m <= 1f ? m : 2f - m;
    }
}
