using System.Numerics;
using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Rendering;

/// <summary>Shakes the camera on its object: running presets add up and each dies out by itself.</summary>
public sealed class CameraShake : Component
{
    private readonly List<(CameraShakePreset Preset, double Start, int Seed)> active = [];
    private int shakes;

    /// <summary>The offset applied to the camera this frame.</summary>
    public Vector3 Offset { get; private set; }

    public bool IsShaking => active.Count > 0;

    /// <summary>Scales every shake (0 turns shaking off, for players who asked for less motion).</summary>
    public static float Strength
    {
        get => s_strength;
        set => s_strength = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    private static float s_strength = 1f;

    public void Shake(CameraShakePreset preset)
    {
        ArgumentNullException.ThrowIfNull(preset);
        if (s_strength <= 0f) return;
        active.Add((preset, Time.TimeSinceStartAsDouble, ++shakes));
    }

    /// <summary>Shakes every camera of the current host that has a shake component.</summary>
    public static void ShakeAll(CameraShakePreset? preset)
    {
        if (preset == null || EngineHost.Current is not { } host) return;
        foreach (var camera in WorldRegistry.For(host).Cameras)
            camera.GetComponent<CameraShake>()?.Shake(preset);
    }

    protected internal override void LateUpdate() => Offset = Evaluate(Time.TimeSinceStartAsDouble);

    internal Vector3 Evaluate(double now)
    {
        var sum = Vector3.Zero;
        for (int i = active.Count - 1; i >= 0; i--)
        {
            var (preset, start, seed) = active[i];
            float elapsed = (float)(now - start);
            if (elapsed >= preset.Duration)
            {
                active.RemoveAt(i);
                continue;
            }
            sum += preset.OffsetAt(elapsed, seed);
        }
        return sum * s_strength;
    }
}
