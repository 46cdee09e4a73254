using Vellorin.Engine.Backends;

namespace Vellorin.Engine.Rendering;

/// <summary>
/// A colour, an optional texture and named float parameters that our shader reads: "_PulseIntensity",
/// "_PulseFrequency" (Hz) and "_Emission". Other names are kept and can be read back, but do not draw.
/// Renderers share a material unless they take a <see cref="Clone"/>.
/// </summary>
public sealed class Material
{
    public const string PulseIntensity = "_PulseIntensity";
    public const string PulseFrequency = "_PulseFrequency";
    public const string Emission = "_Emission";

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public Material(ColorRgba color, string name = "Material")
    {
        Color = color;
        Name = name;
    }

    public string Name { get; set; }
    public ColorRgba Color { get; set; }
    public TextureHandle Texture { get; set; }
    public bool IsTransparent => Color.A < 255;

    /// <summary>
    /// At the low quality, all of the light (highlight, rim and fog too) is worked out at the vertices: for
    /// flat surfaces made of small faces (the ground on a <see cref="Meshes.Grid"/>, the tile tops), where that
    /// draws the same picture and a software renderer's pixels cost least. Round shapes keep the per-pixel
    /// highlight: at their vertices it would slide. The high quality lights everything per pixel.
    /// </summary>
    public bool LitAtVertices { get; set; }

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public bool HasFloat(string name) => floats.ContainsKey(name);

    public Material Clone()
    {
        var copy = new Material(Color, Name) { Texture = Texture, LitAtVertices = LitAtVertices };
        foreach (var (k, v) in floats) copy.floats[k] = v;
        return copy;
    }

    /// <summary>
    /// How strongly every material pulses (0 to 1); below 1 the pulses also slow down, so flashing hints and
    /// hit flashes stay gentle for players who asked for fewer flashes.
    /// </summary>
    public static float PulseStrength
    {
        get => s_pulseStrength;
        set => s_pulseStrength = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    private static float s_pulseStrength = 1f;

    public MaterialState ToState(double time)
    {
        float strength = s_pulseStrength;
        float frequency = GetFloat(PulseFrequency);
        if (strength < 1f) frequency = MathF.Min(frequency, 1f);
        return new(Color, GetFloat(PulseIntensity) * strength, frequency, GetFloat(Emission), Texture, time, LitAtVertices);
    }
}
