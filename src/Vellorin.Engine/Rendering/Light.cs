using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Rendering;

/// <summary>
/// A light of the scene. A directional light shines along its object's forward axis (the sun is one, on
/// an object tagged "Sun"); an ambient light adds an even fill. The shader has one sun: every enabled
/// directional light is folded into it, weighted by intensity, so day and night suns can cross-fade.
/// </summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;
    public ColorRgba Color { get; set; } = ColorRgba.White;
    public float Intensity { get; set; } = 1f;

    protected internal override bool WantsUpdate => false;

    protected internal override void OnEnable() => WorldRegistry.For(Host).Lights.Add(this);

    protected internal override void OnDisable() => WorldRegistry.For(Host).Lights.Remove(this);

    /// <summary>The lighting the shader gets from the enabled lights of a list (a dim default when there is none).</summary>
    public static LightingState Combine(IReadOnlyList<Light> lights)
    {
        var sunDirection = Vector3.Zero;
        var sun = Vector3.Zero;
        var ambient = Vector3.Zero;
        bool anyAmbient = false, anySun = false;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (!light.IsActiveAndEnabled) continue;
            var c = new Vector3(light.Color.R, light.Color.G, light.Color.B) / 255f * MathF.Max(0f, light.Intensity);
            if (light.Kind == LightKind.Ambient)
            {
                ambient += c;
                anyAmbient = true;
            }
            else
            {
                sun += c;
                sunDirection += light.Transform.Forward * MathF.Max(0.001f, light.Intensity);
                anySun = true;
            }
        }
        if (!anySun) sunDirection = new Vector3(-0.3f, -1f, 0.4f);
        if (!anyAmbient) ambient = new Vector3(0.25f, 0.27f, 0.32f);
        float sunIntensity = MathF.Max(sun.X, MathF.Max(sun.Y, sun.Z));
        float ambientIntensity = MathF.Max(ambient.X, MathF.Max(ambient.Y, ambient.Z));
        return new LightingState(
            Vector3.Normalize(sunDirection),
            ToColor(sunIntensity > 0 ? sun / sunIntensity : Vector3.Zero), sunIntensity,
            ToColor(ambientIntensity > 0 ? ambient / ambientIntensity : Vector3.Zero), ambientIntensity);
    }

    private static ColorRgba ToColor(Vector3 v) => new(
        (byte)Math.Clamp(v.X * 255f, 0f, 255f), (byte)Math.Clamp(v.Y * 255f, 0f, 255f), (byte)Math.Clamp(v.Z * 255f, 0f, 255f));
}
